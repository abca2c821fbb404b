/*
 * Checks the transform hierarchy and the rotation helpers against poses worked out by hand. Node
 * builds small chains of objects from local values, and the tests then read world values or move,
 * rescale and reparent a link. Rotations are compared through AngleBetween where several sets of
 * angles can describe the same turn, and positions through Near, which allows for float rounding.
 * The expected numbers rest on +Z being forward, positive yaw turning +Z towards +X, and positive
 * pitch tipping the nose down.
 */
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Mathematics;

namespace CheckpointRush.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    /// <summary>
    /// Default tolerance for distances; tests with larger coordinates pass a wider one.
    /// </summary>
    private const float Eps = 1e-4f;
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float eps = Eps) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>Angle in degrees of the turn from one rotation to the other (q and -q are the same rotation).</summary>
    private static double AngleBetween(Quaternion a, Quaternion b)
    {
        // From the difference's vector part: unlike acos of a dot product, this resolves tiny angles in floats.
        var d = Quaternion.Conjugate(Quaternion.Normalize(a)) * Quaternion.Normalize(b);
        // For a unit quaternion this length is the sine of half the angle and W its cosine, up to
        // sign. A turn of 90 degrees gives about 0.707 for both, so Atan2 returns 45 degrees and
        // doubling restores 90. Taking the absolute value of W makes q and -q give the same
        // answer.
        double v = Math.Sqrt((double)d.X * d.X + (double)d.Y * d.Y + (double)d.Z * d.Z);
        return 2 * Math.Atan2(v, Math.Abs(d.W)) * 180 / Math.PI;
    }

    /// <summary>
    /// Position, angles and scale are local to the parent, which is attached first.
    /// </summary>
    private static Transform Node(string name, Vector3 pos, Vector3 euler, float scale, Transform? parent = null)
    {
        var t = new GameObject(name).Transform;
        if (parent is not null) t.SetParent(parent, false);
        t.LocalPosition = pos;
        t.LocalEulerAngles = euler;
        t.LocalScale = new Vector3(scale);
        return t;
    }

    [Fact]
    public void A_child_combines_its_parents_position_rotation_and_scale()
    {
        var parent = Node("parent", new(10, 0, 0), new(0, 90, 0), 2);
        var child = Node("child", new(1, 0, 0), new(0, 30, 0), 0.5f, parent);

        // Yaw 90 turns +X to -Z; the parent's scale doubles the offset.
        Near(new Vector3(10, 0, -2), child.Position);
        // The yaws add up, 90 + 30, and on the next line the scales multiply, 2 x 0.5.
        Near(new Vector3(0, 120, 0), child.EulerAngles, 1e-2f);
        Near(Vector3.One, child.LossyScale);
        float yaw = 120 * Mathf.Deg2Rad;
        Near(new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw)), child.Forward);
    }

    [Fact]
    public void Moving_an_ancestor_moves_descendants_whose_world_pose_was_already_read()
    {
        var a = Node("a", Vector3.Zero, Vector3.Zero, 1);
        var b = Node("b", new(0, 0, 1), Vector3.Zero, 1, a);
        var c = Node("c", new(0, 0, 1), Vector3.Zero, 1, b);
        Near(new Vector3(0, 0, 2), c.Position); // caches the whole chain

        a.LocalPosition = new Vector3(5, 0, 0);
        Near(new Vector3(5, 0, 2), c.Position);

        a.LocalEulerAngles = new Vector3(0, 90, 0);
        // Yaw 90 turns the chain's offset from +Z to +X, so c lies 2 beyond a's x of 5.
        Near(new Vector3(7, 0, 0), c.Position);

        b.LocalScale = new Vector3(3);
        // Scaling b leaves its own offset of 1 from a alone and stretches only c's offset, from 1
        // to 3.
        Near(new Vector3(5 + 1 + 3, 0, 0), c.Position);

        var d = Node("d", new(0, 10, 0), Vector3.Zero, 1);
        b.SetParent(d, worldPositionStays: false);
        // The local values of b survive the move: it sits 1 along z from d with scale 3, and the
        // pose of a no longer counts.
        Near(new Vector3(0, 10, 1 + 3), c.Position);
    }

    [Fact]
    public void SetParent_keeps_the_world_pose_when_asked_and_the_local_values_otherwise()
    {
        var parent = Node("parent", new(10, 0, 5), new(0, 90, 0), 2);
        var kept = Node("kept", new(1, 2, 3), new(0, 45, 0), 1);
        var moved = Node("moved", new(1, 2, 3), new(0, 45, 0), 1);

        kept.SetParent(parent, worldPositionStays: true);
        Near(new Vector3(1, 2, 3), kept.Position);
        Assert.True(AngleBetween(Rotation.Euler(0, 45, 0), kept.Rotation) < 1e-2f);
        Near(Vector3.One, kept.LossyScale);
        // Under a parent of scale 2, a world scale of 1 needs a local scale of 0.5.
        Near(new Vector3(0.5f), kept.LocalScale);

        moved.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(1, 2, 3), moved.LocalPosition);
        Near(parent.TransformPoint(new Vector3(1, 2, 3)), moved.Position);
        // With local values kept, the parent's yaw of 90 adds to the 45 of the node.
        Assert.True(AngleBetween(Rotation.Euler(0, 135, 0), moved.Rotation) < 1e-2f);
        Near(new Vector3(2), moved.LossyScale);

        // Back to the root keeping the pose.
        kept.SetParent(null, worldPositionStays: true);
        Near(new Vector3(1, 2, 3), kept.Position);
        Near(new Vector3(1, 2, 3), kept.LocalPosition);
        Near(Vector3.One, kept.LocalScale);
        Assert.Contains(kept.GameObject, _t.Runtime.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void A_transform_cannot_become_a_child_of_its_own_descendant()
    {
        var a = Node("a", Vector3.Zero, Vector3.Zero, 1);
        var b = Node("b", Vector3.Zero, Vector3.Zero, 1, a);
        var c = Node("c", Vector3.Zero, Vector3.Zero, 1, b);
        // The new parent is a grandchild, so comparing with direct children alone would not catch
        // the loop.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(c));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
        // A refused call must leave the hierarchy as it was.
        Assert.Null(a.Parent);
    }

    /// <summary>
    /// The pitches stay short of 90 degrees either way, where yaw and roll can still be told apart
    /// and each angle can be compared by itself.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(45, 270, 15)]
    [InlineData(-30, 100, 200)]
    [InlineData(0, -90, 0)]
    [InlineData(60, 359, 359)]
    [InlineData(89, 45, 30)]
    [InlineData(-89, 45, 30)]
    [InlineData(89.9f, 30, 20)]
    [InlineData(-89.9f, 200, 300)]
    [InlineData(89.9f, 10, 170)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var back = Rotation.ToEuler(Rotation.Euler(x, y, z));
        foreach (var (want, got, axis) in new[] { (x, back.X, "x"), (y, back.Y, "y"), (z, back.Z, "z") })
        {
            // Results lie between 0 and 360, so an input of -30 comes back near 330; DeltaAngle
            // treats the two as equal.
            Assert.InRange(got, 0f, 360f);
            Assert.True(MathF.Abs(Mathf.DeltaAngle(want, got)) < 0.01f, $"{axis}: wanted {want}, got {got} (all: {back})");
        }
    }

    /// <summary>
    /// At a pole, yaw and roll turn about the same axis and only their combination is fixed. The
    /// test therefore compares whole rotations, and of the single angles just the pitch.
    /// </summary>
    [Theory]
    [InlineData(90, 30, 20)]
    [InlineData(-90, 30, 20)]
    [InlineData(90, 0, 0)]
    [InlineData(89.99f, 250, 80)]
    [InlineData(-89.99f, 10, 300)]
    public void Euler_angles_at_the_poles_describe_the_same_rotation(float x, float y, float z)
    {
        var q = Rotation.Euler(x, y, z);
        var back = Rotation.ToEuler(q);
        Assert.True(AngleBetween(q, Rotation.Euler(back)) < 0.01f, $"{back} is not the rotation of ({x}, {y}, {z})");
        Assert.True(MathF.Abs(Mathf.DeltaAngle(x, back.X)) < 0.01f);
    }

    [Fact]
    public void Any_rotation_survives_a_trip_through_euler_angles()
    {
        // The fixed seed repeats the same samples on each run, so the index in a failure message
        // is enough to find one again.
        var rng = new Random(1234);
        for (int i = 0; i < 2000; i++)
        {
            // Half of them within a degree of a pole, where the angles are hardest to recover.
            float pitch = i % 2 == 0 ? rng.NextSingle() * 180 - 90 : (rng.Next(2) == 0 ? 90 : -90) + (rng.NextSingle() * 2 - 1);
            // The pitch can reach 91 degrees, for which other angles may come back, so only the
            // rotations are compared.
            var q = Rotation.Euler(pitch, rng.NextSingle() * 720 - 360, rng.NextSingle() * 720 - 360);
            var back = Rotation.ToEuler(q);
            Assert.True(AngleBetween(q, Rotation.Euler(back)) < 0.01, $"sample {i}: {back}");
        }
    }

    [Theory]
    [InlineData(0, 0, 0, 0, 1)]
    [InlineData(0, 90, 1, 0, 0)]
    [InlineData(0, 180, 0, 0, -1)]
    [InlineData(0, -90, -1, 0, 0)]
    [InlineData(90, 0, 0, -1, 0)] // positive pitch tips the nose down
    [InlineData(-90, 0, 0, 1, 0)]
    public void Forward_follows_yaw_and_pitch(float pitch, float yaw, float fx, float fy, float fz)
    {
        var t = Node("t", Vector3.Zero, new(pitch, yaw, 0), 1);
        Near(new Vector3(fx, fy, fz), t.Forward);
    }

    public static TheoryData<Vector3> Points => new()
    {
        Vector3.Zero, new(1, 0, 0), new(-3, 7, 2.5f), new(100, -40, 0.25f),
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void TransformPoint_and_InverseTransformPoint_undo_each_other(Vector3 p)
    {
        // The three scales multiply to 2 x 0.5 x 3 = 3 at c, so a point 100 units out lands about
        // 300 away; hence the wider tolerance below.
        var a = Node("a", new(3, -1, 2), new(10, 70, -20), 2);
        var b = Node("b", new(-1, 4, 0.5f), new(-35, 15, 80), 0.5f, a);
        var c = Node("c", new(0, 0, 3), new(0, -120, 5), 3, b);
        foreach (var t in new[] { a, b, c })
        {
            Near(p, t.InverseTransformPoint(t.TransformPoint(p)), 1e-3f);
            Near(p, t.TransformPoint(t.InverseTransformPoint(p)), 1e-3f);
            Near(p, t.InverseTransformDirection(t.TransformDirection(p)), 1e-3f);
        }
        // A point of c's frame lands where scaling, turning and moving by each level in turn puts it.
        Near(Local(a, Local(b, Local(c, p))), c.TransformPoint(p), 1e-3f);

        // Scale comes first, then rotation, then translation. The caller nests the calls from c
        // outwards to a, because each result is a point in the parent's frame.
        static Vector3 Local(Transform t, Vector3 p) => Vector3.Transform(p * t.LocalScale, t.LocalRotation) + t.LocalPosition;
    }

    /// <summary>
    /// The vectors are mostly not of unit length, and they include straight up, straight down and
    /// nearly down, where forward is almost parallel to the world's up axis.
    /// </summary>
    public static TheoryData<Vector3> Directions => new()
    {
        new(0, 0, 1), new(1, 0, 0), new(-1, 0, -1), new(3, 2, -1), new(0.001f, -5, 0), new(0, 1, 0), new(0, -1, 0),
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void LookRotation_points_forward_along_the_direction_and_keeps_up_upwards(Vector3 dir)
    {
        var q = Rotation.LookRotation(dir);
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        var up = Vector3.Transform(Vector3.UnitY, q);
        Near(Vector3.Normalize(dir), forward);
        Assert.True(MathF.Abs(Vector3.Dot(forward, up)) < Eps);
        Assert.False(float.IsNaN(q.X + q.Y + q.Z + q.W));
        var right = Vector3.Transform(Vector3.UnitX, q);
        // Steep directions are left out, since there up is nearly horizontal and its sign says
        // nothing about a flipped result.
        if (MathF.Abs(Vector3.Normalize(dir).Y) < 0.99f)
        {
            Assert.True(up.Y > 0, $"up {up} points down");
            Assert.True(MathF.Abs(right.Y) < Eps, $"right {right} is not level");
        }

        var t = Node("t", new(1, 1, 1), Vector3.Zero, 1);
        // The node stands away from the origin, so mistaking the target point for a direction
        // would fail; the factor 4 must not matter.
        t.LookAt(t.Position + dir * 4);
        Near(Vector3.Normalize(dir), t.Forward);
    }
}
