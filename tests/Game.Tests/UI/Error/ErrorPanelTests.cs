/*
 * Spoils a file in a copy of the packaged content, starts the game on that copy and checks which
 * fault the error panel names and which way out it offers. Each test passes its spoiling action to
 * the host, loads the boot scene and runs simulated time before reading ErrorPanel.Current. Boot
 * covers faults that show during the start; the two track tests build the host themselves, because
 * their fault must wait until Level_1 is requested. The buttons are then invoked to check that the
 * game quits, returns to the menu or ends on a second panel.
 */
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Platform;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Frame.Boot;
using CheckpointRush.Game.Tests.TestSupport;
using CheckpointRush.Game.UI;
using CheckpointRush.Game.UI.Error;
using CheckpointRush.Game.UI.Main;

namespace CheckpointRush.Game.Tests.UI.Error;

/// <summary>Broken content in a copy of the packaged data: the error panel, never a blank screen.</summary>
public sealed class ErrorPanelTests : IDisposable
{
    /// <summary>
    /// Null until a test builds its host. xUnit makes a new instance of the class for each case and
    /// disposes it afterwards, so no host outlives its case, and Dispose accepts a case that failed
    /// before it had one.
    /// </summary>
    private GameTestHost? _game;

    public void Dispose() => _game?.Dispose();

    private static void Truncate(string path, int bytes)
    {
        // Keeps the first bytes of the file. A count above the file's size makes the range throw,
        // so the test fails here instead of running on an unspoilt file.
        var all = File.ReadAllBytes(path);
        File.WriteAllBytes(path, all[..bytes]);
    }

    /// <summary>
    /// Multiline lets ^ and $ match at each line, so a pattern can pick out one whole row. In .NET
    /// $ stands only before a line feed, so these patterns need tables without carriage returns. A
    /// pattern that finds nothing leaves the text as it was.
    /// </summary>
    private static void Replace(string path, string pattern, string with) =>
        File.WriteAllText(path, System.Text.RegularExpressions.Regex.Replace(File.ReadAllText(path), pattern, with,
            System.Text.RegularExpressions.RegexOptions.Multiline));

    private static string Datas(string packaged, string file) => Path.Combine(packaged, "DownLoad", "Datas", file);

    private ErrorPanel Boot(Action<string> breakCopy)
    {
        // The action receives the root of the content copy and does its damage before the boot
        // scene loads.
        _game = GameTestHost.WithContent(breakCopy);
        _game.Host.Runtime.Scenes.LoadNow(GameBootstrap.BootScene);
        _game.Host.RunFor(1.5, 0.02f);
        // IsType also fails on null, so a boot that raises no panel stops the test here and
        // callers get a live panel.
        return Assert.IsType<ErrorPanel>(ErrorPanel.Current);
    }

    /// <summary>
    /// Finds a button by its object name below "Card", so renaming either in the panel breaks these
    /// tests.
    /// </summary>
    private static Button ButtonOf(ErrorPanel panel, string name) =>
        Assert.IsType<Button>(panel.Transform.Find("Card/" + name)!.GameObject.GetComponent<Button>());

    // Each shipped table with one line spoilt, and the line the panel must name.
    [Theory]
    [InlineData("LevelConfig.txt", "^TargetNum=3$", "TargetNum=lots", 4)]
    [InlineData("LevelConfig.txt", "^AINum=1$", "AINum 1", 5)]
    [InlineData("InitConfig.txt", "^MaxSpeed=28$", "MaxSpeed=fast", 3)]
    [InlineData("InitConfig.txt", "^AIConfig=.*$", "AIConfig=18,36", 11)]
    [InlineData("RankConfig.txt", "^Score=50$", "Score=-5", 8)]
    [InlineData("RankConfig.txt", "^ID=2$", "ID=1", 7)]
    [InlineData("Language.txt", "^English=GO!$", "", 1)]
    public void A_broken_table_stops_the_boot_on_the_panel_with_its_file_and_line(string table, string line, string with, int expectedLine)
    {
        var panel = Boot(p => Replace(Datas(p, table), line, with));
        // The fault names the file relative to the content root with forward slashes, unlike the
        // disk path that Datas builds with the platform's separator.
        Assert.Equal("DownLoad/Datas/" + table, panel.Fault.File);
        Assert.Equal(expectedLine, panel.Fault.Line);
        // Reflection wraps what an invoked member throws in TargetInvocationException; the player
        // must be shown the cause and not that wrapper.
        Assert.DoesNotContain("TargetInvocationException", panel.Fault.Detail);
        Assert.False(panel.OffersMenu);

        // Two more simulated seconds show that no later step of the boot carries on to the menu
        // behind the panel.
        _game!.Host.RunFor(2, 0.02f);
        Assert.Equal(GameBootstrap.BootScene, _game.Host.Runtime.Scenes.ActiveScene.Name); // never the menu

        ButtonOf(panel, "BtnQuit").OnClick.Invoke();
        Assert.True(Application.QuitRequested);
        Assert.Equal(ErrorPanel.QuitExitCode, Application.ExitCode);
    }

