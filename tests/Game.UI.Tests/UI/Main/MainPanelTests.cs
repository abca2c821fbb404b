/*
 * Checks what the main menu shows from the player and level models and where its buttons lead. A
 * test that needs a certain state sets the models before MenuRig.Main brings the menu up, and
 * calls Main again to see the menu after a change. Press then works a button, and the outcome is
 * read from the current panel, from the scenes requested or loaded, and from the values kept in
 * PlayerPrefs. The free run and the pass are stored under keys that end in the day, so a new day
 * starts without them.
 */
using CheckpointRush.Engine.Prefs;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Assets;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Race;
using CheckpointRush.Game.UI;
using CheckpointRush.Game.UI.Endless;
using CheckpointRush.Game.UI.Main;
using CheckpointRush.Game.UI.Settings;
using CheckpointRush.Game.UI.Share;

namespace CheckpointRush.Game.Tests.UI.Main;

/// <summary>The main menu over the main scene: what it shows, and where each button leads.</summary>
public sealed class MainPanelTests : IDisposable
{
    private readonly MenuRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Builds the expected line from the same model and language table the game uses, so the tests
    /// hold when ranks or texts in the tables change.
    /// </summary>
    private static string RankLine(int score)
    {
        var player = PlayerModel.Instance;
        int rank = player.GetRank(score);
        return LanguageMgr.GetLanguageText(player.GetRankDescByRank(rank)).Replace("{0}", rank.ToString());
    }

    [Fact]
    public void On_a_first_start_the_best_score_shows_at_once_with_its_rank()
    {
        PlayerModel.Instance.UpdateHighestScore(740);
        // After the restart the score has to come from storage; the day is then set before the
        // menu opens.
        _rig.Game.Restart();
        Global.s_CurTimestampDay = "2026-03-14";

        var menu = _rig.Main();

        Assert.False(menu.m_UpdateScoreing);
        Assert.Equal("740", menu.txtHighestScore!.Value);
        Assert.Equal(RankLine(740), menu.txtBest!.Value);
        Assert.False(menu.goNewBest!.ActiveSelf);
    }

    [Fact]
    public void A_new_best_counts_in_over_one_second_and_the_next_visit_shows_it_at_once()
    {
        var player = PlayerModel.Instance;
        player.UpdateHighestScore(100);
        // A last score of 100 against a best of 2100 is what makes the menu count up.
        player.LastScore = 100;
        player.UpdateHighestScore(2100);

        var menu = _rig.Main(); // half a second in
        Assert.True(menu.m_UpdateScoreing);
        Assert.True(menu.goNewBest!.ActiveSelf);
        // Halfway from 100 to 2100 is 1100; the range allows about a tenth of a second either way.
        int halfway = int.Parse(menu.txtHighestScore!.Value);
        Assert.InRange(halfway, 900, 1300);
        // Already caught up while the count still runs, so the next visit sees no difference and
        // shows the score at once.
        Assert.Equal(2100, player.LastScore);

        // At 0.95 s the count still runs; the next 0.1 s takes it past one second.
        _rig.RunFor(0.45);
        Assert.True(menu.m_UpdateScoreing);
        _rig.RunFor(0.1);
        Assert.False(menu.m_UpdateScoreing);
        Assert.Equal("2100", menu.txtHighestScore.Value);
        Assert.Equal(RankLine(2100), menu.txtBest!.Value);

        var again = _rig.Main();
        Assert.False(again.m_UpdateScoreing);
        Assert.Equal("2100", again.txtHighestScore!.Value);
        Assert.False(again.goNewBest!.ActiveSelf);
    }

    [Fact]
    public void The_level_texts_show_the_numbered_level_Start_plays_even_after_an_endless_run()
    {
        var levels = LevelModel.Instance;
        levels.m_CurrentLevelID = levels.m_Levels[2].ID;
        // The endless mode must not affect the texts, which go by m_CurrentLevelID.
        levels.SetBattleModel(BattleModel.Endless);

        var menu = _rig.Main();

        Assert.Equal($"Level {levels.m_Levels[2].ID}", menu.txtLevelProgress1!.Value);
        Assert.Contains(levels.m_Levels[2].TargetNum.ToString(), menu.txtLevelProgress2!.Value);
    }

    [Fact]
    public void Start_parks_the_menu_and_loads_the_numbered_level()
    {
        var menu = _rig.Main();
        var levels = LevelModel.Instance;
        // When the current ID matches no level, the last level in the list is the one expected to
        // load.
        string scene = (levels.GetLevelByID(levels.m_CurrentLevelID) ?? levels.m_Levels[^1]).SceneName;

        _rig.Press(menu.btnStart!);
        _rig.WaitForScene(scene);

        Assert.Equal(BattleModel.General, BattleManager.s_BattleModel);
        // Parked means moved under UIHide and kept, not destroyed.
        Assert.Same(UIMgr.Instance.UIHide, menu.Transform.Parent);
        Assert.True(levels.OpenEndlessLevel);
    }

