using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Timing;
using CheckpointRush.Game.UI;
using CheckpointRush.Game.UI.Main;

namespace CheckpointRush.Game.DevTools;

/// <summary>Moments of the menus worth a screenshot: a new best counting in, a panel settled on screen.</summary>
public static class MenuMoments
{
    /// <summary>Seconds a panel has been up before it counts as settled (its show animation is over).</summary>
    private const float Settled = 0.6f;

    /// <summary>The menu counts a new best in, a third of the way: the number is between the old best and the new.</summary>
    public static bool CountingUp() =>
        Current() is MainPanel { m_UpdateScoreing: true } menu && menu.m_ScoreUpdateTimer >= 0.33f;

    /// <summary>The panel of that name is the current one and has been shown for a moment.</summary>
    public static Func<bool> PanelSettled(string name) => () =>
        Current() is { } panel && panel.UIPanelName == name && panel.IsActiveAndEnabled
        && Time.Elapsed - panel.m_OpenTime >= Settled;

    // Found, not made: a moment before the canvas exists is simply not yet.
    private static UIPanelBase? Current() => GameObject.FindObjectOfType<UIMgr>()?.CurrentUI;
}
