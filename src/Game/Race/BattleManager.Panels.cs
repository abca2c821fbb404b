using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Game.UI;

namespace CheckpointRush.Game.Race;

/// <summary>The panels the race opens: the HUD at the start, the revive or result panel at the end.</summary>
public partial class BattleManager
{
    public const string BattlePanelName = "BattlePanel";
    public const string RevivePanelName = "RevivePanel";
    public const string OverPanelName = "OverPanel";

    /// <summary>Opens a panel by name and hands it its argument; tests and tools may put their own here.</summary>
    public static Action<string, object?> s_ShowPanel = ShowPanelByUI;

    /// <summary>Raised after every panel the race asked for, whoever showed it.</summary>
    public static event Action<string, object?>? PanelRequested;

    private static void ShowPanel(string name, object? argument)
    {
        Log.Info($"Race panel {name}: {argument}");
        s_ShowPanel(name, argument);
        PanelRequested?.Invoke(name, argument);
    }

    /// <summary>
    /// Through the UI manager of the game's canvas when there is one and it has the panel;
    /// otherwise the race goes on without it.
    /// </summary>
    public static void ShowPanelByUI(string name, object? argument)
    {
        // A race started straight on a track (command line, tools) has no UI canvas to show panels on.
        if (GameObject.FindObjectOfType<UIMgr>() is not null && UIMgr.ShowUI(name) is { } panel)
        {
            panel.Show(argument);
            return;
        }
        ShowPanelWithoutUI(name, argument);
    }

    /// <summary>The stand-in for a missing panel: for the HUD, no countdown to wait for.</summary>
    public static void ShowPanelWithoutUI(string name, object? argument)
    {
        if (name == BattlePanelName)
            s_Ani = false;
    }
}
