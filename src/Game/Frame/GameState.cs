using CheckpointRush.Game.Race;

namespace CheckpointRush.Game.Frame;

/// <summary>
/// The game's class-wide state lives for the whole process; tests run many short lives in one
/// process, so every lazily created instance registers how to forget itself here.
/// </summary>
internal static class GameState
{
    private static readonly HashSet<Action> Resets = new();
    private static readonly List<Action> Order = new();

    /// <summary>Registers a reset; registering the same one twice keeps one.</summary>
    internal static void OnReset(Action reset)
    {
        if (Resets.Add(reset))
            Order.Add(reset);
    }

    /// <summary>Back to the state of a fresh process: clocks, race state, singletons, dispatchers.</summary>
    internal static void ResetForTests()
    {
        var resets = Order.ToArray();
        Resets.Clear();
        Order.Clear();
        foreach (var reset in resets)
            reset();
        Global.ResetClock();
        BattleManager.ResetRaceState();
    }
}
