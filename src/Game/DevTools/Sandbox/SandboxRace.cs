/*
 * Builds a clockless race in a loaded track scene and keeps it going leg after leg. Start spawns
 * the car, camera, marker and stick, then runs the first Leg; the player's arrival event reaches
 * OnArrive, which runs Next, which waits and runs another Leg from the checkpoint just reached.
 * Update keeps AI cars topped up alongside, once a leg has set BattleManager.s_Start. _legRunning
 * keeps arrivals from counting while a leg is being set up.
 */
using System.Collections;
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Mathematics;
using CheckpointRush.Engine.Routines;
using CheckpointRush.Engine.Templates;
using CheckpointRush.Engine.Timing;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Assets;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Race;

namespace CheckpointRush.Game.DevTools.Sandbox;

/// <summary>
/// A stand-in race for trying tracks and cars: the car, its arrow, the chase camera, the
/// target marker and the touch stick as a race builds them, endless legs to random checkpoints,
/// and AI cars that drive to random free checkpoints and are replaced when they arrive. No
/// clock, no score.
/// </summary>
public sealed class SandboxRace : Behaviour
{
    /// <summary>
    /// Seed and Autopilot are read once in Start, AiCars on every frame; lowering AiCars stops new
    /// spawns but removes no car.
    /// </summary>
    public SandboxOptions m_Options = new();

    private readonly List<AICtrl> _ai = new();
    private TrackInfo _track = null!;
    private PointTriggerCom[] _points = [];
    private PlayerCtrl _car = null!;
    private CameraFollow _camera = null!;
    private Transform _marker = null!;
    private PointTriggerCom? _start;
    private PointTriggerCom? _target;
    private Random _rng = new();
    private float _spawnWait;
    /// <summary>
    /// True from the arrival, or from the first leg's setup, until the car has had its second to
    /// pull away.
    /// </summary>
    private bool _legRunning;

    /// <summary>Adds a sandbox race to every track scene the runtime loads.</summary>
    public static void AddToEveryTrack(EngineRuntime runtime, SandboxOptions options)
    {
        // Each call adds another handler, so calling this twice would put two sandbox races in
        // every track scene.
        runtime.Scenes.SceneLoaded += _ =>
        {
            if (GameObject.FindObjectOfType<TrackInfo>() is null)
            {
                Log.Warning("Sandbox: the scene has no track");
                return;
            }
            // The options have to be in place before Start runs, as it reads the seed and the
            // autopilot flag.
            new GameObject("SandboxRace").AddComponent<SandboxRace>().m_Options = options;
        };
    }

    public PlayerCtrl Car => _car;

    /// <summary>
    /// This is the live list, not a copy; a destroyed car stays in it until the next Update prunes
    /// it.
    /// </summary>
    public IReadOnlyList<AICtrl> AiCars => _ai;

    /// <summary>Legs completed.</summary>
    public int Arrivals { get; private set; }

    protected override void Start()
    {
        // Legs and AI spawns draw from this one generator, so an extra draw for either shifts the
        // later draws of both.
        _rng = m_Options.Seed is { } seed ? new Random(seed) : new Random();
        _track = GameObject.FindObjectOfType<TrackInfo>()!;
        _points = _track.m_PointArray;
        foreach (var p in _points)
        {
            p.IsPlayerTrigger = false;
            p.m_SeedPlayerEvent = false;
        }
        AICtrl.PrepareRoutes(_points);
        // The car takes its tuning from the player model here, so values set there earlier, as
        // TestGM does, reach it.
        var tuning = PlayerModel.Instance;
        float scale = tuning.Scale;

        var car = Spawn("Prefabs/player.prefab");
        _car = car.GetComponent<PlayerCtrl>()!;
        _car.m_Rigidbody.Drag = tuning.RigDrag;
        _car.m_MaxSpeed = tuning.MaxSpeed;
        _car.m_Force = tuning.AddSpeed;
        _car.m_CrashFactor = tuning.CameraF;
        car.Transform.LocalScale = Vector3.One * scale;

        var arrow = Spawn("Prefabs/targetarrow.prefab");
        arrow.Transform.Position = new Vector3(0, -10, 0);
        arrow.Transform.LocalScale = Vector3.One * scale;
        _car.m_Arrow = arrow.Transform;

        var cam = Spawn("Prefabs/camera.prefab");
        _camera = cam.GetComponent<CameraFollow>()!;
        _camera.m_LeftDown = _track.m_LeftDown;
        _camera.m_RightUp = _track.m_RightUp;
        _camera.m_Offset = new Vector3(0, tuning.CameraH, 0);
        cam.Transform.Position = _track.m_CameraPosition;

        _marker = Spawn("Prefabs/pointarrow.prefab").Transform;
        _marker.Position = new Vector3(0, -10, 0);

        var canvas = UIObject.Create("SandboxScreen");
        canvas.AddComponent<Canvas>();
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.MatchWidthOrHeight = 0f;
        GameObject.Instantiate(AssetMgr.LoadObject<Template>("Prefabs/touchstick.prefab", true)!, canvas.Transform);

        if (m_Options.Autopilot)
            GameObject.AddComponent<SandboxPilot>().m_Car = _car;
        BattleDispatcher.Instance.AddEventListener(GameConst.PlayerEnterPointTrigger, OnArrive);
        BattleManager.s_Ani = false;
        StartCoroutine(Leg(first: true));
    }

