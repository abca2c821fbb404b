/*
 * Makes sure that no cache outlives an update. The test reads a level table, a language table, a
 * raw text and an asset from the package, which fills the caches behind them, then runs an update
 * that changes all of them and reads the same things through the same calls. A stale value after
 * the run would mean that one of those caches was not dropped. A restart then repeats the two
 * table reads.
 */
using CheckpointRush.Engine.Assets;
using CheckpointRush.Game.Assets;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Tests.TestSupport;

namespace CheckpointRush.Game.Tests.Assets.Download;

/// <summary>What the update brings is what the game reads from then on, also where something was read before it.</summary>
public sealed class UpdatedDataTests
{
    private const string Levels = "DownLoad/Datas/LevelConfig.txt";
    private const string Language = "DownLoad/Datas/Language.txt";
    private const string Note = "Notes/note.txt";

    private static (string, string)[] ShippedTables() =>
        [.. Directory.GetFiles(Path.Combine(GameTestHost.ContentPath, "DownLoad", "Datas"))
            .Select(f => ("DownLoad/Datas/" + Path.GetFileName(f), File.ReadAllText(f))), (Note, "packaged note")];

    [Fact]
    public async Task Tables_texts_and_assets_read_before_the_update_are_read_afresh_after_it()
    {
        var packaged = ShippedTables();
        await using var rig = await HotUpdateRig.StartAsync(packaged);
        string levels = packaged.Single(p => p.Item1 == Levels).Item2;
        string language = packaged.Single(p => p.Item1 == Language).Item2;
        // Guards the replacements below: if the shipped text no longer held these values, Replace
        // would change nothing and the failure would look like a stale cache.
        Assert.Contains("TargetNum=3", levels);
        Assert.Contains("English=GO!", language);

        // Everything is read, and cached, before the update.
        Assert.Equal(3, LevelModel.Instance.GetLevelByID(1)!.TargetNum);
        Assert.Equal("GO!", LanguageMgr.GetLanguageText(9));
        Assert.Contains("TargetNum=3", AssetMgr.LoadText("Datas/LevelConfig.txt"));
        Assert.Equal("packaged note", AssetMgr.LoadObject<TextAsset>(Note, isCache: true)!.Text);

        // The entries are built from the shipped tables with one value altered, so the tables
        // still parse and the other rows keep their content.
        rig.Server.Publish("1.0.1",
            ServedEntry.Text(Levels, levels.Replace("TargetNum=3", "TargetNum=9")),
            ServedEntry.Text(Language, language.Replace("English=GO!", "English=Go go!")),
            ServedEntry.Text(Note, "downloaded note"));
        Assert.True(rig.Run());

        Assert.Equal(9, LevelModel.Instance.GetLevelByID(1)!.TargetNum);
        Assert.Equal("Go go!", LanguageMgr.GetLanguageText(9));
        Assert.Contains("TargetNum=9", AssetMgr.LoadText("Datas/LevelConfig.txt"));
        Assert.Equal("downloaded note", AssetMgr.LoadObject<TextAsset>(Note, isCache: true)!.Text);

        // And on the next start, straight from the writable folder.
        rig.Game.Restart();
        Assert.Equal(9, LevelModel.Instance.GetLevelByID(1)!.TargetNum);
        Assert.Equal("Go go!", LanguageMgr.GetLanguageText(9));
    }
}
