/*
 * Drives the static AssetMgr inside a headless game whose packaged folder holds one prefab and one
 * text file. Each test takes its own game from Host() and disposes it at the end. The load tests
 * watch two levels: the count AssetMgr keeps for a path, and the LoadCount of the host's asset
 * store, which shows whether a request got past AssetMgr's cache. The text and scene tests write
 * into the packaged folder while the game runs, then look at what the next load gives.
 */
using System.IO.Compression;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Templates;
using CheckpointRush.Game.Assets;
using CheckpointRush.Game.Tests.TestSupport;

namespace CheckpointRush.Game.Tests.Assets;

public sealed class AssetMgrTests
{
    private const string Car = "Prefabs/car.prefab";

    private static GameTestHost Host() => GameTestHost.WithPackagedFiles(
        (Car, """{ "name": "Car", "children": [ { "name": "Body" } ] }"""),
        ("DownLoad/notes.txt", "hello"));

    [Fact]
    public void Cached_loads_share_one_asset_and_count_each_load()
    {
        using var game = Host();
        var a = AssetMgr.LoadObject(Car, true);
        var b = AssetMgr.LoadObject(Car, true);
        var c = AssetMgr.LoadObject(Car, true);
        Assert.NotNull(a);
        Assert.Same(a, b);
        Assert.Same(a, c);
        Assert.Equal(3, AssetMgr.GetLoadCount(Car));

        AssetMgr.UnLoadAsset(Car);
        Assert.Equal(2, AssetMgr.GetLoadCount(Car));
        // The store's counter is read first as a baseline. AssetMgr's own count goes 3, then 2
        // after the unload, then 3 again with the load below, whichever level serves that load.
        int readsBefore = game.Host.Assets.LoadCount;
        game.Host.Assets.ClearCache();
        AssetMgr.LoadObject(Car, true);
        Assert.Equal(readsBefore + 1, game.Host.Assets.LoadCount); // the manager's cache was dropped: back to the store
        Assert.Equal(3, AssetMgr.GetLoadCount(Car));
    }

    [Fact]
    public void Unknown_keys_give_null_without_counting()
    {
        using var game = Host();
        // LoadObject leaves the count of a missing path at 0, whereas LoadAsset with a callback
        // raises it to 1 for the same path in the next test.
        Assert.Null(AssetMgr.LoadObject("Prefabs/missing.prefab", true));
        Assert.Equal(0, AssetMgr.GetLoadCount("Prefabs/missing.prefab"));
        Assert.Null(AssetMgr.LoadObject<Template>("../outside.prefab", false));
    }

    [Fact]
    public void Callback_loads_count_failures_too_and_report_them()
    {
        using var game = Host();
        var lines = new List<string>();
        Log.Logged += Capture;
        try
        {
            // Starts as a non-null value, so that the null below proves the callback ran and was
            // handed null.
            object? got = "unset";
            AssetMgr.LoadAsset("Prefabs/missing.prefab", a => got = a);
            Assert.Null(got);
            Assert.Equal(1, AssetMgr.GetLoadCount("Prefabs/missing.prefab"));
            Assert.Contains("加载失败", lines);

            object? asyncGot = null;
            AssetMgr.LoadAssetAsync(Car, a => asyncGot = a);
            Assert.Null(asyncGot); // never before a frame has run
            Assert.True(game.Host.StepUntil(() => asyncGot is not null, TimeSpan.FromSeconds(5)));
            Assert.IsType<Template>(asyncGot);
        }
        finally
        {
            // The log event is static, so a handler left attached would go on collecting lines
            // from later tests.
            Log.Logged -= Capture;
        }

        void Capture(LogEntry e) => lines.Add(e.Message);
    }

    [Fact]
    public void Load_text_reads_the_packaged_download_folder_once()
    {
        using var game = Host();
        Assert.Equal("hello", AssetMgr.LoadText("notes.txt"));
        // The file on disk now differs from what was read, so a second "hello" can only come from
        // a kept copy.
        File.WriteAllText(Path.Combine(game.PackagedPath, "DownLoad", "notes.txt"), "changed");
        Assert.Equal("hello", AssetMgr.LoadText("notes.txt"));
    }

    [Fact]
    public void Load_scene_mounts_its_archive_and_a_missing_archive_keeps_the_scene()
    {
        using var game = Host();
        var scenes = Path.Combine(game.PackagedPath, "DownLoad", "AssetBundles", "Scenes");
        Directory.CreateDirectory(scenes);
        // The block has to end before LoadScene is called, because a zip archive gets its
        // directory of entries when it is disposed.
        using (var zip = ZipFile.Open(Path.Combine(scenes, "track.bytes"), ZipArchiveMode.Create))
        {
            using var w = new StreamWriter(zip.CreateEntry("Scenes/Track.scene").Open());
            w.Write("""{ "name": "Track", "objects": [ { "name": "Start" } ] }""");
        }

        // A scene that exists as a loose file but has no archive is not loaded: the current scene stays.
        var before = SceneManager.ActiveScene.Name;
        Directory.CreateDirectory(Path.Combine(game.PackagedPath, "Scenes"));
        File.WriteAllText(Path.Combine(game.PackagedPath, "Scenes", "Loose.scene"), """{ "name": "Loose", "objects": [ { "name": "LooseThing" } ] }""");
        AssetMgr.LoadScene("Loose");
        game.Host.Step();
        Assert.Equal(before, SceneManager.ActiveScene.Name);
        Assert.Null(GameObject.Find("LooseThing"));

        AssetMgr.LoadScene("Track");
        game.Host.Step();
        Assert.Equal("Track", SceneManager.ActiveScene.Name);
        Assert.NotNull(GameObject.Find("Start"));
    }
}
