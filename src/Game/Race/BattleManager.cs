using System.Numerics;
using CheckpointRush.Engine.Audio;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Prefs;
using CheckpointRush.Engine.Templates;
using CheckpointRush.Engine.Timing;
using CheckpointRush.Game.Assets;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Frame;

namespace CheckpointRush.Game.Race;

/// <summary>
/// The race controller of a track scene: spawns the car, its arrows and the camera, then plays
/// the race as legs from checkpoint to checkpoint against a 10-second clock, with more AI cars
/// the further the player gets, until the level's target is reached or the clock runs out.
/// </summary>
public partial class BattleManager
{
    public const string PlayerPrefab = "Prefabs/player.prefab";
    public const string TargetArrowPrefab = "Prefabs/targetarrow.prefab";
    public const string CameraPrefab = "Prefabs/camera.prefab";
    public const string PointArrowPrefab = "Prefabs/pointarrow.prefab";
    public const string AIPrefab = "Prefabs/ai.prefab";

    /// <summary>Preference integer: 0 until the first race of this installation has been reported.</summary>
    public const string SendLevelPointKey = "IsSendLevelPoint";

    /// <summary>Seconds on the clock at every leg and after a revival.</summary>
    public const float LegTime = 10f;

    /// <summary>Where spawned markers wait until they are placed: under the ground, out of sight.</summary>
    private static readonly Vector3 HiddenPlace = new(0f, -10f, 0f);

    public bool m_GameOver;
    public bool m_AddSpeed;
    public float m_AddSpeedTime;
    public bool m_ChangeCameraPos;
    public bool m_Play3TimeAudio;
    public int m_ReviveTime;
    public int m_CurrentCompleteNum;
    public int m_LevelCompleterNum;
    public int m_Score;
    public int m_AINum;

    /// <summary>Running seconds of the whole race (only while the race runs).</summary>
    public float m_LevelTime;

    /// <summary>Scene value: where the camera hangs before it flies down to the car.</summary>
    public Vector3 m_CameraPosition;

    /// <summary>The 3-second warning while it plays.</summary>
    public AudioSource? m_End3TimeAudio;

    public PlayerCtrl? m_PlayerCtrl;

    /// <summary>The marker over the target checkpoint.</summary>
    public Transform? m_PointArrow;

    /// <summary>Scene values: corners of the rectangle the camera stays in.</summary>
    public Transform? m_LeftDown;
    public Transform? m_RightUp;

    public PointTriggerCom? m_StartPoint;
    public PointTriggerCom? m_TargetPoint;

    /// <summary>Scene value: every checkpoint of the track.</summary>
    public PointTriggerCom[] m_PointArray = [];

    /// <summary>The AI cars of the current leg.</summary>
    public readonly List<GameObject> m_AiList = new();

    /// <summary>The chase camera spawned for this race.</summary>
    public CameraFollow? m_CameraFollow;

    private Random _random = new();

    /// <summary>The level this race plays.</summary>
    public Level CurrentLevel => LevelModel.Instance.CurrentLevel;

    protected override void Awake()
    {
        Time.TimeScale = 1f;
        _random = s_RandomSeed is { } seed ? new Random(seed) : new Random();
        AdoptTrackValues();
        var race = BattleDispatcher.Instance;
        race.AddEventListener(GameConst.PlayerEnterPointTrigger, OnPlayerEnterPointTrigger);
        race.AddEventListener(GameConst.AddBattleTime, OnAddBattleTime);
        race.AddEventListener(GameConst.AddBattleSpeed, OnAddBattleSpeed);
        race.AddEventListener(GameConst.Resurrection, OnResurrection);
    }

    protected override void OnDestroy()
    {
        var race = BattleDispatcher.Instance;
        race.RemoveEventListener(GameConst.PlayerEnterPointTrigger, OnPlayerEnterPointTrigger);
        race.RemoveEventListener(GameConst.AddBattleTime, OnAddBattleTime);
        race.RemoveEventListener(GameConst.AddBattleSpeed, OnAddBattleSpeed);
        race.RemoveEventListener(GameConst.Resurrection, OnResurrection);
        QuietHeap.End();
    }

    /// <summary>
    /// A track may keep its checkpoints, corners and overview point on its own track component;
    /// values set on the controller itself win.
    /// </summary>
    private void AdoptTrackValues()
    {
        var track = GameObject.GetComponent<TrackInfo>() ?? GameObject.FindObjectOfType<TrackInfo>();
        if (track is null)
            return;
        if (m_PointArray.Length == 0)
            m_PointArray = track.m_PointArray;
        m_LeftDown ??= track.m_LeftDown;
        m_RightUp ??= track.m_RightUp;
        if (m_CameraPosition == Vector3.Zero)
            m_CameraPosition = track.m_CameraPosition;
    }