    protected override void OnDestroy()
    {
        // Paired with Start: the dispatcher and s_Start both outlive this object, so the listener
        // and the flag have to be cleared here.
        BattleDispatcher.Instance.RemoveEventListener(GameConst.PlayerEnterPointTrigger, OnArrive);
        BattleManager.s_Start = false;
    }

    private static GameObject Spawn(string key)
    {
        var template = AssetMgr.LoadObject<Template>(key, true) ?? throw new InvalidOperationException($"no {key}");
        return GameObject.Instantiate(template);
    }

    private IEnumerator Leg(bool first)
    {
        _legRunning = true;
        // The first leg has no previous target; its start is drawn further down, once the target
        // is known.
        if (!first)
            _start = _target;
        var candidates = new List<PointTriggerCom>();
        foreach (var p in _points)
        {
            p.IsPlayerTrigger = false;
            if (p != _start)
                candidates.Add(p);
        }
        // Needs at least two checkpoints. With five, the first leg draws its target from all five
        // and its start from the other four; later legs draw the target from the four that are not
        // the start.
        _target = candidates[_rng.Next(candidates.Count)];
        candidates.Remove(_target);
        _marker.Position = _target.m_Light_Box!.Transform.TransformPoint(new Vector3(0, 0, -1));
        _marker.LocalEulerAngles = _target.Transform.LocalEulerAngles - new Vector3(0, 180, 0);
        _car.m_TargetPoint = _target.Transform;
        _target.IsPlayerTrigger = true;
        _target.SetPlayer();
        _start ??= candidates[_rng.Next(candidates.Count)];

        var s = _start.Transform;
        _car.Transform.Position = new Vector3(s.Position.X, 1.5f, s.Position.Z);
        _car.Transform.Rotation = Rotation.LookRotation(s.Forward);
        // The start counts as a player checkpoint only while the car drives out of it; the flag
        // drops after the one-second wait.
        _start.IsPlayerTrigger = true;
        _car.StartEngine(30);

        yield return new WaitForSeconds(1f);
        _start.IsPlayerTrigger = false;
        // Start turned these events off so the first departure raises none. Later legs find them
        // already on and rely on _legRunning instead.
        foreach (var p in _points)
            p.m_SeedPlayerEvent = true;
        if (first)
        {
            _camera.SetCameraPos(_car.Transform);
            _camera.m_TempLerpSpeed = 10;
            _camera.m_TempDis = 0.8f;
        }
        BattleManager.s_Start = true;
        _legRunning = false;
    }

    private void OnArrive(object? _)
    {
        // Drops arrivals raised while a leg is being set up, such as by the car standing in its
        // start checkpoint.
        if (_legRunning)
            return;
        Arrivals++;
        _car.CloseEngine();
        StartCoroutine(Next());
    }

    private IEnumerator Next()
    {
        // Set before the pause, not left to Leg, so a repeated trigger in that second cannot count
        // the same arrival twice.
        _legRunning = true;
        yield return new WaitForSeconds(1f);
        yield return Leg(first: false);
    }

    protected override void Update()
    {
        // Runs backwards so that RemoveAt does not make the loop skip the next car.
        for (int i = _ai.Count - 1; i >= 0; i--)
            if (!IsAlive(_ai[i]))
                _ai.RemoveAt(i);
        _spawnWait -= Time.DeltaTime;
        if (!BattleManager.s_Start || _ai.Count >= m_Options.AiCars || _spawnWait > 0f)
            return;
        // The wait restarts even if SpawnAi gives up. Six cars therefore need at least five waits,
        // 0.75 s, to appear.
        _spawnWait = 0.15f;
        SpawnAi();
    }

    /// <summary>An AI car just outside a free checkpoint's mouth, bound for another free one.</summary>
    private void SpawnAi()
    {
        var free = new List<PointTriggerCom>();
        foreach (var p in _points)
            if (!p.IsPlayerTrigger && p != _start && p != _target)
                free.Add(p);
        // One checkpoint to leave and a different one to reach; with five on the track, the leg's
        // start and target leave three free.
        if (free.Count < 2)
            return;
        var from = free[_rng.Next(free.Count)];
        free.Remove(from);
        var to = free[_rng.Next(free.Count)];
        var at = from.Transform.Position + from.Transform.Forward * 9f;
        // Too close to the player's car: give up this try, and a later one draws again.
        if (Vector3.Distance(at, _car.Transform.Position) < 8f)
            return;
        var go = Spawn("Prefabs/ai.prefab");
        // Copies the car's current scale, so a size changed during play also applies to AI cars
        // spawned afterwards.
        go.Transform.LocalScale = _car.Transform.LocalScale;
        go.Transform.Position = new Vector3(at.X, 1.5f, at.Z);
        var ai = go.GetComponent<AICtrl>()!;
        ai.m_Target = to.Transform;
        _ai.Add(ai);
    }
}
