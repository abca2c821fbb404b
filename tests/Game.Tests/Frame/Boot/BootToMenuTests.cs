/*
 * Runs the boot scene on the headless clock and checks that it holds for about a second, then
 * gives way to the main scene with its menu and a live advert manager. Time passes in two runs, so
 * one set of checks falls before the change and one after it.
 */
using CheckpointRush.Engine.Core;
using CheckpointRush.Game.Frame.Boot;
using CheckpointRush.Game.Sdk;
using CheckpointRush.Game.Tests.TestSupport;
using CheckpointRush.Game.UI;
using CheckpointRush.Game.UI.Main;

namespace CheckpointRush.Game.Tests.Frame.Boot;

/// <summary>From the title card to the menu, with the adverts started on the way.</summary>
public sealed class BootToMenuTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_title_card_stays_a_second_then_the_menu_opens_with_the_adverts_started()
    {
        var scenes = _game.Host.Runtime.Scenes;
        scenes.LoadNow(GameBootstrap.BootScene);
        _game.Host.RunFor(0.9, 0.02f);
        Assert.Equal(GameBootstrap.BootScene, scenes.ActiveScene.Name);
        Assert.False(EngineObject.IsAlive(SDKMgr.Facade.m_AdMgr));

        // Brings the total to about 1.2 s, past the one-second mark that the first 0.9 s stopped
        // short of.
        _game.Host.RunFor(0.3, 0.02f);

        Assert.Equal("Main", scenes.ActiveScene.Name);
        Assert.IsType<MainPanel>(UIMgr.Instance.CurrentUI);
        Assert.True(EngineObject.IsAlive(SDKMgr.Facade.m_AdMgr));
    }
}
