using CheckpointRush.Engine.Logging;

namespace CheckpointRush.Game.Race;

/// <summary>The panels the race opens: the HUD at the start, the revive or result panel at the end.</summary>
public partial class BattleManager
{
    public const string BattlePanelName = "BattlePanel";
    public const string RevivePanelName = "RevivePanel";
    public const string OverPanelName = "OverPanel";

    /// <summary>
    /// Opens a panel by name and hands it its argument. The panel manager plugs itself in here;
    /// until it does, the stand-in only logs and, with no HUD to count down, lets the race start.
    /// </summary>
    public static Action<string, object?> s_ShowPanel = ShowPanelWithoutUI;

    /// <summary>Raised after every panel the race asked for, whoever showed it.</summary>
    public static event Action<string, object?>? PanelRequested;

    private static void ShowPanel(string name, object? argument)
    {
        s_ShowPanel(name, argument);
        PanelRequested?.Invoke(name, argument);
    }

    /// <summary>The stand-in for a game without its panels.</summary>
    public static void ShowPanelWithoutUI(string name, object? argument)
    {
        Log.Info($"panel {name} {argument}");
        if (name == BattlePanelName)
            s_Ani = false;
    }
}
