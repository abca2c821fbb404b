using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Hosts;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Templates;
using CheckpointRush.Engine.Timing;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Net;
using CheckpointRush.Game.Race;
using CheckpointRush.Game.Tests.TestSupport;

using CheckpointRush.Game.UI;

namespace CheckpointRush.Game.Tests.Race.Battle;

/// <summary>
/// A headless race: the game with a test track in its writable folder (as a hot update would
/// bring it), a record of the panels and race events, and a scripted driver that puts the car
/// into the target checkpoint's trigger. Reports go to a local log server only when asked for.
/// </summary>
internal sealed class BattleRig : IDisposable
{
    /// <summary>One fixed step per frame, so a teleport is seen by the trigger in the next frame.</summary>
    public const float Frame = 0.02f;

    private readonly List<LogEntry> _log = new();
    private readonly Action<LogEntry> _onLog;

    /// <param name="game">the game to race in; a fresh one by default</param>
    /// <param name="realPanels">
    /// the race's panels open for real, on the game's UI canvas (the HUD plays its countdown);
    /// otherwise they are only recorded and the countdown ends at once (or is held, see
    /// <see cref="HoldCountdown"/>)
    /// </param>
    public BattleRig(GameTestHost? game = null, bool realPanels = false)
    {
        RealPanels = realPanels;
        Game = game ?? new GameTestHost();
        foreach (var (key, json) in BattleTrack.StandInPrefabs)
            if (!File.Exists(Path.Combine(Game.PackagedPath, key)))
                Write(key, json);
        _onLog = entry => { lock (_log) _log.Add(entry); };
        Log.Logged += _onLog;
        Wire();
    }

    /// <summary>
    /// Where the reports go; by default a folder that is not there, which answers each with an
    /// error, so no report leaves this machine.
    /// </summary>
    public string LogServer
    {
        get => Reports.t_logServerIP;
        set => Reports.t_logServerIP = value;
    }

    /// <summary>Hooks the panels, the race events and the reports into the current run of the game.</summary>
    private void Wire()
    {
        string logServer = Reports is null ? Path.Combine(Game.Root, "no-log-server") + Path.DirectorySeparatorChar : LogServer;
        if (RealPanels)
        {
            BattleManager.s_ShowPanel = BattleManager.ShowPanelByUI;
            BattleManager.PanelRequested += OnPanelRequested;
            var root = Host.Assets.Load<Template>(UIMgr.RootPrefab);
            GameObject.Instantiate(root.Asset ?? throw new InvalidOperationException(root.Error));
        }
        else
        {
            BattleManager.s_ShowPanel = (name, arg) =>
            {
                Panels.Add((name, arg));
                if (name == BattleManager.BattlePanelName)
                    BattleManager.s_Ani = HoldCountdown;
            };
        }
        BattleDispatcher.Instance.AddEventListener(GameConst.UpdateScre, OnUpdateScre);
        BattleDispatcher.Instance.AddEventListener(GameConst.NextRound, OnNextRound);
        UIDispatcher.Instance.AddEventListener(GameConst.UpdateAddSpeedTime, OnSpeedTime);
        Reports = new GameObject(nameof(GameNetWorkHttp)).AddComponent<GameNetWorkHttp>();
        Reports.IsDev = true;
        Reports.t_logServerIP = logServer;
    }

    /// <summary>Ends this run of the game and starts it again on the same folders, as a restart of the app would.</summary>
    public void Restart()
    {
        Game.Restart();
        Wire();
    }

    public GameTestHost Game { get; }

    /// <summary>The panels open on the game's UI canvas; see the constructor.</summary>
    public bool RealPanels { get; }

    public HeadlessHost Host => Game.Host;

    public GameNetWorkHttp Reports { get; private set; } = null!;

    /// <summary>When set, the HUD stand-in keeps the start countdown running.</summary>
    public bool HoldCountdown { get; set; }

    public List<(string Name, object? Arg)> Panels { get; } = new();

    public List<UpdateScoreArgs> Scores { get; } = new();

    public int NextRounds { get; private set; }

    public List<float> SpeedTimes { get; } = new();

    public BattleManager Race => GameObject.FindObjectOfType<BattleManager>() ?? throw new InvalidOperationException("no race in the scene");

