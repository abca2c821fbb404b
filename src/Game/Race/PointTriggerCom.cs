using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Mathematics;
using CheckpointRush.Engine.Physics;
using CheckpointRush.Engine.Templates;
using CheckpointRush.Engine.Timing;
using CheckpointRush.Game.Assets;
using CheckpointRush.Game.Frame;

namespace CheckpointRush.Game.Race;

/// <summary>
/// A checkpoint: a bay with a trigger, a gate for the player, a gate for the AI cars and a light
/// that marks the target. It reports the player's arrival, pulls the arrived car into its centre
/// and removes AI cars that drive into it while it is closed to the player.
/// </summary>
public sealed class PointTriggerCom : Behaviour
{
    public const string AIWallName = "AI_WALL";
    public const string PlayerWallName = "PLAYER_WALL";
    public const string LightBoxName = "Light_Box";
    public const string BurstEffect = "Prefabs/broken.prefab";

    public bool m_IsPlayerTrigger;

    /// <summary>Arrivals are reported (set for every checkpoint once the first leg is ready).</summary>
    public bool m_SeedPlayerEvent;

    /// <summary>An arrived player car is being pulled into the centre.</summary>
    public bool m_ChangePos;

    public GameObject? m_AI_WALL;
    public GameObject? m_PLAYER_WALL;
    public GameObject? m_Light_Box;
    public Transform? m_PlayerTran;

    /// <summary>True: the player's start or target (player gate open, AI gate shut). False: closed to the player.</summary>
    public bool IsPlayerTrigger
    {
        get => m_IsPlayerTrigger;
        set
        {
            m_IsPlayerTrigger = value;
            m_ChangePos = false;
            m_PLAYER_WALL?.SetActive(!value);
            m_AI_WALL?.SetActive(value);
            if (!value)
                m_Light_Box?.SetActive(false);
        }
    }

    /// <summary>Lights the checkpoint as the target.</summary>
    public void SetPlayer() => m_Light_Box?.SetActive(true);

    protected override void Awake()
    {
        RaceLayers.Ensure();
        m_AI_WALL = FindChild(AIWallName);
        m_PLAYER_WALL = FindChild(PlayerWallName);
        m_Light_Box = FindChild(LightBoxName);
        m_Light_Box?.SetActive(false);
    }

    private GameObject? FindChild(string name)
    {
        var direct = Transform.Find(name);
        if (direct is not null)
            return direct.GameObject;
        foreach (var t in GetComponentsInChildren<Transform>(includeInactive: true))
            if (t.GameObject.Name == name)
                return t.GameObject;
        return null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!m_SeedPlayerEvent || !BattleManager.s_Start)
            return;
        var body = other.AttachedRigidbody?.GameObject ?? other.GameObject;
        if (m_IsPlayerTrigger && body.CompareTag("Player"))
        {
            BattleDispatcher.Instance.Dispatch(GameConst.PlayerEnterPointTrigger);
            Log.Info("主角触发");
            SpawnBurst();
            m_PlayerTran = body.Transform;
            m_ChangePos = true;
        }
        else if (!m_IsPlayerTrigger && body.CompareTag("AI"))
        {
            GameObject.Destroy(body);
        }
    }

    private void SpawnBurst()
    {
        var template = AssetMgr.LoadObject<Template>(BurstEffect, true);
        if (template is null)
            return;
        var fx = GameObject.Instantiate(template);
        fx.Transform.Rotation = Transform.Rotation;
        fx.Transform.Position = Transform.Position + Transform.Forward * 6f;
        fx.Transform.LocalScale = Vector3.One;
        GameObject.Destroy(fx, 2f);
    }

    protected override void Update()
    {
        if (!m_ChangePos || m_PlayerTran is null || !IsAlive(m_PlayerTran))
            return;
        var p = m_PlayerTran.Position;
        var centre = Transform.Position;
        m_PlayerTran.Position = Mathf.Lerp(p, new Vector3(centre.X, p.Y, centre.Z), Time.DeltaTime * 5f);
    }
}
