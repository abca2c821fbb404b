using CheckpointRush.Engine.Core;
using CheckpointRush.Game.Race;
using CheckpointRush.Game.Tests.UI.Battle;
using CheckpointRush.Game.UI;
using CheckpointRush.Game.UI.Result;

namespace CheckpointRush.Game.Tests.UI.Result;

/// <summary>The end panels are built while the race loads, so the frame of its end only shows them.</summary>
public sealed class EndPanelsAtLoadTests : IDisposable
{
    private readonly HudRig _hud = new(shippedPanels: true);

    public void Dispose() => _hud.Dispose();

    [Fact]
    public void The_race_end_shows_the_panel_built_at_load_which_slept_until_then()
    {
        _hud.Load(points: 5, level: 3);
        var pool = UIMgr.Instance.m_HideUIPanel;
        var revive = Assert.Single(pool[RevivePanel.UIName]);
        Assert.Single(pool[OverPanel.UIName]);
        Assert.False(revive.GameObject.ActiveInHierarchy);
        Assert.Null(GameObject.FindObjectOfType<RevivePanel>()); // asleep: nothing finds it or draws it

        _hud.Race.RunOutOfTime();
        _hud.Step();

        Assert.Same(revive, UIMgr.Instance.CurrentUI);
        Assert.True(revive.GameObject.ActiveInHierarchy);
        Assert.Same(revive, GameObject.FindObjectOfType<RevivePanel>());
    }
}
