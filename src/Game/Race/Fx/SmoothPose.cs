using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Physics;
using CheckpointRush.Engine.Timing;

namespace CheckpointRush.Game.Race.Fx;

/// <summary>
/// Draws its node where the body stands between its last two physics steps. Bodies move in
/// fixed steps and frames do not line up with them; without this a car judders at speed.
/// Only the drawn node moves: the body, and everything game code reads, keep the stepped pose.
/// </summary>
public sealed class SmoothPose : Behaviour
{
    /// <summary>Farther than this between two steps is a placement, not a movement.</summary>
    public const float SnapDistance = 4f;

    /// <summary>The body followed; the nearest one above when not set.</summary>
    public Rigidbody? m_Body;

    private Vector3 _baseLocal;
    private Vector3 _beforeStep;
    private bool _hasStep;

    protected override void Start()
    {
        _baseLocal = Transform.LocalPosition;
        m_Body ??= GetComponentInParent<Rigidbody>();
    }

    protected override void FixedUpdate()
    {
        if (m_Body is null || !IsAlive(m_Body))
            return;
        _beforeStep = m_Body.Transform.Position;
        _hasStep = true;
    }

    protected override void LateUpdate()
    {
        Transform.LocalPosition = _baseLocal;
        if (!_hasStep || m_Body is null || !IsAlive(m_Body))
            return;
        var now = m_Body.Transform.Position;
        var back = _beforeStep - now;
        if (back.LengthSquared() > SnapDistance * SnapDistance)
            return;
        // Still (1 - fraction) of a step behind the body, so the drawn motion stays continuous.
        var lag = back * (1f - Time.FixedStepFraction);
        lag.Y = 0f;
        if (lag.LengthSquared() > 1e-10f)
            Transform.Position += lag;
    }
}
