using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Race;
using CheckpointRush.Game.Tests.UI.Support;
using CheckpointRush.Game.UI;
using CheckpointRush.Game.UI.Result;
using CheckpointRush.Game.UI.Style;

namespace CheckpointRush.Game.Tests.UI.Result;

/// <summary>
/// The revive and result templates in every language and on a phone and a tablet screen:
/// every caption in full with every glyph, no caption or button on top of another, nothing
/// off the screen.
/// </summary>
public sealed class ResultContentTests
{
    public enum Screen
    {
        Revive,
        Win,
        LevelLoss,
        EndlessLoss,
    }

    public static TheoryData<Screen, LanguageMgr.LanguageEnum, int, int> Cases()
    {
        var data = new TheoryData<Screen, LanguageMgr.LanguageEnum, int, int>();
        foreach (var screen in Enum.GetValues<Screen>())
            foreach (var language in Enum.GetValues<LanguageMgr.LanguageEnum>())
                foreach (var (w, h) in new[] { (540, 960), (1536, 2048) })
                    data.Add(screen, language, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_caption_shows_in_full_and_nothing_overlaps_or_leaves_the_screen(Screen screen, LanguageMgr.LanguageEnum language, int width, int height)
    {
        using var ui = new UITestGame();
        ui.Host.Resize(width, height);
        SetModel.Instance.SetLanguage(language);
        var panel = Open(screen);
        // Past the show animation and the count-up: the longest numbers are on screen.
        ui.Host.RunFor(2.5);

        var texts = panel.GetComponentsInChildren<Text>().Where(Visible).ToList();
        var buttons = panel.GetComponentsInChildren<Button>().Where(b => Visible(b)).ToList();
        Assert.NotEmpty(buttons);
        var screenRect = new UIRect(0, 0, width, height);
        foreach (var text in texts)
            CaptionChecks.ShowsInFull(text);

        // Captions and buttons: each its own place (a button's own caption and icon are part of it).
        var blocks = texts.Where(t => t.GetComponentInParent<Button>() is null).Select(t => (Component)t).Concat(buttons).ToList();
        foreach (var block in blocks)
            Assert.True(Inside(Bounds(block), screenRect), $"{block.Name} {Bounds(block)} is off the {width}x{height} screen");
        for (int i = 0; i < blocks.Count; i++)
        {
            for (int j = i + 1; j < blocks.Count; j++)
            {
                var overlap = Bounds(blocks[i]).Intersect(Bounds(blocks[j]));
                Assert.True(overlap.Width <= 0.5f || overlap.Height <= 0.5f, $"{blocks[i].Name} overlaps {blocks[j].Name}");
            }
        }
        foreach (var pair in panel.GetComponentsInChildren<IconLabel>().Where(Visible))
            CaptionChecks.SitTogetherInTheMiddle(pair);

        // What a button or a well holds stays on it.
        var paired = panel.GetComponentsInChildren<IconLabel>().Select(p => p.Label).ToHashSet();
        foreach (var text in texts.Where(t => t.Transform.Parent?.GetComponent<Image>() is not null && !paired.Contains(t)))
        {
            var holder = text.Transform.Parent!;
            Assert.True(Inside(Bounds(text), Bounds(holder.GetComponent<Image>()!)), $"{text.Name} spills out of {holder.Name}");
        }
    }

    private static UIPanelBase Open(Screen screen)
    {
        BattleManager.s_BattleModel = screen == Screen.EndlessLoss ? BattleModel.Endless : BattleModel.General;
        // The widest numbers the screens can show.
        PlayerModel.Instance.UpdateHighestScore(99999);
        var result = screen switch
        {
            Screen.Win => new OverPanelArgs(true, 12, 99999, 30, 30),
            Screen.EndlessLoss => new OverPanelArgs(false, LevelModel.EndlessLevelID, 99999, 0, 88),
            _ => new OverPanelArgs(false, 12, 99999, 30, 29),
        };
        var panel = UIMgr.ShowUI(screen == Screen.Revive ? RevivePanel.UIName : OverPanel.UIName)!;
        panel.Show(result);
        return panel;
    }

    private static bool Visible(Component c) => c.GameObject.ActiveInHierarchy;

    private static UIRect Bounds(Component c) => UIConversions.ScreenBounds((RectTransform)c.Transform);

    private static bool Inside(UIRect inner, UIRect outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;
}
