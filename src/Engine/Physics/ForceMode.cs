namespace CheckpointRush.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, integrated over the next physics step.</summary>
    Force,

    /// <summary>An acceleration (mass ignored), integrated over the next physics step.</summary>
    Acceleration,

    /// <summary>An instant change of momentum.</summary>
    Impulse,

    /// <summary>An instant change of velocity (mass ignored).</summary>
    VelocityChange,
}
