/*
 * Loads a panel template through the asset system, instantiates it and checks its layout,
 * animations, button wiring and font. WriteData fills the host's data folder with the files the
 * template needs, and Open loads the template, creates the panel and runs one frame. The show
 * animation starts by itself on creation, so tests that tap the button first let 0.25 s pass.
 * Clicks and closes are counted by the PanelProbe component on the panel's root. Tests own the
 * host they get from Open and dispose it.
 */
using System.Numerics;
using CheckpointRush.Engine.Assets;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Templates;
using CheckpointRush.Engine.Tweens;
using CheckpointRush.Engine.UI;
using RL = Raylib_cs;

namespace CheckpointRush.Engine.Tests.UI;

/// <summary>A panel built from its template file with the real font and sprites read from disk.</summary>
public sealed class PanelTemplateTests
{
    /// <summary>
    /// UITestHost calls this with the path of its data folder. File.Copy refuses to overwrite, so
    /// the folder must not already hold these files.
    /// </summary>
    private static void WriteData(string data)
    {
        Directory.CreateDirectory(Path.Combine(data, "UI"));
        Directory.CreateDirectory(Path.Combine(data, "UIPanel"));
        Directory.CreateDirectory(Path.Combine(data, "Fonts"));
        var image = RL.Raylib.GenImageColor(32, 16, new RL.Color(200, 120, 40, 255));
        RL.Raylib.ExportImage(image, Path.Combine(data, "UI", "btn.png"));
        // Raylib images live in unmanaged memory, which the garbage collector doesn't free.
        RL.Raylib.UnloadImage(image);
        File.WriteAllText(Path.Combine(data, "UI", "panel.sprite"), """{ "texture": "UI/btn.png", "border": [4, 4, 4, 4] }""");
        File.Copy(TestFonts.RepoFile("tests/Engine.Tests/UI/Data/TestPanel.prefab")!, Path.Combine(data, "UIPanel", "TestPanel.prefab"));
        // Without the game's font the setup stops here with a clear message, rather than failing
        // later in a text check.
        File.Copy(TestFonts.GameFontPath() ?? throw new FileNotFoundException("the game's font"), Path.Combine(data, "Fonts", "ui.otf"));
        // Only the tag that marks a TrueType collection, followed by four zero bytes: enough to be
        // recognised, with no font inside.
        File.WriteAllBytes(Path.Combine(data, "Fonts", "pack.ttc"), "ttcf\0\0\0\0"u8.ToArray());
    }

    private static (UITestHost T, GameObject Panel) Open()
    {
        var t = new UITestHost(540, 960, WriteData);
        var template = t.Host.Assets.Load<Template>("UIPanel/TestPanel.prefab");
        // Passing the loader's error as the message makes a broken template explain itself in the
        // test output.
        Assert.True(template.Asset is not null, template.Error);
        var panel = GameObject.Instantiate(template.Asset!);
        t.Frame();
        return (t, panel);
    }

    [Fact]
    public void The_template_builds_a_laid_out_panel()
    {
        var (t, panel) = Open();
        using var _ = t;
        var canvas = panel.GetComponent<Canvas>()!;
        Assert.Equal(5, canvas.SortingOrder);
        Assert.Equal(0.5f, canvas.ScaleFactor);

        var bg = panel.Transform.Find("Content/Bg")!.GameObject.GetComponent<Image>()!;
        Assert.Equal(new Vector4(4), bg.Sprite!.Border);
        Assert.Equal(9, bg.Mesh.QuadCount);
        // The content is still scaled down by the show animation at this point. LayoutSize leaves
        // scale out, so the full size can be checked already.
        Assert.Equal(new Vector2(980, 1520), ((RectTransform)bg.Transform).LayoutSize);

        var title = panel.Transform.Find("Content/Title")!.GameObject.GetComponent<Text>()!;
        Assert.Equal("ui", title.ResolvedFont!.Name);
        Assert.Equal(1, title.LineCount);
        // The space gets a glyph entry too: 2 + 1 + 8 = 11. Both Chinese characters are single
        // UTF-16 units, so the string length matches the character count.
        Assert.Equal("设置 Settings".Length, title.Layout.Glyphs.Count);
        Assert.True(title.ResolvedFont.HasGlyph('设'));

        var gauge = panel.Transform.Find("Content/Gauge")!.GameObject.GetComponent<Image>()!;
        Assert.Equal(FillMethod.Radial360, gauge.FillMethod);
        Assert.Equal(0.25f, gauge.FillAmount);
    }

