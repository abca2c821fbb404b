/*
 * Feeds small handwritten tables to the config classes and checks what the getters return and
 * which texts are refused. WithTables takes pairs of file name and text, and the host has to exist
 * before the data class is built. Bad rank and level tables are refused in the constructor, while
 * a bad list in the init table surfaces only when its getter is called.
 */
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Tests.TestSupport;

namespace CheckpointRush.Game.Tests.Data;

public sealed class TableClassTests
{
    /// <summary>
    /// One row in the table format: its name in brackets, then a column per line. The two list
    /// columns are left out and the text ends in a line break, so each test can append its own.
    /// </summary>
    private const string InitRow = "[0]\nID=0\nMaxSpeed=28\nAddSpeed=48\nRigDrag=1.2\nCameraF=0.06\nCameraH=80\nScale=0.8\nAdBattleTime=5\nRemoveAdNum=3\n";

    [Fact]
    public void Init_config_getters_read_their_columns()
    {
        using var game = GameTestHost.WithTables((InitConfigData.TableFile, InitRow + "AdBattleSpeed=10,20,0.2,5\nAIConfig=18,36,0,200,1.2"));
        var t = new InitConfigData();

        // The eight numbers all differ, so a getter that reads the wrong column is noticed.
        Assert.Equal((28f, 48f, 1.2f, 0.06f, 80f, 0.8f, 5f, 3),
            (t.GetMaxSpeed(0), t.GetAddSpeed(0), t.GetRigDrag(0), t.GetCameraF(0), t.GetCameraH(0), t.GetScale(0), t.GetAdBattleTime(0), t.GetRemoveAdNum(0)));
        Assert.Equal([10f, 20f, 0.2f, 5f], t.GetAdBattleSpeed(0));
        Assert.Equal([18f, 36f, 0f, 200f, 1.2f], t.GetAIConfig(0));
    }

    /// <summary>
    /// Each case spoils one list and keeps the other valid: three numbers for four, none for four,
    /// six for five.
    /// </summary>
    [Theory]
    [InlineData("AdBattleSpeed=10,20,0.2\nAIConfig=18,36,0,200,1.2", "AdBattleSpeed", "expects 4")]
    [InlineData("AdBattleSpeed=\nAIConfig=18,36,0,200,1.2", "AdBattleSpeed", "expects 4")]
    [InlineData("AdBattleSpeed=10,20,0.2,5\nAIConfig=18,36,0,200,1.2,9", "AIConfig", "expects 5")]
    public void Tuning_lists_of_the_wrong_length_are_rejected(string lists, string column, string problem)
    {
        using var game = GameTestHost.WithTables((InitConfigData.TableFile, InitRow + lists));
        var t = new InitConfigData();

        // The table object is built before this point, so the exception must come from the getter.
        // The message names the row by its id, not by its name.
        var e = Assert.Throws<TableException>(() => column == "AIConfig" ? t.GetAIConfig(0) : t.GetAdBattleSpeed(0));
        Assert.Contains($"InitConfig.txt: row id 0, column \"{column}\": {problem}", e.Message);
    }

    /// <summary>
    /// The cases are, in order: no rows, a score falling from 100 to 50, a score repeated, a
    /// missing column, and a gap in the row names. Rows are looked up by counting names, so [2]
    /// straight after [0] fails on the missing "1".
    /// </summary>
    [Theory]
    [InlineData("", "has no rank rows")]
    [InlineData("[0]\nID=1\nScore=0\nRank=1\n[1]\nID=2\nScore=100\nRank=10\n[2]\nID=3\nScore=50\nRank=20", "row id 3, column \"Score\": 50 does not rise above the previous row's 100")]
    [InlineData("[0]\nID=1\nScore=0\nRank=1\n[1]\nID=2\nScore=0\nRank=10", "row id 2, column \"Score\": 0 does not rise")]
    [InlineData("[0]\nID=1\nScore=0\nRank=1\n[1]\nID=2\nScore=10", "row id 2, column \"Rank\": no such column")]
    [InlineData("[0]\nID=1\nScore=0\nRank=1\n[2]\nID=2\nScore=10\nRank=2", "no row named \"1\"")]
    public void RankTableMustBeNonEmptyAndStrictlyAscending(string text, string problem)
    {
        using var game = GameTestHost.WithTables((RankConfigData.TableFile, text));

        var e = Assert.Throws<TableException>(() => new RankConfigData());
        Assert.Contains(problem, e.Message);
        Assert.StartsWith("RankConfig.txt: ", e.Message);
    }

    [Fact]
    public void Level_table_without_levels_is_rejected()
    {
        using var game = GameTestHost.WithTables((LevelConfigData.TableFile, "\n"));

        Assert.Contains("has no levels", Assert.Throws<TableException>(() => new LevelConfigData()).Message);
    }
}
