/*
 * Walks the focus through the panels with simulated key presses and checks which button holds it
 * and where the highlight ring sits. Open loads the main scene and brings up a panel; the theory
 * then replays that panel's entry in Walks, while the other tests make longer journeys such as
 * reopening settings or typing a name. One rule runs through the key sequences: while the ring is
 * hidden, the first arrow only reveals the current focus and the next one moves it. Waits matter
 * too, because a press acts only after its animation.
 */
using System.Reflection;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Platform;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Assets;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Race;
using CheckpointRush.Game.Tests.TestSupport;
using CheckpointRush.Game.Tests.UI.Support;
using CheckpointRush.Game.UI;
using CheckpointRush.Game.UI.Main;
using CheckpointRush.Game.UI.Settings;
using CheckpointRush.Game.UI.Style;
using CheckpointRush.Game.UI.User;

namespace CheckpointRush.Game.Tests.UI.Focus;

/// <summary>
/// The shipped panels over the main scene, used by keys alone: where the focus starts and where
/// each arrow takes it, in every language (captions change the layouts' widths); Enter behind the
/// show delay; the back key; the focus coming back when a panel closes; the mouse hiding the ring.
/// </summary>
public sealed class PanelKeyFocusTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>Panel (with a result variant) → its first focus, then "Arrow expected" steps.</summary>
    private static readonly Dictionary<string, (string First, string Steps)> Walks = new()
    {
        ["MainPanel"] = ("btnStart", "Down btnEndless, Down btnRank, Left btnZhuanPan, Left btnChallenge, Left btnChallenge, Up btnEndless, "
            + "Up btnStart, Up btnDiamond, Left btnCoins, Right btnDiamond, Right btnSet, Down btnStart, Down btnEndless, Down btnRank, Right btnShop, Right btnShare"),
        ["PausePanel"] = ("btnContinue", "Down btnMain, Up btnContinue, Up btnClose, Down btnContinue, Right btnClose, Left btnContinue"),
        ["SettingPanel"] = ("btnMusic", "Down btnSound, Down btnShake, Down btnShake, Up btnSound, Up btnMusic, Up btnClose, Down btnMusic, Left btnMusic"),
        ["OverPanel:Lost"] = ("btnTryArgin", "Left btnMain1, Left btnMain1, Right btnTryArgin, Right btnShare1, Up btnShare1, Left btnTryArgin"),
        ["OverPanel:Won"] = ("btnNext", "Left btnMain2, Right btnNext, Right btnShare, Down btnShare, Left btnNext"),
        ["EndlessPanel"] = ("btnAdRemoveAd", "Down btnAdEnter, Down btnAdEnter, Up btnAdRemoveAd, Up btnClose, Down btnAdRemoveAd"),
        ["SharePanel"] = ("btnShare", "Up btnClose, Left btnClose, Down btnShare"),
        ["RatePanel"] = ("btnConfirm", "Up btnRate3, Left btnRate2, Left btnRate1, Up btnRate1, Right btnRate2, Right btnRate3, Right btnRate4, "
            + "Right btnRate5, Up btnClose, Down btnRate5, Down btnConfirm, Down btnNoThanks, Down btnNoThanks"),
        ["PrivacyPanel"] = ("btnPrivacyYes", "Up btnPrivacy, Right btnTerms, Right btnTerms, Down btnPrivacyYes, Left btnPrivacyYes, Up btnPrivacy, Left btnPrivacy"),
        ["ConfirmPanel"] = ("btnContinue", "Up btnClose, Down btnContinue, Left btnContinue, Right btnClose"),
    };

    /// <summary>
    /// Pairs each key of Walks with each language. Only the key is passed and the test looks the
    /// steps up again, so a case is named by two short values such as PausePanel and English.
    /// </summary>
    public static TheoryData<string, LanguageMgr.LanguageEnum> WalksInEveryLanguage()
    {
        var data = new TheoryData<string, LanguageMgr.LanguageEnum>();
        foreach (var walk in Walks.Keys)
            foreach (var language in Enum.GetValues<LanguageMgr.LanguageEnum>())
                data.Add(walk, language);
        return data;
    }

    /// <summary>
    /// Read afresh on each use, so it follows whichever UI system is current after a scene load.
    /// </summary>
    private FocusNavigator Focus => UISystem.Current!.Focus;

    /// <summary>
    /// Takes a key of Walks, so OverPanel:Won opens OverPanel with a won result; the part after the
    /// colon only picks the argument. Each call loads the main scene anew.
    /// </summary>
    private UIPanelBase Open(string walk)
    {
        _game.Host.Runtime.Scenes.LoadNow("Main");
        _game.Host.Step();
        var name = walk.Split(':')[0];
        UIPanelBase panel;
        if (name == MainPanel.UIName)
        {
            // The scene load has already put the menu up, so it is taken as it stands and not
            // shown a second time.
            panel = UIMgr.Instance.CurrentUI!;
        }
        else
        {
            panel = UIMgr.ShowUI(name)!;
            // Won and lost results bring different buttons, which is why OverPanel has two walks;
            // other panels are shown without an argument.
            object? arg = walk.EndsWith(":Won") ? new OverPanelArgs(true, 1, 120, 3, 3)
                : walk.EndsWith(":Lost") ? new OverPanelArgs(false, 1, 40, 3, 1) : null;
            panel.Show(arg);
        }
        _game.Host.RunFor(1);
        Assert.Equal(name, panel.UIPanelName);
        return panel;
    }

    /// <summary>
    /// Finds a public button field by name and throws when it is missing, unset or not a Button,
    /// instead of letting a null reach the comparison.
    /// </summary>
    private static GameObject Field(UIPanelBase panel, string field)
    {
        var value = panel.GetType().GetField(field, BindingFlags.Public | BindingFlags.Instance)?.GetValue(panel) as Button;
        return (value ?? throw new InvalidOperationException($"{panel.UIPanelName} has no button {field}")).GameObject;
    }

    private static KeyCode Arrow(string name) => name switch
    {
        "Up" => KeyCode.UpArrow,
        "Down" => KeyCode.DownArrow,
        "Left" => KeyCode.LeftArrow,
        "Right" => KeyCode.RightArrow,
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Maps the focused object back to the field that holds its button, giving names like btnSet
    /// that can be compared with Walks. Focus outside the panel's public buttons gives the object's
    /// own name, and no focus gives the word nothing, so a failure message still says where the
    /// focus went.
    /// </summary>
    private string FocusName(UIPanelBase panel)
    {
        var focused = Focus.Focused;
        if (focused is null)
            return "nothing";
        foreach (var f in panel.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (f.GetValue(panel) is Button b && b.GameObject == focused)
                return f.Name;
        return focused.Name;
    }

    [Theory]
    [MemberData(nameof(WalksInEveryLanguage))]
    public void Each_arrow_takes_the_focus_to_the_expected_button(string walk, LanguageMgr.LanguageEnum language)
    {
        // Set before the panel opens, so its layout is built with that language's captions.
        SetModel.Instance.SetLanguage(language);
        var panel = Open(walk);
        var (first, steps) = Walks[walk];

        // The first key only shows where the focus is.
        _game.Host.PressKey(KeyCode.DownArrow);
        // On the menu Down would lead from btnStart to btnEndless, yet the focus must still be on
        // btnStart after this key.
        Assert.Equal(first, FocusName(panel));
        var ring = UIMgr.Instance.GetComponent<FocusRing>()!;
        _game.Host.Step();
        Assert.Same(Field(panel, first), ring.Target);

        // Each step starts where the one before ended: Down btnSound in the settings walk presses
        // Down and expects btnSound. A step that names the button already focused checks that the
        // arrow leads nowhere from there.
        foreach (var step in steps.Split(", "))
        {
            var parts = step.Split(' ');
            _game.Host.PressKey(Arrow(parts[0]));
            Assert.True(parts[1] == FocusName(panel), $"{walk} in {language}: after {step} the focus is on {FocusName(panel)}");
        }
        _game.Host.Step();
        Assert.Same(Focus.Focused, ring.Target);
        Assert.True(ring.Ring!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Enter_is_ignored_inside_the_show_delay_and_then_presses_like_a_tap()
    {
        Open(MainPanel.UIName);
        var settings = (SettingPanel)UIMgr.ShowUI(SettingPanel.UIName)!;
        settings.Show();
        bool music = SetModel.Instance.Music;
        // The load count of the click sound tells whether a press got through, as an accepted
        // press adds one.
        int clicks = AssetMgr.GetLoadCount("Audio/" + UIPanelBase.CommonClickSoundName);

        // 0.2 s is inside the delay. The further 0.1 s after the key gives a wrongly accepted
        // press time to show up.
        _game.Host.RunFor(0.2);
        _game.Host.PressKey(KeyCode.Return);
        _game.Host.RunFor(0.1);
        Assert.Equal(music, SetModel.Instance.Music);
        Assert.Equal(clicks, AssetMgr.GetLoadCount("Audio/" + UIPanelBase.CommonClickSoundName));

        _game.Host.RunFor(0.1); // 0.4 s since the panel opened
        Assert.Same(settings.btnMusic!.GameObject, Focus.Focused);
        // Held for a single frame and released by hand, so that the checks can land partway
        // through the press animation.
        _game.Host.Input.SetKey(KeyCode.Return, true);
        _game.Host.Step();
        _game.Host.Input.SetKey(KeyCode.Return, false);
        _game.Host.RunFor(0.04);
        // The press animation runs before the switch flips, as for a tap.
        Assert.InRange(settings.btnMusic.Transform.LocalScale.X, 0.8f, 0.97f);
        Assert.Equal(music, SetModel.Instance.Music);
        // Together with the 0.04 s above this passes the end of the animation, where the button's
        // action runs.
        _game.Host.RunFor(0.1);
        Assert.Equal(!music, SetModel.Instance.Music);
        Assert.Equal(clicks + 1, AssetMgr.GetLoadCount("Audio/" + UIPanelBase.CommonClickSoundName));
    }

    [Fact]
    public void The_focus_comes_back_to_the_button_that_opened_a_panel_when_it_closes()
    {
        var menu = (MainPanel)Open(MainPanel.UIName);
        // The first Up only reveals btnStart, the second goes to btnDiamond and Right reaches
        // btnSet.
        _game.Host.PressKey(KeyCode.UpArrow);
        _game.Host.PressKey(KeyCode.UpArrow);
        _game.Host.PressKey(KeyCode.RightArrow);
        Assert.Same(menu.btnSet!.GameObject, Focus.Focused);

        _game.Host.PressKey(KeyCode.Return);
        _game.Host.RunFor(0.6);
        var settings = Assert.IsType<SettingPanel>(UIMgr.Instance.CurrentUI);
        Assert.Same(settings.btnMusic!.GameObject, Focus.Focused);
        // Moves off the panel's first focus, so that the reopening below can tell a remembered
        // button from the default one.
        _game.Host.PressKey(KeyCode.DownArrow);
        Assert.Same(settings.btnSound!.GameObject, Focus.Focused);

        _game.Host.PressKey(KeyCode.Escape);
        _game.Host.RunFor(0.6);
        Assert.Same(menu, UIMgr.Instance.CurrentUI);
        Assert.Same(menu.btnSet.GameObject, Focus.Focused);
        Assert.Same(menu.btnSet.GameObject, UIMgr.Instance.GetComponent<FocusRing>()!.Target);

        // Open again: the panel was parked, and its button focused last is where the keys pick up.
        _game.Host.PressKey(KeyCode.Return);
        _game.Host.RunFor(0.6);
        Assert.Same(settings, UIMgr.Instance.CurrentUI);
        Assert.Same(settings.btnSound.GameObject, Focus.Focused);
    }

    [Fact]
    public void A_name_is_typed_and_confirmed_by_keys_alone()
    {
        Open(MainPanel.UIName);
        var user = (UserPanel)UIMgr.ShowUI(UserPanel.UIName)!;
        user.Show();
        _game.Host.RunFor(0.5);

        // From the first choice up to the field, Enter to edit; the letters are the field's.
        _game.Host.PressKey(KeyCode.DownArrow);
        Assert.Same(user.btnConfirm!.GameObject, Focus.Focused);
        _game.Host.PressKey(KeyCode.UpArrow);
        Assert.Same(user.inputName!.GameObject, Focus.Focused);
        _game.Host.PressKey(KeyCode.Return);
        Assert.True(user.inputName.IsFocused);
        _game.Host.Input.Type("Swift");
        // While the field is being edited a letter key must not move the focus; nor does it add to
        // the text, which arrives through Type.
        _game.Host.PressKey(KeyCode.S);
        Assert.Same(user.inputName.GameObject, Focus.Focused);
        // Enter ends the editing and leaves the text in m_TempName; PlayerName is checked only
        // after btnConfirm has been pressed.
        _game.Host.PressKey(KeyCode.Return);
        Assert.False(user.inputName.IsFocused);
        Assert.Equal("Swift", user.m_TempName);

        _game.Host.PressKey(KeyCode.DownArrow);
        Assert.Same(user.btnConfirm.GameObject, Focus.Focused);
        _game.Host.PressKey(KeyCode.Return);
        _game.Host.RunFor(0.6);
        Assert.IsType<MainPanel>(UIMgr.Instance.CurrentUI);
        Assert.Equal("Swift", PlayerModel.Instance.PlayerName);
    }

    [Fact]
    public void The_mouse_hides_the_ring_and_the_next_key_shows_it_where_it_was()
    {
        var menu = (MainPanel)Open(MainPanel.UIName);
        var ring = UIMgr.Instance.GetComponent<FocusRing>()!;
        _game.Host.Step();
        Assert.Null(ring.Target); // nobody has touched a key yet

        _game.Host.PressKey(KeyCode.DownArrow);
        _game.Host.PressKey(KeyCode.DownArrow);
        Assert.Same(menu.btnEndless!.GameObject, ring.Target);

        _game.Host.PointerMove(100, 100);
        _game.Host.Step();
        _game.Host.PointerMove(140, 120);
        _game.Host.Steps(2);
        Assert.False(Focus.HighlightVisible);
        Assert.Null(ring.Target);
        Assert.False(ring.Ring!.GameObject.ActiveInHierarchy);

        _game.Host.PressKey(KeyCode.UpArrow);
        Assert.Same(menu.btnEndless.GameObject, ring.Target); // shown, not moved
        _game.Host.PressKey(KeyCode.UpArrow);
        Assert.Same(menu.btnStart!.GameObject, ring.Target);

        // A tap moves the focus to what it pressed, hidden until the keys come back.
        UICanvas.Tap(_game.Host, menu.btnSet!);
        _game.Host.RunFor(0.6);
        Assert.IsType<SettingPanel>(UIMgr.Instance.CurrentUI);
        Assert.Null(ring.Target);
        // Closed from code so that no key is pressed: the ring stays hidden, and Left only reveals
        // btnSet, where the tap had put the focus.
        UIMgr.Instance.CurrentUI!.Close();
        _game.Host.PressKey(KeyCode.LeftArrow);
        Assert.Same(menu.btnSet!.GameObject, ring.Target);
    }
}
