namespace CheckpointRush.Engine.Rendering;

/// <summary>The built-in shapes; all are one unit across and centred on their object.</summary>
public enum PrimitiveType
{
    None,

    /// <summary>1 × 1 × 1 box.</summary>
    Box,

    /// <summary>Upright cylinder of diameter 1 and height 1.</summary>
    Cylinder,

    /// <summary>1 × 1 square in the ground plane, facing up.</summary>
    Plane,

    /// <summary>1 × 1 square facing −Z (seen by a camera looking along +Z).</summary>
    Quad,

    /// <summary>Sphere of diameter 1.</summary>
    Sphere,

    Cube = Box,
}
