/*
 * Drives the developer panel through real canvas taps in a battle rig with real panels, and checks
 * what its buttons and input rows change. The constructor dispatches GMEnable, after which the
 * panel can be found among the live objects. Tap finds a button by its current caption and runs a
 * frame; Enter builds on it to open the first group, fill a row and press the row's button. Tests
 * that need a live car, camera or HUD load a race through the rig and open the group again before
 * tapping. Results are read from singletons such as PlayerModel as well as from the live objects.
 */
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Platform;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.DevTools;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Race;
using CheckpointRush.Game.Tests.Race.Battle;
using CheckpointRush.Game.Tests.UI.Support;
using CheckpointRush.Game.UI;
using CheckpointRush.Game.UI.Battle;

namespace CheckpointRush.Game.Tests.DevTools;

/// <summary>The GM panel as a developer uses it: taps on its buttons, numbers typed into its rows, in and out of a race.</summary>
public sealed class TestGMTests : IDisposable
{
    private readonly BattleRig _rig = new(realPanels: true);

    public TestGMTests()
    {
        // Tall enough for every row of the longest column.
        _rig.Host.Resize(1080, 1920);
        Global.Ensure();
        // A dispatch is not kept for later subscribers, so whatever answers GMEnable has to be
        // listening before this line.
        SDKEventDispatcher.Instance.Dispatch(SDKEventDispatcher.GMEnable);
        _rig.Step(2);
    }

    public void Dispose() => _rig.Dispose();

    private static TestGM Panel => GameObject.FindObjectOfType<TestGM>()!;

    /// <summary>
    /// The search includes inactive buttons and then takes the first one active in the hierarchy.
    /// First throws when there is none, so tapping a caption inside a closed group fails the test
    /// instead of passing unnoticed.
    /// </summary>
    private static Button ButtonCaptioned(string caption) =>
        Panel.GM.GetComponentsInChildren<Button>(includeInactive: true)
            .Where(b => b.GetComponentInChildren<Text>(includeInactive: true)?.Value == caption)
            .First(b => b.GameObject.ActiveInHierarchy);

    private void Tap(string caption)
    {
        UICanvas.Tap(_rig.Host, ButtonCaptioned(caption));
        _rig.Step();
    }

    /// <summary>Opens the first group, types into the row and presses its button.</summary>
    private void Enter(string caption, string text)
    {
        // The group has to be open first, because a row's button in a closed group is not active
        // and would not be found.
        Tap("其他类");
        // A row is known only by its button: the field is the first InputField under the button's
        // parent, so both must share that parent.
        var field = ButtonCaptioned(caption).Transform.Parent!.GetComponentInChildren<InputField>()!;
        field.Text = text;
        Tap(caption);
    }

    /// <summary>
    /// "1,5" must not slip through as 15, which a parser that allows thousands separators would
    /// make of it. "NaN" and "Infinity" do parse as floats, so a successful parse alone is not
    /// enough to accept a value.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("1,5")]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    public void A_number_row_with_text_that_is_not_a_number_does_nothing(string text)
    {
        float before = PlayerModel.Instance.MaxSpeed;
        Enter("设置最大速度", text);
        Assert.Equal(before, PlayerModel.Instance.MaxSpeed);
    }

    [Fact]
    public void Max_speed_outside_a_race_changes_the_player_model_and_the_next_race_takes_it()
    {
        Enter("设置最大速度", "35.5");
        Assert.Equal(35.5f, PlayerModel.Instance.MaxSpeed);
        // With no PlayerCtrl alive, the row had only the model to write to, so the car's speed
        // after the load must come from there.
        Assert.Null(GameObject.FindObjectOfType<PlayerCtrl>());

        _rig.Load(points: 3);
        Assert.Equal(35.5f, _rig.Car.m_MaxSpeed);
    }

    /// <summary>
    /// Each value should differ from what the car or camera starts with, or the test would pass
    /// without the row doing anything.
    /// </summary>
    public static TheoryData<string, float> TuningRows() => new()
    {
        { "设置最大速度", 33f },
        { "设置加速度", 61f },
        { "设置刚体阻力", 2.5f },
        { "设置碰撞相机晃系数", 0.2f },
        { "设置主角大小", 1.5f },
        { "设置相机高度", 95f },
    };

