/*
 * Loads the main scene either cold or after the boot scene, then once more as after a race. It
 * checks that the scene resets the game speed, clears the first-open flag, starts the menu music
 * and opens the menu without adding a second canvas.
 */
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Timing;
using CheckpointRush.Game.Assets;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Frame.Boot;
using CheckpointRush.Game.Tests.TestSupport;
using CheckpointRush.Game.UI;
using CheckpointRush.Game.UI.Main;

namespace CheckpointRush.Game.Tests.Frame.Boot;

/// <summary>The main scene's start: normal speed, the app no longer new, the menu music and the menu.</summary>
public sealed class MainCtrlTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Counts UIMgr roots in the persistent scene and the active one together, so a canvas that
    /// survived a load and a newly made one would give 2.
    /// </summary>
    private int Canvases()
    {
        var scenes = _game.Host.Runtime.Scenes;
        return scenes.Persistent.RootObjects.Concat(scenes.ActiveScene.RootObjects).Count(o => o.GetComponent<UIMgr>() is not null);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_main_scene_runs_at_normal_speed_and_opens_the_menu_on_the_one_canvas(bool fromBoot)
    {
        if (fromBoot)
        {
            _game.Host.Runtime.Scenes.LoadNow(GameBootstrap.BootScene);
            _game.Host.Step();
        }
        Assert.True(UserModel.Instance.IsFristOpenApp);
        // Stops time beforehand, so the 1 read later must have been set by the main scene.
        Time.TimeScale = 0f;

        _game.Host.Runtime.Scenes.LoadNow("Main");
        _game.Host.Step();

        Assert.Equal(1f, Time.TimeScale);
        Assert.False(UserModel.Instance.IsFristOpenApp);
        Assert.Equal(MainCtrl.MainMusic, SoundMgr.CurBgmName);
        Assert.True(SoundMgr.IsBGMPlaying());
        Assert.IsType<MainPanel>(UIMgr.Instance.CurrentUI);
        Assert.Equal(1, Canvases());

        // Back from a race: the same canvas, a fresh menu.
        UIMgr.CloseAllUIPanel();
        _game.Host.Runtime.Scenes.RequestLoad("Main");
        // A requested load happens at the end of a frame: the first step carries it out and the
        // second runs the new scene.
        _game.Host.Steps(2);
        Assert.Equal(1, Canvases());
        Assert.IsType<MainPanel>(UIMgr.Instance.CurrentUI);
    }
}