    public PlayerCtrl Car => Race.m_PlayerCtrl!;

    public IEnumerable<string> LogLines
    {
        get { lock (_log) return _log.Select(e => e.Message).ToArray(); }
    }

    public List<OverPanelArgs> Results(string panel) =>
        Panels.Where(p => p.Name == panel).Select(p => (OverPanelArgs)p.Arg!).ToList();

    public void Write(string key, string text)
    {
        var path = Path.Combine(Game.WritablePath, key);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>Loads a test track of <paramref name="points"/> checkpoints for a level (or the endless run) and runs until the race has built itself.</summary>
    public BattleRig Load(int points, int level = 1, bool endless = false, int seed = 7)
    {
        Write("Scenes/" + BattleTrack.SceneName(points) + ".scene", BattleTrack.Scene(points));
        return LoadScene(BattleTrack.SceneName(points), level, endless, seed);
    }

    public BattleRig LoadScene(string scene, int level = 1, bool endless = false, int seed = 7)
    {
        var levels = LevelModel.Instance;
        if (endless)
        {
            levels.SetBattleModel(BattleModel.Endless);
        }
        else
        {
            levels.m_CurrentLevelID = level;
            levels.SetBattleModel(BattleModel.General);
        }
        return LoadNext(scene, seed);
    }

    /// <summary>Loads the scene for whatever level the level model holds now, as the result panel's buttons do.</summary>
    public BattleRig LoadNext(string scene, int seed = 7)
    {
        BattleManager.s_RandomSeed = seed;
        Panels.Clear();
        Scores.Clear();
        NextRounds = 0;
        Host.Runtime.Scenes.RequestLoad(scene);
        // The scene loads at the end of one frame; the race builds itself in the next.
        Host.Step(Frame);
        Host.Step(Frame);
        return this;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Host.Step(Frame);
    }

    public void RunFor(double seconds) => Host.RunFor(seconds, Frame);

    /// <summary>Steps until the condition holds; fails the test when it does not within the given game time.</summary>
    public void StepUntil(Func<bool> condition, string what, double maxSeconds = 30)
    {
        Assert.True(Host.StepUntil(condition, (int)Math.Ceiling(maxSeconds / Frame), Frame), $"{what} did not happen within {maxSeconds} s");
    }

    public void WaitForRunning() => StepUntil(() => BattleManager.s_Start, "the race running");

    /// <summary>Puts the car into the target checkpoint's trigger; the next fixed step reports it.</summary>
    public void DriveIntoTarget()
    {
        var target = Race.m_TargetPoint!.Transform.Position;
        Car.Transform.Position = new System.Numerics.Vector3(target.X, BattleManager.CarSpawnHeight, target.Z);
        Step();
    }

    /// <summary>Waits for the leg to run, then reaches its target.</summary>
    public void ScoreNextCheckpoint()
    {
        WaitForRunning();
        DriveIntoTarget();
    }

    /// <summary>Lets the clock of the running leg run out.</summary>
    public void RunOutOfTime()
    {
        WaitForRunning();
        StepUntil(() => !BattleManager.s_Start, "the clock running out", BattleManager.m_BattleTime + 1);
    }

    public int LiveAICars => Race.m_AiList.Count(EngineObject.IsAlive);

    public int Count(string line) => LogLines.Count(l => l.Contains(line, StringComparison.Ordinal));

    private void OnPanelRequested(string name, object? arg) => Panels.Add((name, arg));

    private void OnUpdateScre(object? arg) => Scores.Add((UpdateScoreArgs)arg!);

    private void OnNextRound(object? _) => NextRounds++;

    private void OnSpeedTime(object? arg) => SpeedTimes.Add((float)arg!);

    public void Dispose()
    {
        Log.Logged -= _onLog;
        BattleManager.PanelRequested -= OnPanelRequested;
        BattleDispatcher.Instance.RemoveEventListener(GameConst.UpdateScre, OnUpdateScre);
        BattleDispatcher.Instance.RemoveEventListener(GameConst.NextRound, OnNextRound);
        UIDispatcher.Instance.RemoveEventListener(GameConst.UpdateAddSpeedTime, OnSpeedTime);
        Game.Dispose();
    }
}