    [Fact]
    public void A_missing_language_table_is_named_and_the_panel_speaks_english()
    {
        var panel = Boot(p => File.Delete(Datas(p, "Language.txt")));
        Assert.Equal("DownLoad/Datas/Language.txt", panel.Fault.File);
        // Passing true takes in inactive texts too, so a caption that is still hidden is checked
        // as well.
        var texts = panel.GameObject.GetComponentsInChildren<Text>(true).Select(t => t.Value).ToArray();
        Assert.Contains("Quit", texts);
        Assert.DoesNotContain(texts, t => t.StartsWith("no id", StringComparison.Ordinal));
    }

    [Fact]
    public void A_truncated_track_scene_keeps_the_menu_behind_the_panel_and_leads_back_to_it()
    {
        // The cut scene file does no harm until the track loads, so the boot below has to reach
        // the menu without a panel.
        _game = GameTestHost.WithContent(p => Truncate(Path.Combine(p, "Scenes", "Level_1.scene"), 3000));
        var scenes = _game.Host.Runtime.Scenes;
        // A returning player: no consent panel between the boot and the menu.
        UserModel.Instance.UpdateAgreePrivacy();
        scenes.LoadNow(GameBootstrap.BootScene);
        _game.Host.RunFor(1.5, 0.02f);
        Assert.Null(ErrorPanel.Current);
        Assert.Equal(MainCtrl.SceneName, scenes.ActiveScene.Name);

        scenes.RequestLoad("Level_1");
        // The request is followed by a frame before the panel is looked for, unlike LoadNow, which
        // the boot uses.
        _game.Host.Step();

        var panel = Assert.IsType<ErrorPanel>(ErrorPanel.Current);
        Assert.Equal("Scenes/Level_1.scene", panel.Fault.File);
        // The line depends on where the cut falls in the scene's text, so the test asks only that
        // there is one.
        Assert.NotNull(panel.Fault.Line);
        Assert.True(panel.OffersMenu);
        // The failed load must leave the menu's scene active, or there would be nothing to go back
        // to.
        Assert.Equal(MainCtrl.SceneName, scenes.ActiveScene.Name);

        ButtonOf(panel, "BtnBack").OnClick.Invoke();
        _game.Host.RunFor(1, 0.02f);
        Assert.Null(ErrorPanel.Current);
        Assert.IsType<MainPanel>(UIMgr.Instance.CurrentUI);
        Assert.False(Application.QuitRequested);
    }

    [Fact]
    public void A_corrupt_image_in_a_track_leaves_the_way_back_to_a_working_menu()
    {
        _game = GameTestHost.WithContent(p => Truncate(Path.Combine(p, "Textures", "water.png"), 120));
        var scenes = _game.Host.Runtime.Scenes;
        UserModel.Instance.UpdateAgreePrivacy();
        scenes.LoadNow(GameBootstrap.BootScene);
        _game.Host.RunFor(1.5, 0.02f);
        scenes.RequestLoad("Level_1");
        _game.Host.Step();

        var panel = Assert.IsType<ErrorPanel>(ErrorPanel.Current);
        Assert.Equal("Textures/water.png", panel.Fault.File);
        // The file is still there and can be opened, so the detail has to blame its content.
        Assert.Contains("not a readable image", panel.Fault.Detail);
        Assert.True(panel.OffersMenu);

        ButtonOf(panel, "BtnBack").OnClick.Invoke();
        _game.Host.RunFor(1, 0.02f);
        Assert.Null(ErrorPanel.Current);
        Assert.IsType<MainPanel>(UIMgr.Instance.CurrentUI);
    }

    [Fact]
    public void A_corrupt_image_the_menu_needs_too_ends_on_the_panel_without_a_way_back()
    {
        var panel = Boot(p => Truncate(Path.Combine(p, "UI", "Icons", "icon_flag.png"), 120));
        Assert.Equal("UI/Icons/icon_flag.png", panel.Fault.File);
        Assert.True(panel.OffersMenu); // the title card broke; the menu's scene itself loads

        // Going back loads the menu, which needs the same icon and breaks again. The second panel
        // must drop the menu button, or the player could go round in this loop without end.
        ButtonOf(panel, "BtnBack").OnClick.Invoke();
        _game!.Host.RunFor(1, 0.02f);

        Assert.Equal(MainCtrl.SceneName, _game.Host.Runtime.Scenes.ActiveScene.Name);
        var again = Assert.IsType<ErrorPanel>(ErrorPanel.Current);
        Assert.False(again.OffersMenu);
    }
}
