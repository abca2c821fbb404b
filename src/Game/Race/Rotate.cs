using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Timing;

namespace CheckpointRush.Game.Race;

/// <summary>Spins its node about the vertical axis at 100 degrees per second.</summary>
public sealed class Rotate : Behaviour
{
    public const float DegreesPerSecond = 100f;

    /// <summary>The node's Euler angles as this component keeps them.</summary>
    public Vector3 angle;

    protected override void Start() => angle = Transform.EulerAngles;

    protected override void Update()
    {
        angle.Y += Time.DeltaTime * DegreesPerSecond;
        Transform.EulerAngles = angle;
    }
}
