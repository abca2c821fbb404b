using System.Diagnostics;
using CheckpointRush.Game.Assets.Download;
using CheckpointRush.Engine.Hosts;
using CheckpointRush.Game.Assets;
using CheckpointRush.Engine.Core;
using Xunit.Abstractions;

namespace CheckpointRush.Game.Tests.Assets.Download;

/// <summary>
/// A game process running the update is killed at random moments; after each kill no file is
/// half-written, the record never claims more than is on disk, and a restart downloads exactly
/// what was not yet recorded.
/// </summary>
public sealed class KilledDownloadTests(ITestOutputHelper output)
{
    private const int Kills = 50;
    private const int EntryCount = 10;
    private const int EntryBytes = 40_000;

    [Fact]
    public async Task A_kill_at_any_moment_leaves_old_or_new_files_and_a_restart_finishes_the_list()
    {
        await using var server = await UpdateServer.StartAsync();
        server.BytesPerSecond = 1_000_000;
        var root = Path.Combine(Path.GetTempPath(), "cr-kill-tests", Guid.NewGuid().ToString("N"));
        var packaged = Path.Combine(root, "packaged");
        var writable = Path.Combine(root, "user");
        Directory.CreateDirectory(packaged);
        Directory.CreateDirectory(writable);
        var random = new Random(20261225);
        var names = Enumerable.Range(0, EntryCount).Select(i => $"DownLoad/Data{i % 3}/file{i}.bytes").ToArray();
        // Every generation of every entry, oldest first: a file on disk must be one of them, whole.
        var generations = names.ToDictionary(n => n, _ => new List<byte[]>());
        int patch = 0;

        void Publish(bool changeAll)
        {
            foreach (var name in names)
            {
                if (changeAll || random.Next(2) == 0 || generations[name].Count == 0)
                {
                    var bytes = new byte[EntryBytes + random.Next(1000)];
                    random.NextBytes(bytes);
                    generations[name].Add(bytes);
                }
            }
            patch++;
            server.Publish($"1.0.{patch}", names.Select(n => new ServedEntry(n, generations[n][^1])).ToArray());
        }

        try
        {
            Publish(changeAll: true);
            var (code, startup) = await RunChildTimedAsync(packaged, writable, server);
            Assert.Equal(0, code);
            output.WriteLine($"a start takes {startup.TotalMilliseconds:0} ms before its first request");
            CheckRecord(writable, names, generations, complete: true);

            int kills = 0, midList = 0, attempts = 0;
            // How far into a run the kill comes, as a share of the expected run time; it follows
            // what the runs do, since a start takes longer or shorter as the machine is busy.
            double reach = 1.0;
            while (kills < Kills && attempts++ < Kills * 4)
            {
                Publish(changeAll: false);
                server.Requests.Clear();
                // A moment between the start and the expected end of this list's downloads.
                long bytes = names.Sum(n => (long)generations[n][^1].Length) / 2;
                var window = startup.TotalMilliseconds * 0.2 + bytes * 1000.0 / server.BytesPerSecond;
                var killAfter = TimeSpan.FromMilliseconds((startup.TotalMilliseconds * 0.8 + random.NextDouble() * window) * reach);
                if (await RunChildAsync(packaged, writable, server.DownloadBase, killAfter) is not null)
                {
                    reach = Math.Max(0.2, reach * 0.85); // it finished before the kill came: kill sooner
                    continue;
                }
                if (server.EntryRequests().Count == 0)
                    reach = Math.Min(3.0, reach * 1.1); // killed before its first download: a little later
                kills++;
                var recorded = CheckRecord(writable, names, generations, complete: false);
                var missing = names.Where(n => recorded.GetValueOrDefault(n, -1) != generations[n].Count - 1).ToList();
                if (server.EntryRequests().Count > 0 && missing.Count > 0)
                    midList++;

                // The restart runs in this process: the same code, without another process start.
                server.Requests.Clear();
                Assert.True(RestartInProcess(packaged, writable, server.DownloadBase), "the restart did not complete");
                Assert.Equal(missing, server.EntryRequests());
                CheckRecord(writable, names, generations, complete: true);
            }
            output.WriteLine($"{kills} kills in {attempts} runs, {midList} of them part way through the list");
            Assert.Equal(Kills, kills);
            Assert.True(midList >= 10, $"only {midList} kills landed part way through the list");
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Checks the writable folder and returns, per recorded name, the generation its line names.
    /// Every data file is one whole generation, at least as new as its line says; the list is
    /// whole; with <paramref name="complete"/>, everything is the newest generation.
    /// </summary>
    private static Dictionary<string, int> CheckRecord(string writable, string[] names, Dictionary<string, List<byte[]>> generations, bool complete)
    {
        var listPath = Path.Combine(writable, VersionFile.FileName);
        var recorded = new Dictionary<string, int>();
        if (!File.Exists(listPath))
        {
            Assert.False(complete, "no version file after a finished run");
            return recorded;
        }
        var text = File.ReadAllText(listPath);
        Assert.EndsWith("\n", text);
        Assert.Matches(@"^1\.0\.\d+$", VersionFile.ReadVersion(text));
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Skip(1).ToList();
        Assert.All(lines, l => Assert.Equal(4, l.Split(' ').Length));
        foreach (var entry in VersionFile.ReadEntries(text))
        {
            int g = generations[entry.FullName].FindIndex(b => UpdateServer.Md5(b) == entry.MD5);
            Assert.True(g >= 0, $"{entry.FullName} is recorded with a digest no generation had");
            recorded[entry.FullName] = g;
        }
        foreach (var name in names)
        {
            var path = Path.Combine(writable, name);
            if (!File.Exists(path))
            {
                Assert.False(recorded.ContainsKey(name), $"{name} is recorded but not on disk");
                continue;
            }
            var bytes = File.ReadAllBytes(path);
            int onDisk = generations[name].FindIndex(b => b.AsSpan().SequenceEqual(bytes));
            Assert.True(onDisk >= 0, $"{name} is half-written or foreign ({bytes.Length} bytes)");
            Assert.True(onDisk >= recorded.GetValueOrDefault(name, -1), $"{name} is older than its line says");
            if (complete)
                Assert.Equal(generations[name].Count - 1, onDisk);
        }
        if (complete)
            Assert.Equal(names.Length, recorded.Count(r => r.Value == generations[r.Key].Count - 1));
        return recorded;
    }

    private static bool RestartInProcess(string packaged, string writable, string downloadBase)
    {
        StaticResets.ResetAll();
        try
        {
            using var host = HeadlessHost.Create(new HostOptions
            {
                PackagedDataPath = packaged,
                PersistentDataPath = writable,
                LogToFile = false,
                LogToConsole = false,
            });
            bool done = false;
            var mgr = DownloadMgr.Instance;
            mgr.SetDownLoadInfo("Android", downloadBase);
            mgr.InitStreamingAssets(() => done = true, _ => { }, () => { }, _ => { }, () => { });
            return host.StepUntil(() => done, TimeSpan.FromSeconds(30));
        }
        finally
        {
            StaticResets.ResetAll();
        }
    }

    /// <summary>Runs the update in its own process to the end; also how long the start took before its first request.</summary>
    private static async Task<(int Code, TimeSpan Startup)> RunChildTimedAsync(string packaged, string writable, UpdateServer server)
    {
        server.Requests.Clear();
        var clock = Stopwatch.StartNew();
        var run = RunChildAsync(packaged, writable, server.DownloadBase, killAfter: null);
        while (server.Requests.IsEmpty && !run.IsCompleted)
            await Task.Delay(5);
        var startup = clock.Elapsed;
        return ((await run)!.Value, startup);
    }

    /// <summary>Runs the update in its own process; null when it was killed, else its exit code.</summary>
    private static async Task<int?> RunChildAsync(string packaged, string writable, string downloadBase, TimeSpan? killAfter)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { ChildPath(), packaged, writable, downloadBase })
            start.ArgumentList.Add(arg);
        using var child = Process.Start(start)!;
        var drain = Task.WhenAll(child.StandardOutput.ReadToEndAsync(), child.StandardError.ReadToEndAsync());
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        if (killAfter is { } delay)
        {
            var exited = child.WaitForExitAsync(limit.Token);
            if (await Task.WhenAny(exited, Task.Delay(delay)) != exited)
            {
                child.Kill(entireProcessTree: true);
                await child.WaitForExitAsync(limit.Token);
                await drain;
                return null;
            }
        }
        await child.WaitForExitAsync(limit.Token);
        await drain;
        return child.ExitCode;
    }

    /// <summary>The helper's build beside this one: tests/HotUpdateChild/bin/&lt;configuration&gt;/&lt;framework&gt;/.</summary>
    private static string ChildPath()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = here.Name;
        var configuration = here.Parent!.Name;
        var tests = here.Parent.Parent!.Parent!.Parent!.FullName;
        var path = Path.Combine(tests, "HotUpdateChild", "bin", configuration, framework, "HotUpdateChild.dll");
        Assert.True(File.Exists(path), $"the helper is not built at {path}");
        return path;
    }
}
