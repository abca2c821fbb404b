/*
 * Checks the HUD as the player gets it: captions in three languages, blocks on six screen sizes,
 * and touch input to the stick and a button. The layout test sets size and language, loads the
 * race, shows the hidden texts and measures after two frames; CaptionChecks judges the texts and
 * Bounds gives each block's place on screen. The steering test sends pointer events through the
 * host, and steps a frame after each so that the HUD can react before the stick is read.
 */
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Race;
using CheckpointRush.Game.UI.Battle;
using CheckpointRush.Game.Tests.UI.Support;

namespace CheckpointRush.Game.Tests.UI.Battle;

/// <summary>The HUD's template: every caption fits in every language, the blocks keep apart on the screen sizes we ship for, and the stick steers.</summary>
public sealed class BattlePanelLayoutTests
{
    [Theory]
    [InlineData(LanguageMgr.LanguageEnum.English, 540, 960, false)]
    [InlineData(LanguageMgr.LanguageEnum.Chinese, 1080, 1920, false)]
    [InlineData(LanguageMgr.LanguageEnum.OldChinese, 540, 960, true)]
    [InlineData(LanguageMgr.LanguageEnum.English, 720, 1560, false)]
    [InlineData(LanguageMgr.LanguageEnum.Chinese, 768, 1024, true)]
    [InlineData(LanguageMgr.LanguageEnum.English, 1000, 800, true)]
    public void Every_caption_fits_with_every_glyph_and_the_blocks_keep_apart_on_the_screen(
        LanguageMgr.LanguageEnum language, int width, int height, bool endless)
    {
        using var rig = new HudRig();
        // Size and language are set before the load, so the HUD is built with them from the start.
        rig.Host.Resize(width, height);
        SetModel.Instance.SetLanguage(language);
        rig.Load(points: 6, level: 6, endless: endless);
        var hud = rig.Hud;
        // Everything the HUD can show, at once: the boost time, the extra-time notice, the countdown word.
        foreach (var text in (Text[])[hud.txtAddSpeedTime!, hud.txtAddTimeAni!, hud.txtTimeName!])
            text.GameObject.SetActive(true);
        rig.Step(2);

        // Without the argument that asks for inactive objects, only active texts are visited,
        // which is why the hidden ones were switched on above.
        foreach (var text in hud.GetComponentsInChildren<Text>())
            CaptionChecks.ShowsInFull(text);
        // One text shows all the countdown words in turn, so each has to be put in and measured by
        // itself.
        foreach (int word in BattlePanel.CountWords)
        {
            hud.txtTimeName!.GetComponent<Game.UI.TextLanguage>()!.SetText(word);
            CaptionChecks.ShowsInFull(hud.txtTimeName);
        }

        var screen = new UIRect(0, 0, width, height);
        // The bar goes in first and its active children are added after it, so the loops below can
        // tell by the parent what lies inside the bar.
        var blocks = new List<Transform> { hud.Transform.Find("TopBar")!, hud.btnAdTime!.Transform, hud.btnAdSpeed!.Transform, hud.txtAddSpeedTime!.Transform };
        var bar = blocks[0];
        blocks.AddRange(bar.Children.Where(c => c.GameObject.ActiveSelf));
        for (int i = 0; i < blocks.Count; i++)
        {
            var a = Bounds(blocks[i]);
            Assert.True(a.X >= 0 && a.Y >= 0 && a.XMax <= width && a.YMax <= height, $"{blocks[i].Name} {a} leaves the screen {screen}");
            for (int j = i + 1; j < blocks.Count; j++)
            {
                // A child lies inside its parent, so that pair is skipped. A pair with one block
                // in the bar and one outside is skipped too, as the bar stands for its content:
                // TopBar is compared with btnAdTime, its children only with one another.
                if (blocks[j].Parent == blocks[i] || blocks[i].Parent == blocks[j] || (blocks[i].Parent == bar) != (blocks[j].Parent == bar))
                    continue;
                var overlap = a.Intersect(Bounds(blocks[j]));
                // Blocks overlap only if the shared area has both width and height; touching edges
                // are allowed.
                Assert.True(overlap.Width <= 0 || overlap.Height <= 0, $"{blocks[i].Name} overlaps {blocks[j].Name}");
            }
        }
    }

    private static UIRect Bounds(Transform t) => UIConversions.ScreenBounds((RectTransform)t);

    [Fact]
    public void A_drag_on_the_track_steers_the_car_and_a_tap_on_a_button_does_not()
    {
        using var rig = new HudRig().Load();
        rig.WaitForRunning();
        var stick = rig.Hud.GetComponentInChildren<TouchMove>()!;
        var stickBase = stick.m_Joys!.Transform.Parent!.GameObject;
        Assert.False(stickBase.ActiveSelf);

        // Presses, then moves 100 pixels to the right at the same height, so the stick must point
        // along X with almost no Y.
        rig.Host.PointerDown(270, 640);
        rig.Step();
        rig.Host.PointerMove(370, 640);
        rig.Step();

        Assert.True(stickBase.ActiveSelf);
        Assert.True(TouchMove.InputDir.X > 0.5f && MathF.Abs(TouchMove.InputDir.Y) < 0.01f, $"stick {TouchMove.InputDir}");
        rig.Host.PointerUp();
        rig.Step();
        Assert.Equal(System.Numerics.Vector2.Zero, TouchMove.InputDir);
        Assert.False(stickBase.ActiveSelf);

        rig.Tap(rig.Hud.btnAdSpeed!);
        // The stick must not react to a tap that lands on a button, or using a boost would also
        // steer the car.
        Assert.False(stick.isDown);
        Assert.False(stickBase.ActiveSelf);
        // Either sign will do: the button still plays its click, or the tap has already halted the
        // race.
        Assert.True(rig.Hud.IsClickAnimating || !BattleManager.s_Start, "the button took the tap");
    }
}
