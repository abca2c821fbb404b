/*
 * Runs updates from start to finish through a HotUpdateRig and checks what was fetched, stored,
 * logged and counted. A test writes local files, publishes a version with its entries on the rig's
 * server, calls Run, then reads the results back from the rig and from the download singletons.
 * The table of cases feeds one theory, while the facts cover an unreachable version file, dropped
 * callbacks and a second update. Publishing has to come before Run, since Run carries the update
 * through before it returns.
 */
using CheckpointRush.Game.Assets.Download;

namespace CheckpointRush.Game.Tests.Assets.Download;

/// <summary>Which entries a start downloads, from the local and the server's version files.</summary>
public sealed class VersionCheckTests
{
    private const string A = "DownLoad/Datas/A.txt";
    private const string B = "DownLoad/Datas/B.txt";

    /// <summary>
    /// A null LocalVersion means no local data is written, so Local is then ignored. Downloads
    /// lists the names requested from the server, and Also holds checks beyond the shared ones.
    /// </summary>
    private sealed record Case(
        string? LocalVersion,
        (string Name, string Text)[] Local,
        string ServerVersion,
        ServedEntry[] Server,
        string[] Downloads,
        string Logged,
        Action<HotUpdateRig>? Also = null);

    /// <summary>
    /// In the first case 1.2.3 and 1.2.4 share major and minor parts, so digests are compared: A
    /// differs (a1 against a2) and is fetched, B matches and is left. From 1.2.3 to 1.3.0 nothing
    /// is fetched and the local version file keeps 1.2.3, since that step calls for an app update.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["patch raised: the changed entry only"] = new("1.2.3", [(A, "a1"), (B, "b1")], "1.2.4",
            [ServedEntry.Text(A, "a2"), ServedEntry.Text(B, "b1")], [A], "Check version update completed, start download",
            rig => Assert.StartsWith("1.2.4\n", rig.ReadLocal("VersionFile.txt"))),
        ["minor raised: nothing"] = new("1.2.3", [(A, "a1")], "1.3.0",
            [ServedEntry.Text(A, "a2")], [], "update  app",
            rig => Assert.StartsWith("1.2.3\n", rig.ReadLocal("VersionFile.txt"))),
        ["equal versions still compare every digest"] = new("1.2.3", [(A, "a1"), (B, "b1")], "1.2.3",
            [ServedEntry.Text(A, "a1"), ServedEntry.Text(B, "b2")], [B], "Check version update completed, start download"),
        ["optional entry missing locally: not fetched"] = new("1.0.0", [(A, "a1")], "1.0.1",
            [ServedEntry.Text(A, "a1"), ServedEntry.Text(B, "b1", isBase: false)], [], "Check version update completed, no new download"),
        ["optional entry present with another digest: fetched"] = new("1.0.0", [(A, "a1"), (B, "b1")], "1.0.1",
            [ServedEntry.Text(A, "a1"), ServedEntry.Text(B, "b2", isBase: false)], [B], "Check version update completed, start download"),
        ["lines of three or five fields are skipped"] = new("1.0.0", [(A, "a1")], "1.0.1",
            [ServedEntry.Text(A, "a1"), ServedEntry.Raw($"{B} 0cc175b9c0f1b6a831c399e269772661 1"), ServedEntry.Raw($"{B} 0cc175b9c0f1b6a831c399e269772661 1 1 x")],
            [], "Check version update completed, no new download"),
        ["names differing in case: one download updates both lines"] = new("1.0.0", [("Data/A.txt", "a1"), ("data/a.txt", "a1")], "1.0.1",
            [ServedEntry.Text("Data/A.txt", "a2")], ["Data/A.txt"], "Written to a local",
            rig =>
            {
                // The server lists Data/A.txt alone, yet the saved list must carry the new digest
                // on both lines, so names are matched without regard to case.
                var lines = rig.ReadLocal("VersionFile.txt")!.Split('\n');
                var md5 = UpdateServer.Md5("a2"u8.ToArray());
                Assert.Contains($"Data/A.txt {md5} 2 1", lines);
                Assert.Contains($"data/a.txt {md5} 2 1", lines);
            }),
        ["no local and no packaged list: base entries only"] = new(null, [], "2.0.5",
            [ServedEntry.Text(A, "a1"), ServedEntry.Text(B, "b1", isBase: false)], [A], "Check version update completed, start download",
            rig => Assert.StartsWith("2.0.5\n", rig.ReadLocal("VersionFile.txt"))),
        ["nothing to fetch: completes at once"] = new("1.0.0", [(A, "a1")], "1.0.0",
            [ServedEntry.Text(A, "a1")], [], "Check version update completed, no new download"),
        ["a version without a minor part counts as another version"] = new("1.0", [(A, "a1")], "1",
            [ServedEntry.Text(A, "a2")], [], "update  app"),
    };

    /// <summary>
    /// Hands the runner plain strings, so a case is reported by its name; the record, which holds a
    /// delegate, is looked up inside the test.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public async Task A_start_downloads_exactly_the_entries_the_lists_call_for(string name)
    {
        var c = Cases[name];
        await using var rig = await HotUpdateRig.StartAsync();
        if (c.LocalVersion is not null)
            rig.WriteLocalData(c.LocalVersion, c.Local);
        rig.Server.Publish(c.ServerVersion, c.Server);

        Assert.True(rig.Run(), "the update did not complete");

        // Compared as a whole, so an extra request fails the case just as a missing one does.
        Assert.Equal(c.Downloads, rig.Server.EntryRequests());
        foreach (var entry in c.Server.Where(e => c.Downloads.Contains(e.Name)))
            Assert.Equal(entry.Bytes, File.ReadAllBytes(rig.LocalPath(entry.Name)));
        Assert.Contains(c.Logged, rig.Log.Lines);
        // One completion is expected whichever way the update ends, even with nothing to fetch or
        // with an app update called for.
        Assert.Equal(1, rig.Completions);
        Assert.Equal(c.Downloads.Length, rig.ItemsRecorded);
        // DownloadCount stays null, not 0, when there is nothing to fetch; with one entry it is 1.
        Assert.Equal(c.Downloads.Length == 0 ? null : c.Downloads.Length, rig.DownloadCount);
        Assert.Empty(rig.TemporaryFiles());
        c.Also?.Invoke(rig);
    }

    [Fact]
    public async Task An_unreachable_version_file_completes_with_the_local_files()
    {
        await using var rig = await HotUpdateRig.StartAsync();
        rig.WriteLocalData("1.0.0", (A, "a1"));

        // Nothing was published, so the update has to finish without a remote version file and log
        // that it could not be loaded.
        Assert.True(rig.Run());

        Assert.Contains("没有加载到 远端版本文件", rig.Log.Lines);
        Assert.Equal("a1", rig.ReadLocal(A));
    }

    [Fact]
    public async Task Callbacks_are_dropped_once_the_update_completes()
    {
        await using var rig = await HotUpdateRig.StartAsync();
        rig.Server.Publish("1.0.0", ServedEntry.Text(A, "a1"));
        Assert.True(rig.Run());

        var mgr = CheckpointRush.Game.Assets.DownloadMgr.Instance;
        // The manager is a singleton that outlives the update, so callbacks left set could be
        // invoked again by a later signal.
        Assert.Null(mgr.OnInitComplete);
        Assert.Null(mgr.OnItemLoadComplete);
        Assert.Null(mgr.OnStartDownLoad);
        // A late completion signal does nothing.
        mgr.SaveLocalVersion();
        Assert.Equal(1, rig.Completions);
        Assert.Equal(1, rig.ItemsRecorded);
    }

    [Fact]
    public async Task A_second_update_in_the_same_run_counts_afresh_and_completes()
    {
        await using var rig = await HotUpdateRig.StartAsync();
        rig.Server.Publish("1.0.0", ServedEntry.Text(A, "a1"), ServedEntry.Text(B, "b1"));
        Assert.True(rig.Run());
        // The files and list saved by the first run are the local side of this one, so only A
        // differs.
        rig.Server.Publish("1.0.1", ServedEntry.Text(A, "a2"), ServedEntry.Text(B, "b1"));

        Assert.True(rig.Run(), "the second update was left waiting");

        Assert.Equal("a2", rig.ReadLocal(A));
        Assert.Equal(2, rig.Completions);
        // The first run had two entries to fetch and the second one, so a count carried over would
        // give 3 here.
        Assert.Equal(1, CheckpointRush.Game.Assets.AssetDownload.Instance.TotalCount);
    }

    /// <summary>
    /// Both texts need a minor part: 1.2 against 1.2.9 compares 1 with 1 and 2 with 2 and passes,
    /// while 1 against 1 fails although the texts are equal.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", "1.2.4", true)]
    [InlineData("1.2", "1.2.9", true)]
    [InlineData("1.2.3", "1.3.0", false)]
    [InlineData("1.2.3", "2.2.3", false)]
    [InlineData("1", "1", false)]
    [InlineData("1", "1.0", false)]
    [InlineData("", "1.0", false)]
    public void Versions_update_in_place_only_with_equal_major_and_minor_parts(string local, string server, bool inPlace) =>
        Assert.Equal(inPlace, VersionFile.SameMajorMinor(local, server));
}