    [Fact]
    public void The_show_animation_plays_on_creation_and_the_button_calls_the_panel()
    {
        var (t, panel) = Open();
        using var _ = t;
        var content = panel.Transform.Find("Content")!;
        Assert.True(content.LocalScale.X < 1f);
        t.Host.RunFor(0.25);
        // The comparison is exact, so the tween has to finish on its end value and not merely
        // close to it.
        Assert.Equal(Vector3.One, content.LocalScale);

        // The close button is 600 canvas units below the centre: window (270, 780).
        t.Host.Tap(270, 780);
        // The tap must come after the animation: a smaller content scale would pull the button
        // towards the centre. At full size it is at 480 + 600 * 0.5 = 780.
        Assert.Equal(1, panel.GetComponent<PanelProbe>()!.CloseClicks);
        t.Host.Tap(270, 400);
        Assert.Equal(1, panel.GetComponent<PanelProbe>()!.CloseClicks);
    }

    [Fact]
    public void The_hide_animation_calls_close_once_when_it_ends()
    {
        var (t, panel) = Open();
        using var _ = t;
        var probe = panel.GetComponent<PanelProbe>()!;
        var hide = panel.Transform.Find("HIDE_ANI")!.GameObject;
        int finished = 0;
        // The listener is added before the object is activated, since activation is what starts
        // the tween.
        hide.GetComponent<TweenComponent>()!.Finished += () => finished++;

        hide.SetActive(true);
        t.Host.RunFor(0.1);
        Assert.Equal(0, probe.Closes);
        // That makes 0.25 s in all, past the end of the fade. The extra half second further down
        // shows that the close call isn't repeated.
        t.Host.RunFor(0.15);
        Assert.Equal(1, probe.Closes);
        Assert.Equal(1, finished);
        Assert.Equal(0f, panel.Transform.Find("Content")!.GameObject.GetComponent<CanvasGroup>()!.Alpha);
        t.Host.RunFor(0.5);
        Assert.Equal(1, probe.Closes);
    }

    [Fact]
    public void A_copy_of_a_live_panel_wires_its_button_to_its_own_component()
    {
        var (t, panel) = Open();
        using var _ = t;
        t.Host.RunFor(0.25);
        panel.GetComponent<Canvas>()!.SortingOrder = 0;
        var copy = GameObject.Instantiate(panel);
        copy.GetComponent<Canvas>()!.SortingOrder = 9; // on top of the original
        // The copy gets the same time as the first panel, so its button is at full size and in
        // place when tapped.
        t.Host.RunFor(0.25);

        t.Host.Tap(270, 780);
        // A copied listener that still pointed at the source panel would count here, although the
        // copy's button was the one tapped.
        Assert.Equal(0, panel.GetComponent<PanelProbe>()!.CloseClicks);
        Assert.Equal(1, copy.GetComponent<PanelProbe>()!.CloseClicks);
    }

    [Fact]
    public void Font_collections_are_refused_with_a_reason()
    {
        using var t = new UITestHost(540, 960, WriteData);
        var r = t.Host.Assets.Load<Font>("Fonts/pack.ttc");
        // A refused file doesn't throw: the result has no asset and carries the reason in Error.
        Assert.Null(r.Asset);
        Assert.Contains("collection", r.Error);
    }

    [Fact]
    public void The_game_font_measures_CJK_wider_than_Latin_and_lacks_emoji()
    {
        using var t = new UITestHost(540, 960, WriteData);
        var font = t.Host.Assets.Load<Font>("Fonts/ui.otf").Asset!;
        // Advances are relative to the font size, so a full-width character is about 1, here
        // compared to one decimal place.
        Assert.Equal(1f, font.GetGlyph('中').Advance, 1);
        Assert.True(font.GetGlyph('i').Advance < font.GetGlyph('W').Advance);
        Assert.True(font.Metrics.Ascent > 0.5f && font.Metrics.Descent > 0.1f);
        // A character the font lacks gets the glyph of the question mark. The emoji lies outside
        // the 16-bit range, so it is passed as a code point and not as a char.
        Assert.Equal(font.GetGlyph('?'), font.GetGlyph(0x1F600));
        int batches = font.RasterizeCount;
        font.GetGlyph(0x1F600);
        Assert.Equal(batches, font.RasterizeCount); // a known gap is not asked for again
    }
}
