/*
 * Runs the hot update against a local server that misbehaves, is down, or lists entries the game
 * must not take. Most tests follow one path: write local files with a matching version file,
 * publish a newer version, call rig.Run, then compare the files, the version file, the log and the
 * server's record of requests. Run returns true when the update reports completion, even if
 * nothing was downloaded, so that result alone says only that the game was not left waiting. The
 * version file matters as much as the data, because its lines decide what the next start asks for.
 */
using System.Text;

namespace CheckpointRush.Game.Tests.Assets.Download;

/// <summary>A bad server or network leaves the old file and its old version line, and the game goes on.</summary>
public sealed class DownloadFaultTests
{
    private const string A = "DownLoad/Datas/A.txt";
    private const string B = "DownLoad/Datas/B.txt";
    /// <summary>
    /// 40,000 ASCII characters are 40,000 bytes in UTF-8, the size that the Short and
    /// LongerAnnounced cases look for in the warning.
    /// </summary>
    private static readonly string NewA = new('n', 40_000);

    [Theory]
    [InlineData(Fault.Missing, "HTTP 404")]
    [InlineData(Fault.CutOff, "")]
    [InlineData(Fault.Short, "40000 expected")]
    [InlineData(Fault.LongerAnnounced, "40000 expected")]
    [InlineData(Fault.LongerUnannounced, "longer than")]
    [InlineData(Fault.Stall, "no data for")]
    public async Task A_failed_entry_ends_the_update_and_the_next_start_resumes(Fault fault, string reason)
    {
        await using var rig = await HotUpdateRig.StartAsync();
        rig.WriteLocalData("1.0.0", (A, "old a"), (B, "old b"));
        var before = rig.ReadLocal("VersionFile.txt");
        rig.Server.Publish("1.0.1", ServedEntry.Text(A, NewA), ServedEntry.Text(B, "new b"));
        rig.Server.Faults[A] = fault;

        // The 300 ms limit without progress makes the Stall case give up well inside the rig's
        // wait of 20 seconds.
        Assert.True(rig.Run(progressTimeOut: TimeSpan.FromMilliseconds(300)), "the game was left waiting");

        Assert.Equal("old a", rig.ReadLocal(A));
        Assert.Equal(before, rig.ReadLocal("VersionFile.txt"));
        Assert.Empty(rig.TemporaryFiles());
        Assert.Contains(rig.Log.Warnings, w => w.Contains("download failed") && w.Contains(A) && w.Contains(reason));
        // The failure ends this start's update: the entry after it waits for the next start.
        Assert.Equal([A], rig.Server.EntryRequests());

        // The same release stays published, only without the fault. As the version file still
        // holds the old line for A, the restarted game sees both entries as outdated and fetches
        // them.
        rig.Server.Faults.Clear();
        rig.Game.Restart();
        Assert.True(rig.Run());
        Assert.Equal(NewA, rig.ReadLocal(A));
        Assert.Equal("new b", rig.ReadLocal(B));
        Assert.StartsWith("1.0.1\n", rig.ReadLocal("VersionFile.txt"));
    }

    [Theory]
    [InlineData("0123456789abcdef0123456789abcdef", false)]
    [InlineData("UPPER", true)]
    [InlineData("", true)]
    public async Task A_body_is_kept_only_when_a_digest_text_matches_it(string listedMd5, bool kept)
    {
        await using var rig = await HotUpdateRig.StartAsync();
        rig.WriteLocalData("1.0.0", (A, "old a"));
        // UPPER stands for the true digest in capitals and must be accepted, so the comparison
        // ignores case. The 32-digit value is passed on as it is and does not match the body,
        // while "v2" lacks the shape of a digest and so cannot reject it.
        var bytes = Encoding.UTF8.GetBytes("new a");
        // A digest of the right shape must match; other texts are only compared with the local ones.
        var md5 = listedMd5 == "UPPER" ? UpdateServer.Md5(bytes).ToUpperInvariant() : listedMd5 == "" ? "v2" : listedMd5;
        rig.Server.Publish("1.0.1", new ServedEntry(A, bytes, Md5: md5));

        Assert.True(rig.Run());

        Assert.Equal(kept ? "new a" : "old a", rig.ReadLocal(A));
        // The expected line holds name, digest, size and flag; 5 is the length of "new a" in
        // bytes. After a rejected body the line must be absent, or the next start would take the
        // old file for the new one.
        Assert.Equal(kept, rig.ReadLocal("VersionFile.txt")!.Contains($"{A} {md5} 5 1"));
        Assert.Empty(rig.TemporaryFiles());
    }

