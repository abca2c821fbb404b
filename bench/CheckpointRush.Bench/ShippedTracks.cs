using CheckpointRush.Game.Data;

namespace CheckpointRush.Bench;

/// <summary>Facts about the tracks the game ships, for benchmarks that want the hardest one.</summary>
internal static class ShippedTracks
{
    /// <summary>The level scene with the most checkpoints.</summary>
    public static string Busiest() => LevelModel.Instance.m_Levels
        .Select(l => l.SceneName)
        .Distinct()
        .OrderByDescending(CheckpointsOf)
        .First();

    private static int CheckpointsOf(string scene)
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Data", "Scenes", scene + ".scene"));
        int count = 0;
        for (int at = text.IndexOf("\"Prefabs/checkpoint.prefab\"", StringComparison.Ordinal); at >= 0;
             at = text.IndexOf("\"Prefabs/checkpoint.prefab\"", at + 1, StringComparison.Ordinal))
            count++;
        return count;
    }
}
