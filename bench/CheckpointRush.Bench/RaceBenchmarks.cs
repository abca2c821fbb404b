using System.Numerics;
using BenchmarkDotNet.Attributes;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Hosts;
using CheckpointRush.Game;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Net;
using CheckpointRush.Game.Race;
using CheckpointRush.Game.UI;

namespace CheckpointRush.Bench;

/// <summary>
/// The race on the shipped track with the most checkpoints, headless, with the autopilot
/// driving. The busiest frame is late in an endless run: every checkpoint the leg leaves free
/// holds an AI car, all of them driving. The first leg (no AI car) and an empty game frame are
/// measured beside it. Each frame is one fixed step (0.02 s) and includes the HUD.
/// </summary>
/// <remarks>
/// While measuring, the checkpoints stop reporting (so no leg ends and no AI car is removed)
/// and the clock is topped up, which keeps the race in the same state for every frame; every
/// 50 frames the AI cars are sent to fresh targets so they keep driving rather than parking.
/// </remarks>
[MemoryDiagnoser]
public class RaceBenchmarks
{
    private const float Frame = 0.02f;

    /// <summary>Frames per measured call; the AI cars get new targets between calls.</summary>
    private const int Frames = 50;

    private BenchFolders _folders = null!;
    private HeadlessHost _host = null!;
    private BattleManager? _race;
    private Random _retarget = new(5);

    /// <summary>Track of the measured race (the one with the most checkpoints).</summary>
    public string Track { get; private set; } = "";

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty() => Open();

    [GlobalSetup(Target = nameof(FirstLegFrame))]
    public void SetupFirstLeg() => StartRace(checkpointsReached: 0);

    [GlobalSetup(Target = nameof(BusiestFrame))]
    public void SetupBusiest() => StartRace(checkpointsReached: int.MaxValue);

    private void Retarget()
    {
        var points = _race!.m_PointArray;
        foreach (var car in _race.m_AiList)
            if (EngineObject.IsAlive(car) && car.GetComponent<AICtrl>() is { } ai)
                ai.m_Target = points[_retarget.Next(points.Length)].Transform;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _folders.Dispose();
    }

    [Benchmark(Baseline = true, Description = "empty game frame")]
    public void EmptyFrame() => _host.Step(Frame);

    [Benchmark(OperationsPerInvoke = Frames, Description = "race frame, first leg: the car alone")]
    public void FirstLegFrame() => RaceFrames();

    [Benchmark(OperationsPerInvoke = Frames, Description = "race frame, late endless leg: an AI car on every free checkpoint")]
    public void BusiestFrame() => RaceFrames();

    private void RaceFrames()
    {
        Retarget();
        for (int i = 0; i < Frames; i++)
        {
            BattleManager.m_BattleTime = BattleManager.LegTime;
            _host.Step(Frame);
        }
    }

    private void Open()
    {
        _folders = new BenchFolders();
        var options = _folders.Options();
        options.PackagedDataPath = Path.Combine(AppContext.BaseDirectory, "Data");
        options.Configure = GameBootstrap.Configure;
        _host = HeadlessHost.Create(options);
        // Reports go nowhere: a folder that is not there answers each with an error.
        var reports = new GameObject(nameof(GameNetWorkHttp)).AddComponent<GameNetWorkHttp>();
        reports.t_logServerIP = Path.Combine(_folders.Root, "no-log-server") + Path.DirectorySeparatorChar;
        _host.Step(Frame);
    }

    /// <summary>An endless race on the busiest track, advanced to the leg after so many checkpoints (or as far as the AI cars grow).</summary>
    private void StartRace(int checkpointsReached)
    {
        Open();
        // The game's canvas, so the race runs under its HUD as it does in the window.
        UIMgr.EnsureCanvas();
        Track = ShippedTracks.Busiest();
        LevelModel.Instance.SetBattleModel(BattleModel.Endless);
        BattleManager.s_RandomSeed = 3;
        Autopilot.DriveEveryRace();
        _host.Runtime.Scenes.RequestLoad(Track);
        _host.Steps(2, Frame);
        _race = GameObject.FindObjectOfType<BattleManager>() ?? throw new InvalidOperationException("no race on " + Track);

        int mostCars = _race.m_PointArray.Length - 2;
        int reach = Math.Min(checkpointsReached, mostCars);
        for (int i = 0; i < reach; i++)
        {
            WaitForRunning();
            // The scripted part of the run: the car is put into the target's bay.
            var target = _race.m_TargetPoint!.Transform.Position;
            _race.m_PlayerCtrl!.Transform.Position = new Vector3(target.X, BattleManager.CarSpawnHeight, target.Z);
            _host.Step(Frame);
        }
        WaitForRunning();
        foreach (var point in _race.m_PointArray)
            point.m_SeedPlayerEvent = false;
        _host.Steps(50, Frame); // a second of driving: paths planned, cars under way
        int cars = _race.m_AiList.Count(EngineObject.IsAlive);
        if (cars != reach)
            throw new InvalidOperationException($"expected {reach} AI cars on {Track}, found {cars}");
        Console.WriteLine($"// {Track}: {_race.m_PointArray.Length} checkpoints, {cars} AI cars, autopilot driving");
    }

    private void WaitForRunning()
    {
        for (int i = 0; i < 500 && !BattleManager.s_Start; i++)
            _host.Step(Frame);
        if (!BattleManager.s_Start)
            throw new InvalidOperationException("the race did not start its leg");
    }
}
