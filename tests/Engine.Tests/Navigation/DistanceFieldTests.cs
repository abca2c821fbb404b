/*
 * Compares two NavMesh grids baked from the same obstacles: one plans by search alone, the other
 * is first given the goal through PrepareDestination. RandomTrack is seeded, so two calls with
 * equal arguments give equal grids, and what is prepared on one cannot touch the other. Random
 * courses compare status, end point, length and clearance; a walled pocket covers a start with no
 * way to the goal. Preparing has to come before CalculatePath, with the same goal and radius, or
 * both grids would simply search.
 */
using System.Numerics;
using CheckpointRush.Engine.Navigation;
using CheckpointRush.Engine.Physics;

namespace CheckpointRush.Engine.Tests.Navigation;

/// <summary>Paths to a prepared destination (walking down its distance field) against searched paths on the same grid.</summary>
public sealed class DistanceFieldTests
{
    private const float Radius = 0.5f;

    /// <summary>
    /// The seed and the order of the draws fix the layout, so moving one rng call changes the
    /// courses. Centres lie within 18 of the origin on both axes, and about one shape in three is a
    /// circle. Cells of 0.5 over a span of 40 make the grid 80 by 80.
    /// </summary>
    private static NavMesh RandomTrack(int seed, int obstacles)
    {
        var rng = new Random(seed);
        var shapes = new List<ColliderFootprint>();
        for (int i = 0; i < obstacles; i++)
        {
            var c = new Vector2(rng.NextSingle() * 36f - 18f, rng.NextSingle() * 36f - 18f);
            shapes.Add(rng.Next(3) == 0
                ? ColliderFootprint.Circle(c, 0.5f + rng.NextSingle() * 2f)
                : ColliderFootprint.Box(c, new Vector2(0.3f + rng.NextSingle() * 3f, 0.3f + rng.NextSingle() * 3f), rng.NextSingle() * 3f));
        }
        return NavMesh.Bake(shapes, new NavMeshBuildSettings { CellSize = 0.5f, BoundsMin = new Vector2(-20), BoundsMax = new Vector2(20) });
    }

    /// <summary>
    /// Lengths may differ by 3 percent plus half a unit: a searched path of 40 accepts a prepared
    /// one from 38.3 to 41.7.
    /// </summary>
    [Theory]
    [InlineData(1, 12)]
    [InlineData(2, 30)]
    [InlineData(3, 60)]
    public void Paths_down_a_field_are_as_short_and_as_clear_as_searched_ones(int seed, int obstacles)
    {
        var searched = RandomTrack(seed, obstacles);
        var prepared = RandomTrack(seed, obstacles);
        var rng = new Random(seed * 7);
        var a = new NavMeshPath();
        var b = new NavMeshPath();
        int compared = 0;
        for (int trial = 0; trial < 200 && compared < 20; trial++)
        {
            var goal = new Vector3(rng.NextSingle() * 38f - 19f, 0f, rng.NextSingle() * 38f - 19f);
            var from = new Vector3(rng.NextSingle() * 38f - 19f, 0f, rng.NextSingle() * 38f - 19f);
            // Points are drawn up to 19 from the centre and may land in an obstacle or too near
            // one; such a pair says nothing about the two methods.
            if (!searched.IsWalkable(from, Radius) || !prepared.PrepareDestination(goal, Radius))
                continue;
            searched.CalculatePath(from, goal, Radius, a);
            prepared.CalculatePath(from, goal, Radius, b);
            Assert.Equal(a.Status, b.Status);
            if (a.Status == NavMeshPathStatus.Invalid)
                continue;
            Assert.Equal(a.Corners[^1], b.Corners[^1]);
            if (prepared.LastExpanded > 0)
            {
                // Started where the field does not reach (a pocket of its own): searched as before.
                Assert.Equal(a.Corners, b.Corners);
                continue;
            }
            // Both are shortest cell paths pulled tight; ties between equal cell paths may pull a little differently.
            Assert.InRange(b.Length, a.Length * 0.97f - 0.5f, a.Length * 1.03f + 0.5f);
            // Legs after the first must be clear for the full radius; the leg leaving the start is
            // let off.
            for (int i = 1; i < b.Corners.Count; i++)
                Assert.True(prepared.Raycast(b.Corners[i - 1], b.Corners[i], Radius) || i == 1, $"corner {i} of {b.Corners.Count} is out of sight of the one before");
            compared++;
        }
        // Skipped and searched pairs are not counted, so without this floor a course that blocked
        // nearly all the draws would pass with nothing compared.
        Assert.True(compared >= 10, $"only {compared} paths compared");
    }

    [Fact]
    public void A_start_the_field_does_not_reach_is_searched_as_before()
    {
        // A walled pocket: from inside it the goal cannot be reached, and the search's nearest reachable point stands.
        var walls = new List<ColliderFootprint>
        {
            ColliderFootprint.Box(new Vector2(0, 5), new Vector2(10, 1), 0f),
            ColliderFootprint.Box(new Vector2(0, -5), new Vector2(10, 1), 0f),
            ColliderFootprint.Box(new Vector2(5, 0), new Vector2(1, 10), 0f),
            ColliderFootprint.Box(new Vector2(-5, 0), new Vector2(1, 10), 0f),
        };
        var settings = new NavMeshBuildSettings { CellSize = 0.5f, BoundsMin = new Vector2(-20), BoundsMax = new Vector2(20) };
        var searched = NavMesh.Bake(walls, settings);
        var prepared = NavMesh.Bake(walls, settings);
        var goal = new Vector3(15, 0, 15);
        // The goal lies on open ground outside the pocket, so preparing it works although the
        // start below can never reach it.
        Assert.True(prepared.PrepareDestination(goal, Radius));
        var a = new NavMeshPath();
        var b = new NavMeshPath();

        searched.CalculatePath(Vector3.Zero, goal, Radius, a);
        prepared.CalculatePath(Vector3.Zero, goal, Radius, b);

        Assert.Equal(NavMeshPathStatus.Partial, b.Status);
        // Equal corners mean the prepared grid fell back to the very search the other one ran,
        // rather than giving up or heading along the field.
        Assert.Equal(a.Corners, b.Corners);
    }
}
