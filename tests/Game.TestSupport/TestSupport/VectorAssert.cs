using System.Numerics;

namespace CheckpointRush.Game.Tests.TestSupport;

/// <summary>Assertions on points and directions.</summary>
internal static class VectorAssert
{
    /// <summary>Fails unless <paramref name="actual"/> lies within <paramref name="tolerance"/> of <paramref name="expected"/>.</summary>
    public static void Near(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual} (tolerance {tolerance})");
}
