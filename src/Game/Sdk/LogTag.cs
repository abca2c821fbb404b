using CheckpointRush.Engine.Core;

namespace CheckpointRush.Game.Sdk;

/// <summary>The SDK layer's logger: every line is tagged and coloured so it stands out in the log.</summary>
public static class LogTag
{
    public const string Tag = "vqGameSdk";

    private static volatile bool s_Enabled = true;

    /// <summary>Follows the app config's logging switch.</summary>
    public static bool logEnabled
    {
        get => s_Enabled;
        set
        {
            s_Enabled = value;
            StaticResets.Register(static () => s_Enabled = true);
        }
    }

    /// <summary>Writes one tagged line; a null message is written as "null". Safe from any thread.</summary>
    public static void Log(object? message) => Log(Tag, message);

    public static void Log(string tag, object? message)
    {
        if (!s_Enabled)
            return;
        Engine.Logging.Log.Info("<color=green>" + tag + "__" + (message?.ToString() ?? "null") + "</color>");
    }

    /// <summary>The same line as a warning (problems the game recovers from).</summary>
    public static void Warning(object? message)
    {
        if (!s_Enabled)
            return;
        Engine.Logging.Log.Warning("<color=green>" + Tag + "__" + (message?.ToString() ?? "null") + "</color>");
    }
}
