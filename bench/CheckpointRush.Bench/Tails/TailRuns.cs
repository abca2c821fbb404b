using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Hosts;
using CheckpointRush.Engine.Navigation;
using CheckpointRush.Game;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Net;
using CheckpointRush.Game.Race;
using CheckpointRush.Game.DevTools.Sandbox;
using CheckpointRush.Game.UI;
using CheckpointRush.Game.Sdk;

namespace CheckpointRush.Bench.Tails;

/// <summary>
/// Whole runs timed frame by frame, headless, for what averages hide: an endless race on the
/// busiest track driven by the autopilot from its first frame to its game over (or a frame
/// limit), and a sandbox race over growing numbers of AI cars. Run with
/// <c>dotnet run -c Release --project bench/CheckpointRush.Bench -- tails [all|endless|cars|ui|allocations|runtime] [runs]</c>
/// (<c>cold</c> after them: without the compile profile of the last run, as a first start; <c>allocations</c> and <c>runtime</c>: one endless run with the types it allocated, or with what the
/// compiler and the collector did in each slow frame).
/// </summary>
internal static class TailRuns
{
    private const float Frame = 0.02f;

    public static int Run(string[] args)
    {
        string what = args.Length > 1 ? args[1] : "all";
        int repeats = args.Length > 2 && int.TryParse(args[2], out var r) ? r : 3;
        // As the game does from its second start on; "cold" measures a first start.
        if (!args.Contains("cold"))
        {
            string folder = Path.Combine(AppContext.BaseDirectory, "tails-profile");
            Directory.CreateDirectory(folder);
            Console.WriteLine(CompileProfile.Start(folder)
                ? "compile profile: replaying the last run's"
                : "compile profile: none yet (this run records one; run again for the game's usual start)");
        }
        if (what is "all" or "endless")
            for (int i = 0; i < repeats; i++)
                EndlessRun(seed: 3 + i);
        // One run with what the runtime did: the types allocated, or the compiler and collector events of each slow frame.
        if (what == "allocations")
            EndlessRun(seed: 3, sampleAllocations: true);
        if (what == "runtime")
            EndlessRun(seed: 3, logRuntime: true);
        if (what is "all" or "cars")
            AiCountSweep([0, 10, 20, 40, 80]);
        // Needs a display: only when asked for.
        if (what == "ui")
            UiDrawRun.Run();
        return 0;
    }

    /// <summary>An endless race from scene load to the result, at most <paramref name="maxFrames"/> frames.</summary>
    private static void EndlessRun(int seed, int maxFrames = 15_000, bool sampleAllocations = false, bool logRuntime = false)
    {
        using var sampler = sampleAllocations ? new AllocationSampler() : null;
        using var runtimeEvents = logRuntime ? new RuntimeEventLog() : null;
        using var folders = new BenchFolders();
        using var host = OpenHost(folders, track: null, sandbox: null);
        UIMgr.EnsureCanvas();
        string track = ShippedTracks.Busiest();
        LevelModel.Instance.SetBattleModel(BattleModel.Endless);
        BattleManager.s_RandomSeed = seed;
        Autopilot.DriveEveryRace();
        var slowFrames = new List<(int Frame, DateTime From, DateTime To)>();
        var times = new FrameTimes();
        host.Runtime.Scenes.RequestLoad(track);
        times.Time(() => host.Step(Frame)); // the frame that loads the scene
        int mostCars = 0, legs = 0;
        var slow = new List<string>();
        BattleManager? race = null;
        for (int i = 0; i < maxFrames; i++)
        {
            var began = DateTime.UtcNow;
            times.Time(() => host.Step(Frame));
            if (times.Last > 4)
                slowFrames.Add((i, began, DateTime.UtcNow));
            race ??= GameObject.FindObjectOfType<BattleManager>();
            if (sampler is not null)
                sampler.Active = i >= 1; // after the race's first frame, game over included
            if (times.Last > 4)
                slow.Add($"{i}: {times.Last:0.0} ms ({race?.m_CurrentCompleteNum} checkpoints, {(BattleManager.s_Start ? "running" : "between legs")}, " +
                         $"{times.LastBytes / 1024.0:0.0} KiB{(times.LastCollected ? $", gen-{times.LastGeneration}+ collection pausing {times.LastPauseMs:0.0} ms" : "")})");
            if (race is null)
                continue;
            mostCars = Math.Max(mostCars, race.m_AiList.Count);
            legs = race.m_CurrentCompleteNum;
            if (race.m_GameOver && !BattleManager.s_Start)
                break;
        }
        Console.WriteLine($"endless {track} seed {seed}: {times.Count} frames, {legs} checkpoints, up to {mostCars} AI cars; " +
                          $"first frames {times.First:0.0} ms; {times.Summary(skip: 2)}");
        if (slow.Count > 0)
            Console.WriteLine("  frames over 4 ms: " + string.Join("; ", slow));
        Console.WriteLine("  " + times.AllocationSummary(skip: 2));
        if (runtimeEvents is not null)
        {
            // The runtime hands its events over on a thread of its own, a little later.
            Thread.Sleep(2000);
            foreach (var (frame, from, to) in slowFrames)
            {
                Console.WriteLine($"  frame {frame}:");
                foreach (var kind in runtimeEvents.Between(from, to).GroupBy(x => x[..(x.IndexOf(')') + 1)]))
                    Console.WriteLine($"    {kind.Count()} x {kind.Key}{string.Join(",", kind.Take(40).Select(x => x[kind.Key.Length..]))}");
            }
        }
        if (sampler is not null)
        {
            sampler.Active = false;
            foreach (var (type, bytes) in sampler.Top(25))
                Console.WriteLine($"  sampled {bytes / 1024.0,8:0} KiB  {type}");
        }
        var mesh = NavigationSystem.Current.NavMesh;
        Console.WriteLine($"  grid {mesh.Width}x{mesh.Depth}, {mesh.PreparedDestinations} distance fields; collections gen0 {GC.CollectionCount(0)}, gen2 {GC.CollectionCount(2)} so far");
    }

