using System.Numerics;
using CheckpointRush.Engine.Core;

namespace CheckpointRush.Engine.Rendering;

/// <summary>
/// A soft dark patch on the ground under its object (a car): a see-through quad with a radial
/// fade, kept flat at <see cref="GroundHeight"/> and turned with the object's heading.
/// </summary>
public sealed class BlobShadow : Behaviour
{
    /// <summary>Width (x) and length (z) in world units, before the object's scale.</summary>
    public Vector2 Size = new(1.8f, 3.2f);

    public float Opacity = 0.55f;

    /// <summary>World height of the ground it lies on (a little above, so it does not flicker).</summary>
    public float GroundHeight = 0.02f;

    /// <summary>Offset from the object's position on the ground plane (x, z in its own axes).</summary>
    public Vector2 Offset;

    internal int ListIndex = -1;

    /// <summary>The quad's world transform this frame.</summary>
    public Matrix4x4 GroundMatrix
    {
        get
        {
            var t = Transform;
            var f = t.Forward;
            float yaw = MathF.Atan2(f.X, f.Z);
            var s = t.LossyScale;
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
            var p = t.Position + Vector3.Transform(new Vector3(Offset.X * s.X, 0, Offset.Y * s.Z), rot);
            return Matrix4x4.CreateScale(Size.X * MathF.Abs(s.X), 1f, Size.Y * MathF.Abs(s.Z))
                * Matrix4x4.CreateFromQuaternion(rot)
                * Matrix4x4.CreateTranslation(p.X, GroundHeight, p.Z);
        }
    }

    protected override void OnEnable() => RenderSystem.Current.AddShadow(this);

    protected override void OnDisable() => RenderSystem.IfRunning?.RemoveShadow(this);
}
