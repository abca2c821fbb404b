/*
 * Checks VectorMath on ground vectors: Slerp must turn the direction and blend the length
 * separately, with fallbacks where no arc is defined, and WithLength must rescale without blowing
 * up noise.
 */
using System.Numerics;
using CheckpointRush.Game.Race;

namespace CheckpointRush.Game.Tests.Race;

public sealed class VectorMathTests
{
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0.5f, 1.5f, 45f)]
    [InlineData(1f, 2f, 90f)]
    [InlineData(2f, 2f, 90f)] // the fraction is clamped
    [InlineData(-1f, 1f, 0f)]
    public void TurnsAlongTheArcWhileTheLengthBlends(float t, float length, float degrees)
    {
        var v = VectorMath.Slerp(new Vector3(0f, 0f, 1f), new Vector3(2f, 0f, 0f), t);
        Assert.Equal(length, v.Length(), 5);
        // Atan2(X, Z) measures the heading from +Z towards +X, so the start reads 0 and the end 90
        // degrees.
        Assert.Equal(degrees, MathF.Atan2(v.X, v.Z) * 180f / MathF.PI, 3);
    }

    [Fact]
    public void From_or_to_zero_it_blends_straight()
    {
        Assert.Equal(new Vector3(0.25f, 0f, 0f), VectorMath.Slerp(Vector3.Zero, new Vector3(1f, 0f, 0f), 0.25f));
        Assert.Equal(new Vector3(0f, 0f, 0.75f), VectorMath.Slerp(new Vector3(0f, 0f, 1f), Vector3.Zero, 0.25f));
    }

    [Fact]
    public void Opposite_ground_directions_turn_about_up()
    {
        var v = VectorMath.Slerp(new Vector3(0f, 0f, 1f), new Vector3(0f, 0f, -1f), 0.5f);
        // Only length, Y and Z are pinned, so a turn through either +X or -X passes.
        Assert.Equal(1f, v.Length(), 5);
        Assert.Equal(0f, v.Y, 5);
        Assert.Equal(0f, v.Z, 5);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.000001f, 0f)]
    [InlineData(5f, 28f)]
    public void With_length_leaves_tiny_vectors_at_zero(float x, float expected)
    {
        // A length of 0.000001 must give zero, not 28.
        Assert.Equal(expected, VectorMath.WithLength(new Vector3(x, 0f, 0f), 28f).Length(), 4);
    }
}
