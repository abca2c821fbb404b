/*
 * Checks the player's best score, the rank lookup, the tuning values and the ad-free day pass. Two
 * small tables are supplied, so the expected numbers can be read off the constants below. Events
 * from UIDispatcher are collected in a list, and PlayerPrefs is read directly to see what was
 * stored. Daily values are kept under keys ending in the global day, so the day is set before the
 * model is first used and again after a restart.
 */
using CheckpointRush.Engine.Prefs;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Tests.TestSupport;

namespace CheckpointRush.Game.Tests.Data;

public sealed class PlayerModelTests : IDisposable
{
    private const string Day = "2024-05-01";
    private const string NextDay = "2024-05-02";

    // Scores start above 0 so a score below the first row can be asked for.
    private const string Ranks =
        "[0]\nID=1\nScore=10\nRank=2\n" +
        "[1]\nID=2\nScore=100\nRank=30\n" +
        "[2]\nID=3\nScore=500\nRank=75\n" +
        "[3]\nID=4\nScore=2000\nRank=99\n";

    // Every value distinct, so a field read from the wrong column shows.
    private const string Tuning =
        "[0]\nID=0\nMaxSpeed=21\nAddSpeed=42\nRigDrag=1.5\nCameraF=0.07\nCameraH=66\nScale=0.9\nAdBattleTime=4\n" +
        "AdBattleSpeed=11,22,0.3,6\nAIConfig=17,35,0.5,190,1.1\nRemoveAdNum=3\n";

    private readonly GameTestHost _game = GameTestHost.WithTables((RankConfigData.TableFile, Ranks), (InitConfigData.TableFile, Tuning));
    private readonly List<string> _uiEvents = new();

    public PlayerModelTests()
    {
        Global.s_CurTimestampDay = Day;
        Listen();
    }

    public void Dispose() => _game.Dispose();

    private static PlayerModel Model => PlayerModel.Instance;

    /// <summary>
    /// Listeners are added to the dispatcher instance of the moment, so Restart calls this again.
    /// The list itself is kept, and events from before a restart stay in it.
    /// </summary>
    private void Listen()
    {
        UIDispatcher.Instance.AddEventListener(GameConst.NewHighestScore, _ => _uiEvents.Add(GameConst.NewHighestScore));
        UIDispatcher.Instance.AddEventListener(GameConst.UpdateDayRemoveAd, _ => _uiEvents.Add(GameConst.UpdateDayRemoveAd));
    }

    private void Restart(string day = Day)
    {
        _game.Restart();
        Global.s_CurTimestampDay = day;
        Listen();
    }

    [Fact]
    public void Tuning_comes_from_the_first_row_of_the_table()
    {
        var m = Model;

        Assert.Equal((21f, 42f, 1.5f, 0.07f, 66f, 0.9f, 4f, 3),
            (m.MaxSpeed, m.AddSpeed, m.RigDrag, m.CameraF, m.CameraH, m.Scale, m.AdBattleTime, m.DayRemoveAdNum));
        Assert.Equal([11f, 22f, 0.3f, 6f], m.AdBattleSpeed);
        Assert.Equal([17f, 35f, 0.5f, 190f, 1.1f], m.AiConfig);
        // Scores keep the order of the table, and m_RankDic maps a row's score to its rank, so 500
        // gives 75.
        Assert.Equal([10, 100, 500, 2000], m.m_RankScore);
        Assert.Equal(75, m.m_RankDic[500]);
    }

    [Fact]
    public void Fresh_install_has_no_best_score_and_no_pass()
    {
        Assert.Equal((0, 0, false, 0), (Model.HighestScore, Model.LastScore, Model.DayRemoveAd, Model.DayRemoveAdTime));
    }

    /// <summary>
    /// The first row whose score is at least the given one decides: for 101 the rows 10 and 100 are
    /// too low, so 500 gives rank 75. Past 2000 no row qualifies and the last one is used.
    /// </summary>
    [Theory]
    [InlineData(-5, 2)]         // below the first row
    [InlineData(0, 2)]
    [InlineData(10, 2)]         // equal to a row's score: that row
    [InlineData(11, 30)]
    [InlineData(100, 30)]
    [InlineData(101, 75)]
    [InlineData(1999, 99)]
    [InlineData(2000, 99)]
    [InlineData(2001, 99)]      // above the last row: the last row
    [InlineData(int.MaxValue, 99)]
    public void RankIsThatOfTheFirstRowReachingTheScore(int score, int rank)
    {
        Assert.Equal(rank, Model.GetRank(score));
    }

    /// <summary>
    /// Upper bounds belong to their band: 30, 60, 80 and 98 are the last ranks of the first four
    /// texts, and the fifth begins at 99.
    /// </summary>
    [Theory]
    [InlineData(0, 45)]
    [InlineData(30, 45)]
    [InlineData(31, 46)]
    [InlineData(60, 46)]
    [InlineData(61, 47)]
    [InlineData(80, 47)]
    [InlineData(81, 48)]
    [InlineData(98, 48)]
    [InlineData(99, 49)]
    [InlineData(100, 49)]
    public void Rank_description_text_by_band(int rank, int textId)
    {
        Assert.Equal(textId, Model.GetRankDescByRank(rank));
    }

