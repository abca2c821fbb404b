using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Mathematics;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.Timing;

namespace CheckpointRush.Game.Race;

/// <summary>
/// The race camera: hangs a height above the car, a little ahead along the car's forward,
/// glides there with a smoothing speed and never leaves the rectangle of two corner markers.
/// </summary>
public sealed class CameraFollow : Behaviour
{
    /// <summary>The current race's camera.</summary>
    public static CameraFollow? Instance;

    static CameraFollow() => StaticResets.Register(static () => Instance = null);

    public Camera? m_Camera;

    /// <summary>Offset of the aim point from the car.</summary>
    public Vector3 m_Offset;

    /// <summary>Current lead distance along the car's forward.</summary>
    public float m_TargetDis = 1f;
    public float m_TempDis;
    public Vector3 m_TargetPos;

    /// <summary>Current smoothing speed, per second.</summary>
    public float m_LerpSpeed = 3f;
    public float m_TempLerpSpeed = 3f;

    /// <summary>The followed node; the camera stands still while it is unset.</summary>
    public Transform? m_Target;
    public Transform? m_LeftDown;
    public Transform? m_RightUp;

    protected override void Awake()
    {
        Instance = this;
        m_Camera ??= GetComponent<Camera>();
    }

    protected override void Start() => m_TempDis = m_TargetDis;

    /// <summary>The lead distance and smoothing speed to move towards (the stick pulls the camera in while pressed).</summary>
    public void SetTargetDis(float dis, float lerpspeed)
    {
        m_TempDis = dis;
        m_TempLerpSpeed = lerpspeed;
    }

    /// <summary>Starts following <paramref name="target"/>; the camera itself moves from the next frame.</summary>
    public void SetCameraPos(Transform target)
    {
        m_Target = target;
        m_TargetDis = Mathf.MoveTowards(m_TargetDis, m_TempDis, 2f);
        m_LerpSpeed = Mathf.MoveTowards(m_LerpSpeed, m_TempLerpSpeed, 2f);
        m_TargetPos = m_Offset + target.Position + target.Forward * m_TargetDis;
    }

    protected override void LateUpdate()
    {
        if (m_Target is null || !IsAlive(m_Target))
            return;
        float dt = Time.DeltaTime;
        m_TargetDis += (m_TempDis - m_TargetDis) * Mathf.Clamp01(dt);
        m_LerpSpeed += (m_TempLerpSpeed - m_LerpSpeed) * Mathf.Clamp01(dt * 5f);
        m_TargetPos = m_Offset + m_Target.Position + m_Target.Forward * m_TargetDis;

        var p = Transform.Position;
        p += (m_TargetPos - p) * Mathf.Clamp01(m_LerpSpeed * dt);
        // In this order: with crossed corners the lower bound wins.
        if (m_RightUp is not null)
        {
            p.X = MathF.Min(p.X, m_RightUp.Position.X);
            p.Z = MathF.Min(p.Z, m_RightUp.Position.Z);
        }
        if (m_LeftDown is not null)
        {
            p.X = MathF.Max(p.X, m_LeftDown.Position.X);
            p.Z = MathF.Max(p.Z, m_LeftDown.Position.Z);
        }
        Transform.Position = p;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }
}