    [Theory]
    [MemberData(nameof(TuningRows))]
    public void In_a_race_a_tuning_row_changes_the_live_car_or_camera_and_the_player_model(string caption, float value)
    {
        _rig.Load(points: 3);
        _rig.WaitForRunning();
        // Invariant formatting types 2.5 as "2.5" on every machine; a culture with a decimal comma
        // would give "2,5", a form the rows refuse.
        Enter(caption, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

        var model = PlayerModel.Instance;
        var car = _rig.Car;
        // Pairs the live value with the stored one for each caption. The last arm stands for
        // camera height, so a row added to TuningRows without its own arm would be compared with
        // the camera.
        var (live, stored) = caption switch
        {
            "设置最大速度" => (car.m_MaxSpeed, model.MaxSpeed),
            "设置加速度" => (car.m_Force, model.AddSpeed),
            "设置刚体阻力" => (car.m_Rigidbody.Drag, model.RigDrag),
            "设置碰撞相机晃系数" => (car.m_CrashFactor, model.CameraF),
            "设置主角大小" => (car.Transform.LocalScale.Y, model.Scale),
            _ => (CameraFollow.Instance!.m_Offset.Y, model.CameraH),
        };
        Assert.Equal(value, live);
        Assert.Equal(value, stored);
    }

    [Fact]
    public void The_video_buttons_switch_goes_quietly_outside_a_race_and_hides_both_in_one()
    {
        Tap("其他类");
        Tap("关闭按钮");

        _rig.Load(points: 3);
        _rig.WaitForRunning();
        var hud = GameObject.FindObjectOfType<BattlePanel>()!;
        // The offer must be seen first; otherwise the button could be inactive at the end without
        // the switch having done anything.
        _rig.StepUntil(() => hud.btnAdTime!.GameObject.ActiveSelf, "the extra-time video offer");
        Tap("其他类");
        Tap("关闭按钮");
        Assert.False(hud.btnAdSpeed!.GameObject.ActiveSelf);
        Assert.False(hud.btnAdTime!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_first_button_hides_the_panel_and_brings_it_back_and_leads_back_from_a_group()
    {
        var panel = Panel;
        Tap(BaseGM.HideCaption);
        Assert.Equal(BaseGM.ShowCaption, panel.m_Txt.Value);
        // Hiding works through alpha and leaves the objects active, which is why the next Tap can
        // still find the button.
        Assert.Equal(0f, panel.m_CanvasGroup.Alpha);
        Assert.False(panel.m_Show);

        // Still there to be tapped, though not seen.
        Tap(BaseGM.ShowCaption);
        Assert.Equal(BaseGM.HideCaption, panel.m_Txt.Value);
        Assert.Equal(1f, panel.m_CanvasGroup.Alpha);
        Assert.True(panel.m_Show);

        // Inside a group the first button carries the back caption. Tapping it closes the group,
        // returns to the hide caption and must restore the panel's starting height.
        Tap("画面类");
        Assert.Equal(BaseGM.BackCaption, panel.m_Txt.Value);
        Assert.True(panel.m_RenderGroup.GameObject.ActiveSelf);
        Assert.False(panel.m_OtherGroup.GameObject.ActiveSelf);
        Tap(BaseGM.BackCaption);
        Assert.Equal(BaseGM.HideCaption, panel.m_Txt.Value);
        Assert.False(panel.m_RenderGroup.GameObject.ActiveSelf);
        Assert.Equal(panel.m_StartSize.Y, panel.Group.SizeDelta.Y);
    }

    [Theory]
    [InlineData("30", 30)]
    [InlineData("-1", -1)]
    [InlineData("2.5", Global.TargetFrameRate)]
    [InlineData("x", Global.TargetFrameRate)]
    public void The_frame_rate_row_takes_whole_numbers_only(string text, int expected)
    {
        // The rate is static and may hold another test's value. The refused inputs expect exactly
        // this one, so it is set before the row is used.
        Application.TargetFrameRate = Global.TargetFrameRate;
        Tap("画面类");
        var field = ButtonCaptioned("设置FPS").Transform.Parent!.GetComponentInChildren<InputField>()!;
        field.Text = text;
        Tap("设置FPS");
        Assert.Equal(expected, Application.TargetFrameRate);
    }

    [Fact]
    public void The_bloom_switch_turns_the_race_camera_effect_off_and_on()
    {
        Tap("其他类");
        // No race is loaded yet, so this tap must pass without an effect to switch, and it must
        // not carry over: the bloom of the race loaded next starts enabled.
        Tap("开关后处理");
        _rig.Load(points: 3);
        var bloom = GameObject.FindObjectOfType<BloomEffect>()!;
        Assert.True(bloom.Enabled);

        Tap("其他类");
        Tap("开关后处理");
        Assert.False(bloom.Enabled);
        Tap("开关后处理");
        Assert.True(bloom.Enabled);
    }

    [Fact]
    public void The_UI_switch_turns_the_main_layer_off_and_on()
    {
        var layer = UIMgr.Instance.m_UI0.GameObject;
        Tap("其他类");
        // The second tap can find its button only if the developer panel stays active, so the
        // panel must not sit under the layer being switched off.
        Tap("关闭UI");
        Assert.False(layer.ActiveSelf);
        Tap("关闭UI");
        Assert.True(layer.ActiveSelf);
    }

    [Fact]
    public void The_ad_free_switch_makes_the_user_ad_free()
    {
        Assert.False(UserModel.Instance.RemoveAds);
        Tap("其他类");
        Tap("关闭广告");
        Assert.True(UserModel.Instance.RemoveAds);
    }

    [Fact]
    public void Every_caption_has_its_glyphs_in_the_panel_font()
    {
        var texts = Panel.GM.GetComponentsInChildren<Text>(includeInactive: true).Where(t => t.Value.Length > 0).ToList();
        // Guards against an empty or partial list, with which the loop below would pass without
        // checking this caption.
        Assert.Contains(texts, t => t.Value == "设置碰撞相机晃系数");
        // Runes are used instead of chars so that a surrogate pair is looked up as one code point.
        foreach (var text in texts)
            foreach (var rune in text.Value.EnumerateRunes())
            {
                text.ResolvedFont!.GetGlyph(rune.Value);
                Assert.True(text.ResolvedFont.HasGlyph(rune.Value), $"\"{text.Value}\": no glyph for U+{rune.Value:X4}");
            }
    }
}