    /// <summary>
    /// The sandbox race on the busiest track with the player's car standing (so only the AI cars
    /// drive and plan), its AI cars raised step by step in one run; each count timed once all are out.
    /// </summary>
    private static void AiCountSweep(int[] counts)
    {
        using var folders = new BenchFolders();
        var options = new SandboxOptions { AiCars = 0, Autopilot = false, Seed = 1 };
        using var host = OpenHost(folders, "Level_6", options);
        var sandbox = GameObject.FindObjectOfType<SandboxRace>() ?? throw new InvalidOperationException("no sandbox race");
        double? empty = null;
        foreach (int n in counts)
        {
            sandbox.m_Options.AiCars = n;
            // Arrivals are replaced, so a crowded track may hold a few less than asked for.
            host.StepUntil(() => sandbox.AiCars.Count >= n, 3000, Frame);
            host.Steps(100, Frame);
            int cars = sandbox.AiCars.Count;
            var times = new FrameTimes();
            for (int i = 0; i < 1500; i++)
                times.Time(() => host.Step(Frame));
            empty ??= times.Mean;
            string perCar = cars == 0 ? "" : $", {(times.Mean - empty.Value) * 1000 / cars:0.0} µs per AI car";
            Console.WriteLine($"sandbox Level_6, {n,2} AI cars asked, {cars,2} out: {times.Summary(skip: 0)}{perCar}");
        }
    }

    private static HeadlessHost OpenHost(BenchFolders folders, string? track, SandboxOptions? sandbox)
    {
        StaticResets.ResetAll();
        var options = folders.Options();
        options.PackagedDataPath = Path.Combine(AppContext.BaseDirectory, "Data");
        options.StartScene = track;
        options.Configure = runtime =>
        {
            GameBootstrap.Configure(runtime);
            // What the game's boot brings before any race: the app service object and the adverts.
            Global.Ensure();
            SDKMgr.InitSDK(isRemoveAds: false);
            if (sandbox is not null)
                SandboxRace.AddToEveryTrack(runtime, sandbox);
        };
        var host = HeadlessHost.Create(options);
        // Reports go nowhere: a folder that is not there answers each with an error.
        var reports = new GameObject(nameof(GameNetWorkHttp)).AddComponent<GameNetWorkHttp>();
        reports.t_logServerIP = Path.Combine(folders.Root, "no-log-server") + Path.DirectorySeparatorChar;
        host.Step(Frame);
        return host;
    }
}
