/*
 * Opens the listed panel templates over the main scene and checks their layout by measuring the
 * live objects. One theory runs each panel in every language and inspects its captions; the other
 * runs each panel on four screen sizes and inspects the blocks of its content. Both go through
 * Open, which loads the scene and lets a second pass before anything is measured.
 */
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Platform;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Tests.TestSupport;
using CheckpointRush.Game.UI;
using CheckpointRush.Game.UI.Style;
using CheckpointRush.Game.Tests.UI.Support;

namespace CheckpointRush.Game.Tests.UI;

/// <summary>
/// The shipped pause, settings, player-name, main-menu, endless, share, rate, loading, consent and confirm templates, opened over the main scene:
/// every caption whole and drawable in every language, nothing on a card or a button running
/// into its neighbour, everything on screen from a phone to a tablet.
/// </summary>
public sealed class PanelLayoutTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Both data sources multiply this list, so a name added here is covered in every language and
    /// on every screen size. A name must be one UIMgr.ShowUI accepts and equal the panel's
    /// UIPanelName, or Open fails.
    /// </summary>
    public static readonly string[] Panels = ["PausePanel", "SettingPanel", "UserPanel", "MainPanel", "EndlessPanel", "SharePanel", "RatePanel", "LoginPanel", "PrivacyPanel", "ConfirmPanel"];

    public static TheoryData<string, LanguageMgr.LanguageEnum> PanelsInEveryLanguage()
    {
        var data = new TheoryData<string, LanguageMgr.LanguageEnum>();
        foreach (var panel in Panels)
            foreach (var language in Enum.GetValues<LanguageMgr.LanguageEnum>())
                data.Add(panel, language);
        return data;
    }

    /// <summary>
    /// Four sizes per panel, so the ten panels give forty cases.
    /// </summary>
    public static TheoryData<string, int, int> PanelsOnEveryScreen()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var panel in Panels)
            foreach (var (w, h) in new[] { (540, 960), (1080, 1920), (720, 1560), (768, 1024) })
                data.Add(panel, w, h);
        return data;
    }

    private UIPanelBase Open(string name, int width = 540, int height = 960)
    {
        // The size is set before the scene loads, so the canvas and panel are laid out for it from
        // the start.
        _game.Host.Resize(width, height);
        _game.Host.Runtime.Scenes.LoadNow("Main");
        _game.Host.Step();
        // The main menu is already the current panel once the scene has run a frame. The others
        // are opened here, and need their own Show call.
        var panel = name == "MainPanel" ? UIMgr.Instance.CurrentUI! : UIMgr.ShowUI(name)!;
        if (name != "MainPanel")
            panel.Show();
        _game.Host.RunFor(1);
        Assert.Equal(name, panel.UIPanelName);
        return panel;
    }

    /// <summary>The pieces laid out side by side: a card's children, or the menu's, without the backgrounds behind them.</summary>
    private static List<RectTransform> Blocks(UIPanelBase panel)
    {
        // Panels without a card have their pieces directly under Content.
        var holder = panel.Transform.Find("Content/Card") ?? panel.Transform.Find("Content")!;
        // Inactive pieces are not on screen, and Bg and Glow lie behind the rest, so counting them
        // would report overlaps that are intended.
        return holder.Children.Where(c => c.GameObject.ActiveSelf && c.Name is not ("Bg" or "Glow")).Cast<RectTransform>().ToList();
    }

    [Theory]
    [MemberData(nameof(PanelsInEveryLanguage))]
    public void Every_caption_is_whole_and_drawable(string name, LanguageMgr.LanguageEnum language)
    {
        // The language is chosen before the panel exists, so its captions are filled in that
        // language as it opens.
        SetModel.Instance.SetLanguage(language);
        var panel = Open(name);
        var texts = panel.GetComponentsInChildren<Text>().Where(t => t.Value.Length > 0).ToList();
        Assert.NotEmpty(texts);
        // Width is checked along with height for single-line captions; one that wraps to two or
        // more lines is excluded from that stricter check.
        foreach (var text in texts)
            CaptionChecks.ShowsInFull(text, $"{name}/{text.Name} \"{text.Value}\"", widthAndHeight: text.LineCount < 2);
        foreach (var pair in panel.GetComponentsInChildren<IconLabel>())
            CaptionChecks.SitTogetherInTheMiddle(pair);
    }

    [Theory]
    [MemberData(nameof(PanelsOnEveryScreen))]
    public void The_pieces_keep_apart_and_stay_on_the_screen(string name, int width, int height)
    {
        var panel = Open(name, width, height);
        var blocks = Blocks(panel).Select(b => (b.Name, Bounds: UIConversions.ScreenBounds(b))).ToList();
        // Demanding at least three blocks keeps the loops below from passing on an empty or nearly
        // empty list.
        Assert.True(blocks.Count >= 3, $"{name}: {blocks.Count} blocks");
        for (int i = 0; i < blocks.Count; i++)
        {
            var b = blocks[i].Bounds;
            Assert.True(b.X >= 0 && b.Y >= 0 && b.XMax <= Screen.Width && b.YMax <= Screen.Height,
                $"{name}/{blocks[i].Name} {b} leaves the {Screen.Width}x{Screen.Height} screen");
            // Starting at i + 1 compares each pair once and never a block with itself.
            for (int j = i + 1; j < blocks.Count; j++)
            {
                var overlap = b.Intersect(blocks[j].Bounds);
                // An overlap needs both a positive width and a positive height, so blocks that
                // merely share an edge pass.
                Assert.True(overlap.Width <= 0 || overlap.Height <= 0, $"{name}: {blocks[i].Name} overlaps {blocks[j].Name}");
            }
        }
    }
}