    protected override void Start()
    {
        if (GameObject.FindObjectOfType<DevTools.Sandbox.SandboxRace>() is not null)
        {
            // The drive sandbox runs its own stand-in race on the track.
            Log.Info("BattleManager: the drive sandbox has this track, no race");
            GameObject.Destroy(this);
            return;
        }
        s_Start = false;
        m_Play3TimeAudio = true;
        SoundMgr.PlayBGM("battle.mp3", 1f);

        int level = CurrentLevel.ID;
        if (PlayerPrefs.GetInt(SendLevelPointKey, 0) == 0)
        {
            ReportLevelEvent(level, 1, 1);
            PlayerPrefs.SetInt(SendLevelPointKey, 1);
        }
        ReportLevelEvent(level, 2, 1);

        foreach (var point in m_PointArray)
        {
            point.IsPlayerTrigger = false;
            point.m_SeedPlayerEvent = false;
        }
        if (m_PointArray.Length < 2)
        {
            // A leg needs a start and a target; a track without them cannot be raced.
            Log.Error($"BattleManager: the track has {m_PointArray.Length} checkpoints, a race needs at least 2");
            return;
        }
        LoadGamePrefab();
        WarmUp();
        StatGmae();
    }

    /// <summary>Spawns the player's car, its target arrow, the chase camera and the checkpoint marker.</summary>
    private void LoadGamePrefab()
    {
        var model = PlayerModel.Instance;
        var car = Spawn(PlayerPrefab);
        m_PlayerCtrl = car?.GetComponent<PlayerCtrl>();
        if (m_PlayerCtrl is null)
        {
            Log.Error("BattleManager: " + PlayerPrefab + " gives no car");
        }
        else
        {
            ApplyCarTuning(0f, 0f, 0f);
            m_PlayerCtrl.m_CrashFactor = model.CameraF;
            m_PlayerCtrl.Transform.LocalScale = Vector3.One * model.Scale;
        }

        var arrow = Spawn(TargetArrowPrefab);
        if (arrow is not null)
        {
            arrow.Transform.Position = HiddenPlace;
            arrow.Transform.LocalScale *= model.Scale;
            if (m_PlayerCtrl is not null)
                m_PlayerCtrl.m_Arrow = arrow.Transform;
        }

        m_CameraFollow = Spawn(CameraPrefab)?.GetComponent<CameraFollow>();
        if (m_CameraFollow is not null)
        {
            m_CameraFollow.m_LeftDown = m_LeftDown;
            m_CameraFollow.m_RightUp = m_RightUp;
            m_CameraFollow.m_Offset = new Vector3(0f, model.CameraH, 0f);
            m_CameraFollow.Transform.Position = m_CameraPosition;
        }

        m_PointArrow = Spawn(PointArrowPrefab)?.Transform;
        if (m_PointArrow is not null)
            m_PointArrow.Position = HiddenPlace;
    }

    /// <summary>The car's top speed, force and drag: the player model's, plus a boost's additions.</summary>
    private void ApplyCarTuning(float addMaxSpeed, float addForce, float addDrag)
    {
        if (m_PlayerCtrl is null || !IsAlive(m_PlayerCtrl))
            return;
        var model = PlayerModel.Instance;
        m_PlayerCtrl.m_MaxSpeed = model.MaxSpeed + addMaxSpeed;
        m_PlayerCtrl.m_Force = model.AddSpeed + addForce;
        if (m_PlayerCtrl.m_Rigidbody is { } body && IsAlive(body))
            body.Drag = model.RigDrag + addDrag;
    }

    private static GameObject? Spawn(string address)
    {
        var template = AssetMgr.LoadObject<Template>(address, true);
        if (template is not null)
            return GameObject.Instantiate(template);
        Log.Error("BattleManager: no template " + address);
        return null;
    }

    /// <summary>Resets the race counters, starts the first leg and opens the HUD.</summary>
    private void StatGmae()
    {
        m_AINum = 0;
        m_CurrentCompleteNum = 0;
        m_StartPoint = null;
        m_TargetPoint = null;
        m_LevelCompleterNum = CurrentLevel.TargetNum;
        m_ReviveTime = s_BattleModel == BattleModel.Endless ? 2 : 1;
        StartCoroutine(NextPoint());
        ShowPanel(BattlePanelName, m_LevelCompleterNum);
    }
}
