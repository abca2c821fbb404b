/*
 * Runs two measurements in turn and prints one line for each. The version check is timed in memory
 * on lists from VersionCheckBenchmarks. The download writes a release folder, serves it from a
 * server inside this process and steps a headless host until the update reports completion. Only
 * the download decides the exit code; the printed limits are for the reader and fail nothing.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using CheckpointRush.DevServer;
using CheckpointRush.Engine.Hosts;
using CheckpointRush.Game.Assets;

namespace CheckpointRush.Bench;

/// <summary>
/// Figures of the hot update that a micro-benchmark cannot give: a 200 MB entry fetched from the
/// local server through the whole update (stream, digest, rename, record) with the process's
/// memory sampled while it runs, and the version check of a 2,000-entry list.
/// Run: dotnet run -c Release --project bench/CheckpointRush.Bench -- hotupdate
/// </summary>
internal static class HotUpdateReport
{
    private const long EntryBytes = 200L * 1000 * 1000;

    public static async Task<int> RunAsync()
    {
        ReportCheck();
        return await ReportDownloadAsync() ? 0 : 1;
    }

    private static void ReportCheck()
    {
        var (local, server) = VersionCheckBenchmarks.Lists(VersionCheckBenchmarks.Entries);
        // Untimed rounds first, so that JIT compilation weighs less on the samples.
        for (int i = 0; i < 20; i++)
            VersionCheckBenchmarks.Check(local, server);
        var times = new List<double>();
        for (int i = 0; i < 200; i++)
        {
            var clock = Stopwatch.StartNew();
            VersionCheckBenchmarks.Check(local, server);
            times.Add(clock.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        // With 200 sorted samples, index 100 is the upper of the two middle values.
        Console.WriteLine($"version check, {VersionCheckBenchmarks.Entries} entries: median {times[100]:0.00} ms, slowest {times[^1]:0.00} ms (limit 20 ms)");
    }

    private static async Task<bool> ReportDownloadAsync()
    {
        // Declared first and so disposed last, after the host and the server that use these
        // folders.
        using var folders = new BenchFolders();
        var release = Path.Combine(folders.Root, "release", "Android");
        Directory.CreateDirectory(release);
        // The entry comes before the list, because the list line carries its digest.
        string md5 = WriteEntry(Path.Combine(release, "big.bytes"));
        File.WriteAllText(Path.Combine(release, "VersionFile.txt"), $"1.0.1\nbig.bytes {md5} {EntryBytes} 1\n");

        await using var server = await DevServerApp.StartAsync(new DevServerOptions
        {
            Port = 0,
            DataDir = Path.Combine(folders.Root, "server"),
            DownloadDir = Path.Combine(folders.Root, "release"),
            LoginKey = "bench",
            LogSink = _ => { },
        });
        using var host = HeadlessHost.Create(folders.Options());
        // Collected before the baseline is read, so that garbage from the preparation distorts the
        // growth less.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var self = Process.GetCurrentProcess();
        self.Refresh();
        long before = self.WorkingSet64, peak = before;

        bool done = false;
        DownloadMgr.Instance.SetDownLoadInfo("Android", server.BaseUrl + "download/");
        var clock = Stopwatch.StartNew();
        DownloadMgr.Instance.InitStreamingAssets(() => done = true, _ => { }, () => { }, _ => { }, () => { });
        // The callback sets done, and the two-minute cap ends a stalled update. Memory is sampled
        // once per step, so a shorter spike can be missed, and the figure includes the server's
        // share.
        while (!done && clock.Elapsed < TimeSpan.FromMinutes(2))
        {
            host.Step();
            self.Refresh();
            peak = Math.Max(peak, self.WorkingSet64);
            Thread.Sleep(1);
        }
        var seconds = clock.Elapsed.TotalSeconds;
        var target = Path.Combine(folders.Root, "User", "big.bytes");
        // A timeout leaves done false and counts as failure. Only the length is compared here, not
        // the content.
        bool ok = done && File.Exists(target) && new FileInfo(target).Length == EntryBytes;
        // Decimal megabytes: 200 MB in 2 s gives 100 MB/s. Growth below is in binary MiB.
        double rate = EntryBytes / 1e6 / seconds;
        double growth = (peak - before) / 1048576.0;
        Console.WriteLine($"200 MB entry from the local server: {(ok ? "ok" : "FAILED")}, {seconds:0.00} s, {rate:0} MB/s (need 100), " +
                          $"working set grew {growth:0.0} MiB (limit 32)");
        return ok;
    }

    /// <summary>Writes the entry in chunks (never whole in memory) and returns its digest.</summary>
    private static string WriteEntry(string path)
    {
        using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        var chunk = new byte[1 << 20];
        // The fixed seed repeats the same bytes on each run.
        var random = new Random(7);
        using var file = File.Create(path);
        for (long written = 0; written < EntryBytes; written += chunk.Length)
        {
            random.NextBytes(chunk);
            // The size is no multiple of the chunk: after 190 full chunks, 770,560 bytes remain
            // for the last write.
            int n = (int)Math.Min(chunk.Length, EntryBytes - written);
            file.Write(chunk, 0, n);
            md5.AppendData(chunk, 0, n);
        }
        return Convert.ToHexStringLower(md5.GetHashAndReset());
    }
}