    [Fact]
    public void A_new_best_is_stored_and_announced_once()
    {
        Model.UpdateHighestScore(120);

        Assert.Equal(120, Model.HighestScore);
        Assert.Equal(120, PlayerPrefs.GetInt("PlayerModel_HighestScore"));
        Assert.Equal([GameConst.NewHighestScore], _uiEvents);
        Assert.Equal(0, Model.LastScore); // the menu moves it up when it has shown the new best

        Restart();
        // LastScore was 0 before the restart; a new model starts it at the stored best.
        Assert.Equal((120, 120), (Model.HighestScore, Model.LastScore));
    }

    [Theory]
    [InlineData(120)]
    [InlineData(119)]
    [InlineData(0)]
    public void A_score_not_above_the_best_changes_nothing(int score)
    {
        Model.UpdateHighestScore(120);
        // Drops the event raised by the first update, so the empty list below speaks for the
        // second call alone.
        _uiEvents.Clear();

        Model.UpdateHighestScore(score);

        Assert.Equal(120, Model.HighestScore);
        Assert.Equal(120, PlayerPrefs.GetInt("PlayerModel_HighestScore"));
        Assert.Empty(_uiEvents);
    }

    [Fact]
    public void Videos_earn_the_day_pass_and_stop_counting_at_the_target()
    {
        // RemoveAdNum is 3 in the table, so two videos leave the pass unearned.
        Model.GetDayRemoveAdTime();
        Model.GetDayRemoveAdTime();
        Assert.Equal((2, false), (Model.DayRemoveAdTime, Model.DayRemoveAd));
        // The pass key is written when the pass is earned, not while videos are still being
        // counted.
        Assert.False(PlayerPrefs.HasKey("DayRemoveAd" + Day));

        Model.GetDayRemoveAdTime();
        Assert.Equal((3, true), (Model.DayRemoveAdTime, Model.DayRemoveAd));

        Model.GetDayRemoveAdTime();
        Assert.Equal((3, true), (Model.DayRemoveAdTime, Model.DayRemoveAd));
        Assert.Equal(3, PlayerPrefs.GetInt("DayRemoveAdTime" + Day));
        Assert.Equal("true", PlayerPrefs.GetString("DayRemoveAd" + Day));
        // The fourth call changes neither count nor pass but still raises the event, giving 4
        // events for a count of 3.
        Assert.Equal(Enumerable.Repeat(GameConst.UpdateDayRemoveAd, 4), _uiEvents);
    }

    [Fact]
    public void Daily_counters_are_read_for_the_day_of_start()
    {
        Model.GetDayRemoveAdTime();
        Model.GetDayRemoveAdTime();

        Restart();
        Assert.Equal((2, false), (Model.DayRemoveAdTime, Model.DayRemoveAd));

        // The next day has keys of its own with nothing stored, so both values start from their
        // defaults while the first day's 2 videos stay behind.
        Restart(NextDay);
        Assert.Equal((0, false), (Model.DayRemoveAdTime, Model.DayRemoveAd));
    }

    [Fact]
    public void Day_change_clears_the_pass_under_the_new_day_and_reopens_endless()
    {
        // Three calls, the target from the table, earn the pass for the first day.
        for (int i = 0; i < Model.DayRemoveAdNum; i++)
            Model.GetDayRemoveAdTime();
        LevelModel.Instance.UpdateOpenEndlessLevel(false);

        // The day must change before UpdateDay, which writes the cleared values under the keys of
        // the current day.
        Global.s_CurTimestampDay = NextDay;
        Model.UpdateDay();

        Assert.Equal((0, false), (Model.DayRemoveAdTime, Model.DayRemoveAd));
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal((0, "false"), (PlayerPrefs.GetInt("DayRemoveAdTime" + NextDay, -1), PlayerPrefs.GetString("DayRemoveAd" + NextDay)));
        // The old day's keys are left as they were.
        Assert.Equal((3, "true"), (PlayerPrefs.GetInt("DayRemoveAdTime" + Day), PlayerPrefs.GetString("DayRemoveAd" + Day)));
        // UpdateDay also reaches into LevelModel and reopens the endless run that was closed
        // above.
        Assert.True(LevelModel.Instance.OpenEndlessLevel);
        Assert.Equal("true", PlayerPrefs.GetString("OpenEndlessLevel" + NextDay));

        // Counting goes on under the new day.
        Model.GetDayRemoveAdTime();
        Assert.Equal(1, PlayerPrefs.GetInt("DayRemoveAdTime" + NextDay));
    }

    [Fact]
    public void Player_name_is_stored_but_not_read_back_at_start()
    {
        Model.ChangePlayerName("Mei");
        Assert.Equal("Mei", Model.PlayerName);
        Assert.Equal("Mei", PlayerPrefs.GetString("PLAYERMODEL_PLAYERNAME"));

        Restart();
        // The empty name is the expected result here even though the preference store outlives the
        // restart.
        Assert.Equal("", Model.PlayerName);
    }
}