    [Fact]
    public async Task A_slow_download_that_keeps_making_progress_outlasts_the_web_request_limit()
    {
        var limit = CheckpointRush.Engine.Web.WebRequest.Timeout;
        // The limit is static and shared by the whole process, so the old value is put back in the
        // finally block even when an assert fails.
        CheckpointRush.Engine.Web.WebRequest.Timeout = TimeSpan.FromMilliseconds(500);
        try
        {
            await using var rig = await HotUpdateRig.StartAsync();
            rig.WriteLocalData("1.0.0", (A, "old a"));
            rig.Server.Publish("1.0.1", ServedEntry.Text(A, new string('s', 64 * 1024)));
            // 16 KiB chunks every 0.4 s: 1.6 s in all, never 1 s without data.
            rig.Server.BytesPerSecond = 40 * 1024;
            var clock = System.Diagnostics.Stopwatch.StartNew();

            Assert.True(rig.Run(progressTimeOut: TimeSpan.FromSeconds(1)));

            // 64 KiB at 40 KiB per second takes 1.6 s. Lasting over 1 s shows that the transfer
            // outlived the 0.5 s web limit, and that the progress limit runs from the last data
            // received and not from the start.
            Assert.True(clock.Elapsed > TimeSpan.FromSeconds(1), $"took only {clock.Elapsed}");
            Assert.Equal(64 * 1024, rig.ReadLocal(A)!.Length);
        }
        finally
        {
            CheckpointRush.Engine.Web.WebRequest.Timeout = limit;
        }
    }

    [Fact]
    public async Task A_server_that_is_down_leaves_everything_as_it_was()
    {
        await using var rig = await HotUpdateRig.StartAsync();
        rig.WriteLocalData("1.0.0", (A, "old a"));
        var before = rig.ReadLocal("VersionFile.txt");

        // Port 1 normally has no listener, so the connection fails outright; the update must still
        // report completion.
        Assert.True(rig.Run(downloadBase: "http://127.0.0.1:1/download/"));

        Assert.Equal("old a", rig.ReadLocal(A));
        Assert.Equal(before, rig.ReadLocal("VersionFile.txt"));
    }

    [Fact]
    public async Task A_version_file_above_its_cap_counts_as_unreachable()
    {
        await using var rig = await HotUpdateRig.StartAsync();
        rig.WriteLocalData("1.0.0", (A, "old a"));
        // The body opens with a newer version line, so a reader that looked only at the start
        // would begin an update. Its length of 17 MiB is what has to turn it away.
        var huge = new byte[17 * 1024 * 1024];
        "1.0.1\n"u8.CopyTo(huge);
        rig.Server.Files["VersionFile.txt"] = huge;

        Assert.True(rig.Run());

        Assert.Contains("没有加载到 远端版本文件", rig.Log.Lines);
        Assert.StartsWith("1.0.0\n", rig.ReadLocal("VersionFile.txt"));
        Assert.Empty(rig.TemporaryFiles());
    }

    [Fact]
    public async Task A_declared_size_above_the_cap_is_never_requested()
    {
        await using var rig = await HotUpdateRig.StartAsync();
        rig.WriteLocalData("1.0.0", (A, "old a"));
        // The real body is a single byte and only the listed size is 600 MiB, so the refusal must
        // come from the list, before a request is made.
        rig.Server.Publish("1.0.1", new ServedEntry(A, "x"u8.ToArray(), Size: 600 * 1024 * 1024));

        Assert.True(rig.Run());

        Assert.Empty(rig.Server.EntryRequests());
        Assert.Contains(rig.Log.Warnings, w => w.Contains("download refused") && w.Contains("size"));
    }

    [Theory]
    [InlineData("/abs/evil.txt")]
    [InlineData("../evil.txt")]
    [InlineData("DownLoad/../../evil.txt")]
    [InlineData("DownLoad\\evil.txt")]
    [InlineData("C:/evil.txt")]
    [InlineData("DownLoad//evil.txt")]
    [InlineData("DownLoad/\u0001evil.txt")]
    [InlineData("prefs.db")]
    [InlineData("VersionFile.txt")]
    [InlineData("DownLoad/evil.txt.crdownload")]
    public async Task A_hostile_name_is_refused_and_the_rest_of_the_list_goes_on(string name)
    {
        await using var rig = await HotUpdateRig.StartAsync();
        rig.WriteLocalData("1.0.0", (A, "old a"));
        // Counts the game's whole root and not just the writable folder, so a file written through
        // a name that climbs out with ../ is noticed too.
        var outside = Directory.GetFiles(rig.Game.Root, "*", SearchOption.AllDirectories).Length;
        rig.Server.Publish("1.0.1", ServedEntry.Text(name, "EVIL"), ServedEntry.Text(A, "new a"));

        Assert.True(rig.Run());

        Assert.Equal([A], rig.Server.EntryRequests());
        Assert.Equal("new a", rig.ReadLocal(A));
        Assert.Contains(rig.Log.Warnings, w => w.StartsWith("download refused"));
        // The first field of a version line is the entry's name; a refused name must not be
        // recorded as if it had been fetched.
        Assert.DoesNotContain(name, rig.ReadLocal("VersionFile.txt")!.Split('\n').Select(l => l.Split(' ')[0]));
        // Only the one downloaded file changed; nothing new appeared anywhere under the test's root.
        Assert.Equal(outside, Directory.GetFiles(rig.Game.Root, "*", SearchOption.AllDirectories).Length);
        Assert.DoesNotContain(Directory.GetFiles(rig.Game.Root, "*", SearchOption.AllDirectories), f => File.ReadAllText(f) == "EVIL");
    }
}
