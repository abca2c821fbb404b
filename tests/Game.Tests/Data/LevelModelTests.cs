/*
 * Covers level progress: the current level, the pass marks, the endless level and its daily
 * opening. LevelModel keeps progress in PlayerPrefs, so tests write keys or call the model,
 * restart the app on the same store, and compare what the new model reads. NextLevel and
 * SetBattleModel move the current level, and BattleManager's mode is checked to follow. The global
 * day is set before the model is read, because the key of the daily opening contains it.
 */
using CheckpointRush.Engine.Prefs;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Race;
using CheckpointRush.Game.Tests.TestSupport;

namespace CheckpointRush.Game.Tests.Data;

public sealed class LevelModelTests : IDisposable
{
    private const string Day = "2024-05-01";
    private readonly GameTestHost _game = new();

    public LevelModelTests() => Global.s_CurTimestampDay = Day;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Read through Instance on each use, so that after a restart the tests see the new model and
    /// not the old one.
    /// </summary>
    private static LevelModel Model => LevelModel.Instance;

    /// <summary>Restarts the app on the same preference store, on the given day.</summary>
    private void Restart(string day = Day)
    {
        _game.Restart();
        Global.s_CurTimestampDay = day;
    }

    [Fact]
    public void First_start_begins_at_the_first_level_with_nothing_passed()
    {
        Assert.Same(Model.m_Levels[0], Model.CurrentLevel);
        Assert.Equal(1, Model.m_CurrentLevelID);
        Assert.All(Model.m_Levels, l => Assert.False(l.Pass));
        Assert.All(Model.m_Levels, l => Assert.Equal(BattleModel.General, l.BattleModel));
        Assert.True(Model.OpenEndlessLevel);

        var endless = Model.EndlessLevel;
        Assert.Equal((10001, "Level_1", BattleModel.Endless, 0, 0, 0, false),
            (endless.ID, endless.SceneName, endless.BattleModel, endless.TargetNum, endless.AINum, endless.AdRebornNum, endless.Pass));
    }

    [Fact]
    public void Pass_and_progress_survive_a_restart()
    {
        // Passing and moving on are separate steps, stored under separate keys; the pass key ends
        // in the level ID.
        Model.PassLevel(Model.CurrentLevel);
        Model.NextLevel();
        Assert.Equal("true", PlayerPrefs.GetString("Level_PASS_1"));
        Assert.Equal(2, PlayerPrefs.GetInt("LevelModel_CurrentLevel_ID"));

        Restart();

        Assert.Equal(2, Model.CurrentLevel.ID);
        Assert.True(Model.GetLevelByID(1)!.Pass);
        Assert.False(Model.GetLevelByID(2)!.Pass);
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("True", false)]
    [InlineData("1", false)]
    [InlineData("", false)]
    public void Pass_reads_true_only_for_the_text_true(string stored, bool pass)
    {
        // Written before this test first uses the model, so no restart is needed.
        PlayerPrefs.SetString("Level_PASS_3", stored);
        PlayerPrefs.SetInt("Level_PASS_4", 1); // not a text: absent as a bool

        Assert.Equal(pass, Model.GetLevelByID(3)!.Pass);
        Assert.False(Model.GetLevelByID(4)!.Pass);
    }

    [Fact]
    public void Winning_the_last_level_moves_to_endless_and_keeps_the_stored_id()
    {
        int last = Model.m_Levels[^1].ID;
        // Storing the last ID directly saves playing through the levels before it.
        PlayerPrefs.SetInt("LevelModel_CurrentLevel_ID", last);
        Restart();
        Assert.Equal(last, Model.CurrentLevel.ID);

        Model.PassLevel(Model.CurrentLevel);
        Model.NextLevel();

        Assert.Same(Model.EndlessLevel, Model.CurrentLevel);
        Assert.Equal(BattleModel.Endless, BattleManager.s_BattleModel);
        Assert.Equal(last, PlayerPrefs.GetInt("LevelModel_CurrentLevel_ID"));
        // The ID in memory runs one past the end while the stored one stays at the last level.
        // General mode finds no level with that ID and falls back to the last one.
        Assert.Equal(last + 1, Model.m_CurrentLevelID);

        Model.SetBattleModel(BattleModel.General);
        Assert.Same(Model.m_Levels[^1], Model.CurrentLevel);
        Assert.Equal(BattleModel.General, BattleManager.s_BattleModel);
    }

    [Fact]
    public void Unknown_stored_id_starts_at_the_first_level_and_general_picks_the_last()
    {
        PlayerPrefs.SetInt("LevelModel_CurrentLevel_ID", 999);
        Restart();

        Assert.Same(Model.m_Levels[0], Model.CurrentLevel);
        // An ID without a level is kept as it is. The start falls back to the first level, but
        // choosing General mode falls back to the last.
        Assert.Equal(999, Model.m_CurrentLevelID);

        Model.SetBattleModel(BattleModel.General);
        Assert.Same(Model.m_Levels[^1], Model.CurrentLevel);
    }

    [Fact]
    public void Endless_level_is_reached_only_through_the_mode()
    {
        // The endless level is held apart from m_Levels, so a search by its ID finds nothing.
        Assert.Null(Model.GetLevelByID(10001));

        Model.SetBattleModel(BattleModel.Endless);
        Assert.Same(Model.EndlessLevel, Model.CurrentLevel);

        Model.SetBattleModel(BattleModel.General);
        Assert.Same(Model.m_Levels[0], Model.CurrentLevel);
    }

    [Fact]
    public void Pass_level_of_no_level_does_nothing()
    {
        Model.PassLevel(null);
        Assert.All(Model.m_Levels, l => Assert.False(l.Pass));
    }

    [Fact]
    public void Free_endless_run_is_per_day()
    {
        Model.UpdateOpenEndlessLevel(false);
        Assert.False(Model.OpenEndlessLevel);
        Assert.Equal("false", PlayerPrefs.GetString("OpenEndlessLevel" + Day));

        // A new day has no stored value under its key, so the run is open again; returning to the
        // first day finds the stored false.
        Restart("2024-05-02");
        Assert.True(Model.OpenEndlessLevel);

        Restart(Day);
        Assert.False(Model.OpenEndlessLevel);
    }

    [Fact]
    public void Following_levels_carry_their_table_values()
    {
        // Read straight from the table, so the expected values follow its contents when they
        // change.
        var table = new LevelConfigData();
        // Moving on does not require the current level to be passed.
        Model.NextLevel();
        var level = Model.CurrentLevel;

        Assert.Equal((2, table.GetSceneName(2), table.GetTargetNum(2), table.GetAINum(2), table.GetAdRebornNum(2)),
            (level.ID, level.SceneName, level.TargetNum, level.AINum, level.AdRebornNum));
    }
}
