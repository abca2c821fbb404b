/*
 * Opens the settings panel by way of the main menu and taps its switches for music, sound and
 * shake. After a tap the tests compare up to three places that must agree: the value in SetModel,
 * the stored preference and the objects shown on the panel. Restarting the game, or closing and
 * reopening the panel, shows whether a state is really kept or only displayed. Helpers keyed by
 * the Switch enum let one test body serve the three switches.
 */
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Prefs;
using CheckpointRush.Engine.Timing;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Assets;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Tests.TestSupport;
using CheckpointRush.Game.Tests.UI.Support;
using CheckpointRush.Game.UI;
using CheckpointRush.Game.UI.Main;
using CheckpointRush.Game.UI.Settings;

namespace CheckpointRush.Game.Tests.UI.Settings;

/// <summary>The settings panel as the main menu opens it: real templates, real preference store, taps on the screen.</summary>
public sealed class SettingPanelTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a case gets its own game,
    /// and Dispose ends it.
    /// </summary>
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>Starts the main scene (it brings the canvas) and taps the menu's settings button.</summary>
    private SettingPanel OpenFromMenu()
    {
        _game.Host.Runtime.Scenes.LoadNow("Main");
        // The menu needs time to open before it is the current panel and takes taps; the same
        // holds for the settings panel after the tap.
        _game.Host.RunFor(0.5);
        var menu = Assert.IsType<MainPanel>(UIMgr.Instance.CurrentUI);
        UICanvas.Tap(_game.Host, menu.btnSet!);
        _game.Host.RunFor(0.5);
        return Assert.IsType<SettingPanel>(UIMgr.Instance.CurrentUI);
    }

    /// <summary>
    /// Runs the game on after the tap, because a click takes effect only when the short press
    /// animation has ended. An assertion straight after the bare tap would still see the old state.
    /// </summary>
    private void Tap(Component target)
    {
        UICanvas.Tap(_game.Host, target);
        _game.Host.RunFor(0.2);
    }

    /// <summary>
    /// The order matters: tests list the values with Enum.GetValues, and the toggle test takes
    /// index 0 as Music. The switch expressions below treat any value but Music and Sound as Shake,
    /// so a new member needs its own arm in them.
    /// </summary>
    public enum Switch { Music, Sound, Shake }

    private static Button ButtonOf(SettingPanel p, Switch s) => s switch
    {
        Switch.Music => p.btnMusic!,
        Switch.Sound => p.btnSound!,
        _ => p.btnShake!,
    };

    private static bool ValueOf(Switch s) => s switch
    {
        Switch.Music => SetModel.Instance.Music,
        Switch.Sound => SetModel.Instance.Sound,
        _ => SetModel.Instance.Shake,
    };

    /// <summary>What shows of one switch: its on icon, on toggle, off icon, off toggle.</summary>
    private static (bool, bool, bool, bool) Shown(SettingPanel p, Switch s) => s switch
    {
        Switch.Music => (p.goMusicOn!.ActiveSelf, p.imgMusicOn!.GameObject.ActiveSelf, p.goMusicOff!.ActiveSelf, p.imgMusicOff!.GameObject.ActiveSelf),
        Switch.Sound => (p.goSoundOn!.ActiveSelf, p.imgSoundOn!.GameObject.ActiveSelf, p.goSoundOff!.ActiveSelf, p.imgSoundOff!.GameObject.ActiveSelf),
        _ => (p.goShakeOn!.ActiveSelf, p.imgShakeOn!.GameObject.ActiveSelf, p.goShakeOff!.ActiveSelf, p.imgShakeOff!.GameObject.ActiveSelf),
    };

    /// <summary>
    /// The two valid looks, in the order Shown returns them: on icon, on toggle, off icon, off
    /// toggle. Any mix of the two, such as both icons showing, equals neither and fails.
    /// </summary>
    private static readonly (bool, bool, bool, bool) On = (true, true, false, false);
    private static readonly (bool, bool, bool, bool) Off = (false, false, true, true);

    [Theory]
    [InlineData(Switch.Music, SetModel.MusicKey)]
    [InlineData(Switch.Sound, SetModel.SoundKey)]
    [InlineData(Switch.Shake, SetModel.ShakeKey)]
    public void A_switch_turned_off_stays_off_after_a_restart_and_shows_off(Switch which, string key)
    {
        var panel = OpenFromMenu();
        Assert.Equal(On, Shown(panel, which));

        Tap(ButtonOf(panel, which));
        Assert.False(ValueOf(which));
        // The preference is stored as text, and the empty default tells a missing key from a
        // stored "false".
        Assert.Equal("false", PlayerPrefs.GetString(key, ""));
        Assert.Equal(Off, Shown(panel, which));
        // The other two are untouched.
        foreach (var other in Enum.GetValues<Switch>().Where(s => s != which))
            Assert.Equal(On, Shown(panel, other));

        // After the restart the value has to come from the preference store. The panel is fetched
        // again because the old reference belongs to the game that ended.
        _game.Restart();
        panel = OpenFromMenu();
        Assert.False(ValueOf(which));
        Assert.Equal(Off, Shown(panel, which));
    }

    [Fact]
    public void Music_off_stops_the_menu_music_and_on_again_brings_it_back()
    {
        var panel = OpenFromMenu();
        Assert.True(SoundMgr.IsBGMPlaying());

        Tap(panel.btnMusic!);
        Assert.False(SoundMgr.IsBGMPlaying());
        Assert.False(SoundMgr.Music);

        Tap(panel.btnMusic!);
        Assert.True(SoundMgr.IsBGMPlaying());
        // Playing again is not enough: it must be the menu's own track.
        Assert.Equal("main.mp3", SoundMgr.CurBgmName);
    }

    [Fact]
    public void Sound_off_silences_the_click_of_the_next_press()
    {
        var panel = OpenFromMenu();
        const string click = "Audio/" + UIPanelBase.CommonClickSoundName;
        Tap(panel.btnSound!);
        Assert.False(SoundMgr.Sound);
        // Counted after the sound tap, because that press began with sound still on and may have
        // loaded the click itself. From here on the number must stand still.
        int before = AssetMgr.GetLoadCount(click);

        Tap(panel.btnShake!);
        // Proves that the second press did arrive; without it, a missed tap would also leave the
        // load count unchanged.
        Assert.False(SetModel.Instance.Shake);
        Assert.Equal(before, AssetMgr.GetLoadCount(click));
    }

    [Fact]
    public void Toggling_music_twice_restores_the_first_state_and_the_first_objects()
    {
        var panel = OpenFromMenu();
        var first = Enum.GetValues<Switch>().Select(s => Shown(panel, s)).ToList();
        bool music = SetModel.Instance.Music;

        Tap(panel.btnMusic!);
        // Makes sure the first tap changed something, or a dead button would pass the comparison
        // at the end.
        Assert.NotEqual(first[0], Shown(panel, Switch.Music));
        Tap(panel.btnMusic!);

        Assert.Equal(music, SetModel.Instance.Music);
        Assert.Equal(first, Enum.GetValues<Switch>().Select(s => Shown(panel, s)).ToList());
    }

    [Fact]
    public void Opened_from_the_main_menu_it_leaves_the_time_scale_alone_and_hands_back_to_the_menu()
    {
        var panel = OpenFromMenu();
        Assert.Equal(1f, Time.TimeScale);

        Tap(panel.btnClose!);
        _game.Host.RunFor(0.3);
        Assert.Equal(1f, Time.TimeScale);
        Assert.IsType<MainPanel>(UIMgr.Instance.CurrentUI);
        // Closing parks the panel under UIHide and does not destroy it, which is why opening it
        // again can return the same object.
        Assert.Same(UIMgr.Instance.UIHide, panel.Transform.Parent);
    }

    [Fact]
    public void Shown_again_it_reads_the_model_not_its_last_look()
    {
        var panel = OpenFromMenu();
        Tap(panel.btnClose!);
        _game.Host.RunFor(0.3);
        // Changed elsewhere while the panel was parked.
        SetModel.Instance.SetShake(false);

        var again = (SettingPanel)UIMgr.ShowUI(SettingPanel.UIName)!;
        again.Show();
        // Being the same object is the point of the test: it still carries its old look, so Show
        // has to read the model again for the shake switch to appear off.
        Assert.Same(panel, again);
        Assert.Equal(Off, Shown(again, Switch.Shake));
        Assert.Equal(On, Shown(again, Switch.Music));
    }
}
