using BenchmarkDotNet.Attributes;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Hosts;
using CheckpointRush.Game;
using CheckpointRush.Game.DevTools.Sandbox;

namespace CheckpointRush.Bench;

/// <summary>
/// A race frame on the busiest shipped track (Level_6: 16 checkpoints, the most buildings):
/// the player's car on autopilot and 20 AI cars driving between checkpoints, with the track's
/// scenery moving. One frame of 20 ms is one physics step, every car's update and path
/// refreshes; it is measured against an empty frame of the same host.
/// </summary>
[MemoryDiagnoser]
public class RaceFrameBenchmarks
{
    private const string Track = "Level_6";
    private HeadlessHost? _host;
    private string _root = "";

    [GlobalSetup(Targets = [nameof(EmptyFrame)])]
    public void SetupEmpty() => _host = NewHost(withRace: false);

    [GlobalSetup(Targets = [nameof(RaceFrame)])]
    public void SetupRace() => StartRace(drawn: false);

    [GlobalSetup(Targets = [nameof(DrawnRaceFrame)])]
    public void SetupDrawnRace() => StartRace(drawn: true);

    private void StartRace(bool drawn)
    {
        _host = NewHost(withRace: true);
        // The draw phase culls and sorts every camera's view and lays the UI out into quads, for
        // the recording renderers; headless hosts skip it unless asked.
        _host.Runtime.DrawFrames = drawn;
        // Until all 20 AI cars are out (one every 0.4 s; arrivals are replaced) and under way.
        var race = GameObject.FindObjectOfType<SandboxRace>() ?? throw new InvalidOperationException("no sandbox race");
        if (!_host.StepUntil(() => race.AiCars.Count >= 20, 3000, 0.02f))
            throw new InvalidOperationException($"only {race.AiCars.Count} AI cars on the track");
        _host.Steps(100, 0.02f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    [Benchmark(Baseline = true, Description = "empty frame (one fixed step)")]
    public void EmptyFrame() => _host!.Step(0.02f);

    [Benchmark(Description = "race frame: Level_6, player on autopilot, 20 AI cars")]
    public void RaceFrame() => _host!.Step(0.02f);

    [Benchmark(Description = "race frame as above, drawn into the recording renderers")]
    public void DrawnRaceFrame() => _host!.Step(0.02f);

    private HeadlessHost NewHost(bool withRace)
    {
        _root = Path.Combine(Path.GetTempPath(), "cr-race-bench-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(_root);
        var options = new SandboxOptions { AiCars = 20, Autopilot = true, Seed = 1 };
        var host = HeadlessHost.Create(new HostOptions
        {
            PackagedDataPath = Path.Combine(AppContext.BaseDirectory, "Data"),
            PersistentDataPath = _root,
            LogToFile = false,
            LogToConsole = false,
            StartScene = withRace ? Track : null,
            Configure = runtime =>
            {
                GameBootstrap.Configure(runtime);
                if (withRace)
                    SandboxRace.AddToEveryTrack(runtime, options);
            },
        });
        host.Step(0.02f);
        return host;
    }
}
