namespace CheckpointRush.Engine.Physics;

/// <summary>Degrees of freedom a body keeps fixed. Bodies move in the ground plane only, so height never changes anyway.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionZ = 2,
    FreezeRotation = 4,
    FreezePosition = FreezePositionX | FreezePositionZ,
    FreezeAll = FreezePosition | FreezeRotation,
}
