/*
 * Holds the UI pictures, scenes and styled text to rules that can be measured on the loaded
 * result. The sprite cases come from a scan of the content folder, so a new picture is tested
 * without a change here. The gallery tests load the "UIGallery" scene, run the host until the
 * panel is up, and reach it through UIMgr.Instance.CurrentUI. Layout is compared as screen bounds,
 * and input goes in as taps at screen points, so both depend on the scene being loaded and stepped
 * first.
 */
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Tests.TestSupport;
using CheckpointRush.Game.UI;
using CheckpointRush.Game.UI.Gallery;
using CheckpointRush.Game.UI.Style;
using CheckpointRush.Game.Tests.UI.Support;

namespace CheckpointRush.Game.Tests.UI;

/// <summary>The shipped UI content: sprites, the canvas root in the boot scene, and the gallery in every language.</summary>
public sealed class UIContentTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Static because xUnit asks for the cases without an instance, so the files are read straight
    /// from disk and not through the host. Keys are relative to the content folder with forward
    /// slashes: a.png directly under UI becomes "UI/a.png" on every platform.
    /// </summary>
    public static TheoryData<string> SpriteKeys()
    {
        var root = Path.Combine(GameTestHost.ContentPath, "UI");
        var data = new TheoryData<string>();
        // The file system promises no order; sorting by ordinal value lists the cases the same way
        // on each machine.
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var ext = Path.GetExtension(file);
            // A sliced picture is used through its .sprite; the bare PNG of it is not a sprite of its own.
            if (ext == ".sprite" || (ext == ".png" && !File.Exists(Path.ChangeExtension(file, ".sprite"))))
                data.Add(Path.GetRelativePath(GameTestHost.ContentPath, file).Replace('\\', '/'));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(SpriteKeys))]
    public void Every_sprite_loads_and_a_sliced_one_keeps_a_middle_to_stretch(string key)
    {
        var sprite = _game.Host.Assets.Load<Sprite>(key);
        Assert.True(sprite.Asset is not null, sprite.Error);
        var s = sprite.Asset!;
        if (key.EndsWith(".sprite", StringComparison.Ordinal))
        {
            var b = s.Border;
            Assert.True(b.X > 0 && b.Y > 0 && b.Z > 0 && b.W > 0, $"{key}: border {b}");
            // X and Z are the borders across the width, Y and W those across the height. Each pair
            // must add up to less than the side: in a 64 wide picture, 32 and 32 fail because no
            // column is left to stretch.
            Assert.True(b.X + b.Z < s.Rect.Width && b.Y + b.W < s.Rect.Height, $"{key}: border {b} leaves no middle in {s.Rect}");
        }
        // Anti-aliased art: where a picture has clear texels, its edges have some in between.
        var px = s.Texture.Pixels.ToArray();
        // A picture without a nearly clear pixel, such as a full opaque rectangle, has no such
        // edge to judge and passes.
        if (px.Any(c => c.A < 0.02f))
            Assert.Contains(px, c => c.A > 0.1f && c.A < 0.9f);
    }

    [Fact]
    public void The_boot_scene_carries_the_UI_canvas_root()
    {
        _game.Host.Runtime.Scenes.LoadNow(GameBootstrap.BootScene);
        _game.Host.Step();
        var mgr = UIMgr.Instance;
        Assert.Equal("UIRoot", mgr.Name);
        Assert.NotNull(mgr.m_MainCanvas);
        Assert.Equal(new Vector2(1080, 1920), mgr.GetComponent<CanvasScaler>()!.ReferenceResolution);
        Assert.False(mgr.m_UIHide.GameObject.ActiveSelf);
        // The sequence is compared, not just the set of names, so reordering the containers fails
        // as surely as renaming one.
        Assert.Equal(["UIHide", "UI0", "UI1", "UI2", "UI3", "Tip"], mgr.Transform.Children.Select(c => c.Name));
        Assert.NotNull(GameObject.Find("InitCtrl"));
    }

    [Fact]
    public void The_game_font_is_the_default_for_texts_without_their_own()
    {
        // No scene is loaded and no step taken: the font has to be in place once the host has been
        // built.
        Assert.Equal("CRSansSC-Regular", UISystem.Current.DefaultFont!.Name);
    }

    [Theory]
    [InlineData(LanguageMgr.LanguageEnum.English)]
    [InlineData(LanguageMgr.LanguageEnum.Chinese)]
    [InlineData(LanguageMgr.LanguageEnum.OldChinese)]
    public void The_gallery_shows_every_caption_in_full_with_every_glyph_and_nothing_overlapping(LanguageMgr.LanguageEnum language)
    {
        // Set before the scene loads, so the panel opens in this language. The time run afterwards
        // lets it settle before anything is measured.
        SetModel.Instance.SetLanguage(language);
        _game.Host.Runtime.Scenes.LoadNow("UIGallery");
        _game.Host.RunFor(1.5);
        var panel = Assert.IsType<UIGalleryPanel>(UIMgr.Instance.CurrentUI);

        var texts = UIMgr.Instance.GetComponentsInChildren<Text>();
        // Without a lower bound, a gallery that failed to build its texts would pass the loop
        // below with next to nothing checked.
        Assert.True(texts.Count >= 30, $"only {texts.Count} texts");
        foreach (var text in texts)
            CaptionChecks.ShowsInFull(text);

        // The blocks of the screen keep apart, and what a card holds stays on the card.
        var content = panel.Transform.Find("Content")!;
        var blocks = content.Children.Select(c => (c.Name, Bounds: UIConversions.ScreenBounds((RectTransform)c))).ToList();
        for (int i = 0; i < blocks.Count; i++)
        {
            // Starting at i + 1 takes each pair once and never compares a block with itself; four
            // blocks give six pairs.
            for (int j = i + 1; j < blocks.Count; j++)
            {
                var overlap = blocks[i].Bounds.Intersect(blocks[j].Bounds);
                // Two blocks overlap only if the shared area has both width and height. Blocks
                // that merely touch share an area of width or height zero and pass.
                Assert.True(overlap.Width <= 0 || overlap.Height <= 0, $"{blocks[i].Name} overlaps {blocks[j].Name}");
            }
        }
        // A card is recognised by its "Bg" child. That child is left out of the check below, which
        // is about what lies on the background.
        foreach (var card in content.Children.Where(c => c.Find("Bg") is not null))
        {
            var face = UIConversions.ScreenBounds((RectTransform)card);
            foreach (var child in card.Children.Where(c => c.Name != "Bg"))
            {
                var b = UIConversions.ScreenBounds((RectTransform)child);
                // Half a unit is allowed on each side for rounding: with the face starting at X
                // 100, a child at 99.6 passes and one at 99.4 fails.
                Assert.True(b.X >= face.X - 0.5f && b.Y >= face.Y - 0.5f && b.XMax <= face.XMax + 0.5f && b.YMax <= face.YMax + 0.5f,
                    $"{card.Name}/{child.Name} {b} spills out of {face}");
            }
        }
    }

    [Fact]
    public void Tapping_the_gallery_switches_the_language_and_flips_a_switch()
    {
        _game.Host.Runtime.Scenes.LoadNow("UIGallery");
        _game.Host.RunFor(1);
        var panel = (UIGalleryPanel)UIMgr.Instance.CurrentUI!;
        // The same Text is read again after the switch, so the test sees a live label being
        // refreshed and not a rebuilt screen.
        var start = panel.btnStart!.GetComponentInChildren<Text>()!;
        Assert.Equal("Start", start.Value);

        // The button and image arrays are indexed by the enum's value, so their order must follow
        // LanguageEnum.
        Tap(panel.m_LangButtons[(int)LanguageMgr.LanguageEnum.OldChinese].Transform);
        _game.Host.RunFor(0.2);
        Assert.Equal(LanguageMgr.LanguageEnum.OldChinese, LanguageMgr.CurrentLanguage);
        Assert.Equal("開始", start.Value);
        Assert.Equal(UIPalette.Secondary, panel.m_LangImages[(int)LanguageMgr.LanguageEnum.OldChinese].Color);
        Assert.Equal(UIPalette.Surface, panel.m_LangImages[(int)LanguageMgr.LanguageEnum.English].Color);

        Assert.False(panel.goShakeOn!.ActiveSelf);
        Tap(panel.btnShake!.Transform);
        _game.Host.RunFor(0.2);
        Assert.True(panel.goShakeOn.ActiveSelf);
        Assert.False(panel.goShakeOff!.ActiveSelf);

        // A press on a button floats its caption up as a toast.
        int toasts = UIMgr.Instance.m_Tip.ChildCount;
        Tap(panel.btnStart.Transform);
        _game.Host.RunFor(0.2);
        Assert.Equal(toasts + 1, UIMgr.Instance.m_Tip.ChildCount);
        // The count taken before the tap is also the index of the new toast, as it is added last:
        // with 0 children before, it is child 0.
        Assert.Equal("開始", UIMgr.Instance.m_Tip.GetChild(toasts).GetComponentInChildren<Text>()!.Value);
    }

    /// <summary>
    /// Sends a tap through the host's input instead of calling the button, so the element has to be
    /// on screen and reachable at its own position.
    /// </summary>
    private void Tap(Transform target)
    {
        var at = UIConversions.WorldToScreenPoint(target.Position);
        _game.Host.Tap(at.X, at.Y);
    }

    [Fact]
    public void A_styled_text_draws_its_shadow_and_outline_under_its_glyphs()
    {
        // The label is placed under a Canvas of its own, since no scene is loaded to provide one.
        var go = UIObject.Create("Label", UIObject.Create("Canvas").AddComponent<Canvas>().Transform);
        go.RectTransform!.SizeDelta = new Vector2(400, 100);
        var text = go.AddComponent<StyledText>();
        text.Value = "GO";
        _game.Host.Step();
        Assert.Equal(2 * 2, text.Mesh.QuadCount); // glyphs and a shadow

        text.OutlineWidth = 3;
        _game.Host.Step();
        // Each of the two glyphs is now drawn ten times, eight more than with the shadow alone,
        // which makes 20 quads.
        Assert.Equal(2 * 10, text.Mesh.QuadCount);
        var v = text.Mesh.Vertices;
        Assert.Equal(Color32.White, v[^1].Color); // the glyphs come last, on top
        // The shadow must open the mesh, since whatever follows it is painted over it.
        Assert.Equal(Color32.From(UIPalette.Shadow), v[0].Color);

        // A zero offset removes the shadow copy and a zero width the outline copies, leaving one
        // quad for each glyph.
        text.ShadowOffset = Vector2.Zero;
        text.OutlineWidth = 0;
        _game.Host.Step();
        Assert.Equal(2, text.Mesh.QuadCount);
    }
}
