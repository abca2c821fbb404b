using System.Numerics;

namespace CheckpointRush.Engine.Rendering;

/// <summary>One mesh a <see cref="RecordingRenderer"/> was asked to draw, with where and by which camera.</summary>
public readonly record struct RecordedDraw(Camera Camera, Mesh Mesh, Material Material, Matrix4x4 World)
{
    public Vector3 Position => World.Translation;
}