    [Fact]
    public void Endless_uses_the_free_run_once_then_opens_the_gate_unless_the_pass_is_held()
    {
        var menu = _rig.Main();
        Assert.True(menu.goEndlessFree!.ActiveSelf);

        _rig.Press(menu.btnEndless!);
        _rig.WaitForScene(LevelModel.EndlessSceneName);
        Assert.Equal(BattleModel.Endless, BattleManager.s_BattleModel);
        Assert.False(LevelModel.Instance.OpenEndlessLevel);
        // Stored as text under the day's key; the empty default would show that nothing was
        // written.
        Assert.Equal("false", PlayerPrefs.GetString(LevelModel.OpenEndlessKeyPrefix + "2026-03-14", ""));

        menu = _rig.Main();
        Assert.False(menu.goEndlessFree.ActiveSelf);
        Assert.True(menu.goEndlessLock!.ActiveSelf);
        _rig.Press(menu.btnEndless!);
        Assert.NotNull(MenuRig.Current<EndlessPanel>());
        Assert.Empty(_rig.Scenes.Requests);

        // Today's pass earned elsewhere: straight in again.
        for (int i = 0; i < PlayerModel.Instance.DayRemoveAdNum; i++)
            PlayerModel.Instance.GetDayRemoveAdTime();
        // Main is called again so that the menu takes in the pass just earned.
        menu = _rig.Main();
        Assert.False(menu.goEndlessLock.ActiveSelf);
        _rig.Press(menu.btnEndless!);
        Assert.Equal([LevelModel.EndlessSceneName], _rig.Scenes.Requests);
    }

    [Fact]
    public void On_the_next_day_the_free_run_is_open_again_and_the_pass_starts_over()
    {
        var player = PlayerModel.Instance;
        LevelModel.Instance.UpdateOpenEndlessLevel(false);
        player.GetDayRemoveAdTime();
        // Starts at 1 because one video was counted above: with a pass of 3, two more calls
        // complete it.
        for (int i = 1; i < player.DayRemoveAdNum; i++)
            player.GetDayRemoveAdTime();
        Assert.True(player.DayRemoveAd);

        // The app clock moves on a day, and its day check tells the player model.
        Global.s_CurTimestampDay = "2026-03-15";
        // The day string has to change first, so that the model finds a new day here.
        player.UpdateDay();

        Assert.True(LevelModel.Instance.OpenEndlessLevel);
        Assert.False(player.DayRemoveAd);
        Assert.Equal(0, player.DayRemoveAdTime);
        // Yesterday's keys keep yesterday's values.
        Assert.Equal("true", PlayerPrefs.GetString(PlayerModel.DayRemoveAdKeyPrefix + "2026-03-14", ""));
        Assert.Equal(player.DayRemoveAdNum, PlayerPrefs.GetInt(PlayerModel.DayRemoveAdTimeKeyPrefix + "2026-03-14", 0));

        var menu = _rig.Main();
        Assert.True(menu.goEndlessFree!.ActiveSelf);
        _rig.Press(menu.btnEndless!);
        Assert.Equal([LevelModel.EndlessSceneName], _rig.Scenes.Requests);
        // Using the free run writes under the new day's key.
        Assert.Equal("false", PlayerPrefs.GetString(LevelModel.OpenEndlessKeyPrefix + "2026-03-15", ""));
    }

    [Theory]
    [InlineData(nameof(MainPanel.btnSet), SettingPanel.UIName)]
    [InlineData(nameof(MainPanel.btnShare), SharePanel.UIName)]
    public void Settings_and_share_open_their_panel_over_the_menu(string button, string panel)
    {
        var menu = _rig.Main();
        _rig.Press(ButtonOf(menu, button));

        Assert.Equal(panel, UIMgr.Instance.CurrentUI!.UIPanelName);
        // LastUI keeps hold of the menu behind the panel, which is what closing returns to.
        Assert.Same(menu, UIMgr.Instance.CurrentUI.LastUI);
        Assert.Empty(_rig.Scenes.Requests);
    }

    [Theory]
    [InlineData(nameof(MainPanel.btnChallenge))]
    [InlineData(nameof(MainPanel.btnZhuanPan))]
    [InlineData(nameof(MainPanel.btnRank))]
    [InlineData(nameof(MainPanel.btnShop))]
    [InlineData(nameof(MainPanel.btnCoins))]
    [InlineData(nameof(MainPanel.btnDiamond))]
    public void The_feedback_only_buttons_click_and_dip_and_change_nothing(string button)
    {
        var menu = _rig.Main();
        var target = ButtonOf(menu, button);
        const string click = "Audio/" + UIPanelBase.CommonClickSoundName;
        int clicks = AssetMgr.GetLoadCount(click);
        var at = UIConversions.WorldToScreenPoint(target.Transform.Position);

        // Tapped directly and followed in small steps, because the dip is gone once the press
        // animation ends; 0.05 s falls inside it.
        _rig.Host.Tap(at.X, at.Y);
        _rig.RunFor(0.05);
        Assert.True(target.Transform.LocalScale.X < 0.95f, "no press animation");
        _rig.RunFor(0.3);

        Assert.True(AssetMgr.GetLoadCount(click) > clicks, "no click sound");
        Assert.Equal(1f, target.Transform.LocalScale.X, 3);
        Assert.Same(menu, UIMgr.Instance.CurrentUI);
        Assert.Empty(_rig.Scenes.Requests);
        Assert.Equal("Main", SceneManager.ActiveScene.Name);
    }

    /// <summary>
    /// Reads the public button field named by the test data; a name with no such field throws.
    /// </summary>
    private static Button ButtonOf(MainPanel menu, string field) =>
        (Button)typeof(MainPanel).GetField(field)!.GetValue(menu)!;
}
