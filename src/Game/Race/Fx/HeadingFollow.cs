using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Physics;
using CheckpointRush.Engine.Timing;

namespace CheckpointRush.Game.Race.Fx;

/// <summary>Turns a car's body model towards where the car is going, so a pushed car still looks driven.</summary>
public sealed class HeadingFollow : Behaviour
{
    /// <summary>Fraction of the remaining turn per second.</summary>
    public float m_TurnRate = 7f;

    /// <summary>Slower than this the model keeps its heading.</summary>
    public float m_MinSpeed = 1.5f;

    public Rigidbody? m_Body;

    protected override void Start() => m_Body ??= GetComponentInParent<Rigidbody>();

    protected override void LateUpdate()
    {
        if (m_Body is null || !IsAlive(m_Body))
            return;
        var v = m_Body.Velocity;
        if (v.LengthSquared() < m_MinSpeed * m_MinSpeed)
            return;
        Transform.Forward = VectorMath.Slerp(Transform.Forward, System.Numerics.Vector3.Normalize(v), Time.DeltaTime * m_TurnRate);
    }
}
