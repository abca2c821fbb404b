/*
 * Checks what a physics ray reports: the nearest solid collider, its distance, point and normal,
 * and how triggers, length and layer mask filter the result. Each test places boxes along +X and
 * casts at once, without stepping the world, so new colliders must be visible to rays immediately.
 */
using System.Numerics;
using CheckpointRush.Engine.Physics;
using PhysicsApi = CheckpointRush.Engine.Physics.Physics;

namespace CheckpointRush.Engine.Tests.Physics;

public sealed class RaycastTests : IDisposable
{
    private readonly WorldHost _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Ray_finds_the_nearest_solid_collider_past_triggers()
    {
        WorldHost.Trigger("gate", new Vector3(2, 0, 0), new Vector3(1, 1, 4));
        WorldHost.Box("near", new Vector3(5, 0, 0), new Vector3(1, 1, 4));
        WorldHost.Box("far", new Vector3(9, 0, 0), new Vector3(1, 1, 4));
        // The ray runs at height 1 while the box reaches only to 0.5, yet it hits: heights are
        // ignored, and the hit point keeps the ray's own height. The box at 5 is 1 wide, so its
        // near face is at 4.5.
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 1, 0), new Vector3(1, 0, 0), out var hit));
        Assert.Equal("near", hit.Collider.Name);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(4.5f, 1, 0), hit.Point);
        Assert.Equal(-1f, hit.Normal.X, 4);

        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitX, out hit, hitTriggers: true));
        Assert.Equal("gate", hit.Collider.Name);
    }

    [Theory]
    [InlineData(4f, false)]
    [InlineData(4.6f, true)]
    public void Ray_stops_at_its_length(float length, bool hits)
    {
        // The near face is at 4.5, so a ray of 4 falls short and one of 4.6 reaches it.
        WorldHost.Box("wall", new Vector3(5, 0, 0), new Vector3(1, 1, 4));
        Assert.Equal(hits, PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitX, length));
    }

    [Fact]
    public void Ray_ignores_layers_outside_the_mask()
    {
        var near = WorldHost.Box("near", new Vector3(5, 0, 0), new Vector3(1, 1, 4));
        near.Layer = 3;
        WorldHost.Box("far", new Vector3(9, 0, 0), new Vector3(1, 1, 4));
        // ~(1 << 3) sets every bit but that of layer 3, so the nearer box is skipped.
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, layerMask: ~(1 << 3)));
        Assert.Equal("far", hit.Collider.Name);
    }

    /// <summary>
    /// With the height left out, a vertical direction has zero length on the ground plane, so the
    /// cast must return false even with no collider in the scene.
    /// </summary>
    [Fact]
    public void Straight_down_ray_has_no_ground_direction() =>
        Assert.False(PhysicsApi.Raycast(new Vector3(5, 10, 0), -Vector3.UnitY));
}
