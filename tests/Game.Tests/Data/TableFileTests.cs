/*
 * Checks where table text comes from: the packaged file, whose address depends on the platform, or
 * a copy in the writable data folder, which takes precedence. GetDataFilePath gives the packaged
 * address and GetDataFile the text of the writable copy. Each test creates its host first and then
 * works with the paths that Application reports.
 */
using CheckpointRush.Engine.Platform;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Tests.TestSupport;

namespace CheckpointRush.Game.Tests.Data;

public sealed class TableFileTests
{
    /// <summary>
    /// On Android the packaged data lies inside an archive, so the address needs the jar scheme and
    /// a "!/assets" step into it.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Desktop, "", "/DownLoad/Datas/LevelConfig.txt")]
    [InlineData(RuntimePlatform.IOS, "file://", "/DownLoad/Datas/LevelConfig.txt")]
    [InlineData(RuntimePlatform.Android, "jar:file://", "!/assets/DownLoad/Datas/LevelConfig.txt")]
    public void Packaged_path_follows_the_platform(RuntimePlatform platform, string prefix, string suffix)
    {
        using var game = new GameTestHost(platform);

        Assert.Equal(prefix + Application.PackagedDataPath + suffix, BaseData.GetDataFilePath("LevelConfig.txt"));
    }

    [Fact]
    public void Missing_packaged_table_is_a_table_error()
    {
        // A null text means that the file is missing, which differs from a file that is there but
        // has no rows.
        using var game = GameTestHost.WithTables(("LevelConfig.txt", null));

        var e = Assert.Throws<TableException>(() => new LevelConfigData());

        Assert.Equal("LevelConfig.txt", e.FileName);
        Assert.Contains("cannot be read", e.Message);
    }

    [Fact]
    public void Writable_copy_is_read_as_utf_8_or_empty_when_absent()
    {
        using var game = new GameTestHost();
        Assert.Equal("", BaseData.GetDataFile("Language.txt"));

        var folder = Path.Combine(Application.PersistentDataPath, "DownLoad", "Datas");
        Directory.CreateDirectory(folder);
        // WriteAllText writes UTF-8 by default, and the Chinese characters take several bytes
        // each, so reading with another encoding would garble them.
        File.WriteAllText(Path.Combine(folder, "Language.txt"), "[0]\nID=1\nChinese=检查点");

        Assert.Equal("[0]\nID=1\nChinese=检查点", BaseData.GetDataFile("Language.txt"));
    }

    [Fact]
    public void Tables_are_loaded_from_the_writable_copy_when_the_hot_update_left_one()
    {
        using var game = GameTestHost.WithTables(("LevelConfig.txt", "[0]\nID=1\nSceneName=Level_1\nTargetNum=3\nAINum=1\nAdRebornNum=1"));
        // Shows that the packaged text is in force before the copy exists; Level_9 further down
        // occurs only in the copy.
        Assert.Equal("Level_1", new LevelConfigData().GetSceneName(1));

        var folder = Path.Combine(Application.PersistentDataPath, "DownLoad", "Datas");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "LevelConfig.txt"), "[0]\nID=1\nSceneName=Level_9\nTargetNum=3\nAINum=1\nAdRebornNum=1");

        // A new instance looks for the copy again, so the earlier load must not be reused.
        Assert.Equal("Level_9", new LevelConfigData().GetSceneName(1));
        // The other tables still come from the package.
        Assert.True(new RankConfigData().GetDataNum() > 0);
    }
}
