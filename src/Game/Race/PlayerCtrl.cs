using System.Numerics;
using CheckpointRush.Engine.Audio;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Mathematics;
using CheckpointRush.Engine.Physics;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.Templates;
using CheckpointRush.Engine.Timing;
using CheckpointRush.Game.Assets;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Race.Fx;

namespace CheckpointRush.Game.Race;

/// <summary>
/// The player's car: pushes itself along the stick direction, caps its speed, turns its body
/// towards the stick and tilts it with speed, sings higher as it goes faster, and shakes,
/// sparks and sounds when it hits something. It acts only while the race runs and its engine is on.
/// </summary>
public sealed class PlayerCtrl : Behaviour
{
    public const string EngineSoundName = "ENGINE_SOUND";
    public const string EngineClip = "Audio/playerengine.mp3";
    public const string ContactEffect = "Prefabs/contact.prefab";

    public Rigidbody m_Rigidbody = null!;

    /// <summary>Tilts with speed.</summary>
    public Transform? m_RotateNodeX;

    /// <summary>Turns towards the stick: the heading the player sees.</summary>
    public Transform? m_RotateNodeY;

    /// <summary>Travels with the car and points at the target checkpoint.</summary>
    public Transform? m_Arrow;
    public Transform? m_TargetPoint;

    public float m_Force;
    public float m_MaxSpeed;

    /// <summary>Speed measured in the last physics step, before capping.</summary>
    public float m_CurSpeed;

    /// <summary>Camera shake per unit of impact speed.</summary>
    public float m_CrashFactor;

    /// <summary>Engine on: the car takes input.</summary>
    public bool m_Start;

    public float m_MinPitch = 0.8f;
    public float m_MaxPitch = 1.6f;
    public AudioSource? m_EngineAudio;

    /// <summary>Tilt of <see cref="m_RotateNodeX"/> at top speed (local Euler angles).</summary>
    public Vector3 m_MaxAngle;

    private Transform? _smoothedArrow;

    /// <summary>The shake of the last collision (tools and tests).</summary>
    internal ShakeInstance? LastShake { get; private set; }

    protected override void Awake()
    {
        RaceLayers.Ensure();
        m_Rigidbody = GetComponent<Rigidbody>()!;
        BattleDispatcher.Instance.AddEventListener(GameConst.EngineAudio, EngineAudio);
    }

    protected override void OnDestroy() => BattleDispatcher.Instance.RemoveEventListener(GameConst.EngineAudio, EngineAudio);

    protected override void Start()
    {
        var sound = new GameObject(EngineSoundName);
        sound.Transform.SetParent(Transform, worldPositionStays: false);
        sound.Transform.LocalPosition = Vector3.Zero;
        var source = sound.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = AssetMgr.LoadObject<AudioClip>(EngineClip, false);
        source.Loop = true;
        source.Pitch = 0.1f;
        source.Volume = 1f;
        source.Play();
        m_EngineAudio = source;
    }

    /// <summary>Engine on, with one push of <see cref="m_Force"/> × <paramref name="mu"/> along the car's forward for one physics step.</summary>
    public void StartEngine(float mu)
    {
        m_Start = true;
        m_Rigidbody.AddForce(Transform.Forward * (m_Force * mu), ForceMode.Force);
    }

    /// <summary>Engine off and the car stopped dead.</summary>
    public void CloseEngine()
    {
        m_Start = false;
        m_Rigidbody.Velocity = Vector3.Zero;
    }

    /// <summary>The HUD covered (false) or shown again (true): the engine sound goes silent or comes back.</summary>
    public void EngineAudio(object? on)
    {
        if (!IsAlive(m_EngineAudio) || on is not bool value)
            return;
        m_EngineAudio!.Volume = value ? 1f : 0f;
    }

    private bool Running => BattleManager.s_Start && m_Start;

    protected override void Update()
    {
        if (!Running)
            return;
        float dt = Time.DeltaTime;
        var input = TouchMove.InputDir;
        if (input.LengthSquared() >= 1e-10f && m_RotateNodeY is not null)
        {
            float len = input.Length();
            var d = len > 1e-5f ? input / len : input;
            var want = new Vector3(d.X, 0f, d.Y);
            m_RotateNodeY.Forward = VectorMath.Slerp(m_RotateNodeY.Forward, want, dt * 5f);
        }

        if (m_Arrow is null)
            return;
        m_Arrow.Position = Transform.Position;
        if (m_TargetPoint is not null && IsAlive(m_TargetPoint))
        {
            var to = m_TargetPoint.Position - Transform.Position;
            m_Arrow.Forward = to.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(to);
        }
        SmoothArrow();
    }

    /// <summary>The arrow rides with the car's smoothed model, so the two never judder apart.</summary>
    private void SmoothArrow()
    {
        if (_smoothedArrow == m_Arrow)
            return;
        _smoothedArrow = m_Arrow;
        var smooth = m_Arrow!.GameObject.GetComponentInChildren<SmoothPose>();
        if (smooth is not null)
            smooth.m_Body = m_Rigidbody;
    }

    protected override void FixedUpdate()
    {
        if (!Running)
            return;
        var input = TouchMove.InputDir;
        m_Rigidbody.AddForce(new Vector3(input.X * m_Force, 0f, input.Y * m_Force), ForceMode.Force);

        var v = m_Rigidbody.Velocity;
        m_CurSpeed = v.Length();
        if (m_CurSpeed > m_MaxSpeed)
        {
            v = VectorMath.WithLength(v, m_MaxSpeed);
            m_Rigidbody.Velocity = v;
        }

        float c = SpeedFraction(v.Length(), m_MaxSpeed);
        if (m_RotateNodeX is not null)
            m_RotateNodeX.LocalEulerAngles = m_MaxAngle * c;
        if (IsAlive(m_EngineAudio))
            m_EngineAudio!.Pitch = m_MinPitch + c * (m_MaxPitch - m_MinPitch);
    }

    /// <summary>Speed over top speed, 0..1 (a car with no top speed counts as flat out once it moves).</summary>
    internal static float SpeedFraction(float speed, float maxSpeed) =>
        maxSpeed > 0f ? Mathf.Clamp01(speed / maxSpeed) : speed > 0f ? 1f : 0f;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!BattleManager.s_Start)
            return;
        LastShake = CameraShake.ShakeOnce(collision.RelativeVelocity.Length() * m_CrashFactor, 1f, 0.1f, 1.5f);

        var at = collision.ContactCount > 0 ? collision.GetContact(0).Point : Transform.Position;
        var spark = AssetMgr.LoadObject<Template>(ContactEffect, true);
        if (spark is not null)
        {
            var fx = GameObject.Instantiate(spark);
            fx.Transform.Position = at;
            fx.Transform.Rotation = Quaternion.Identity;
            fx.Transform.LocalScale = Vector3.One;
            GameObject.Destroy(fx, 2f);
        }

        var other = collision.Rigidbody?.GameObject ?? collision.GameObject;
        RaceServices.PlayAudio(other.CompareTag("AI") ? "crashai.mp3" : "crashbuild.wav");
        if (RaceServices.IsShakeOn())
            RaceServices.Vibrator(100);
    }
}
