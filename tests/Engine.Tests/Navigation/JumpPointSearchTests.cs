/*
 * Checks JumpPointSearch on random obstacle grids against a plain Dijkstra written here. The test
 * bakes a mesh, takes the layer for one radius, picks random cell pairs of the same region and
 * runs both searches on them. The jump points are checked as a chain first, leg by leg with Walks,
 * and then their summed length is held against Dijkstra's cost. Walks and Dijkstra both keep the
 * rule that a diagonal step may not cut a blocked corner, so a change to that rule has to be made
 * in both.
 */
using System.Numerics;
using CheckpointRush.Engine.Navigation;
using CheckpointRush.Engine.Physics;

namespace CheckpointRush.Engine.Tests.Navigation;

/// <summary>The jump point search against a plain Dijkstra over the same cells and moves.</summary>
public sealed class JumpPointSearchTests
{
    private const float Diagonal = 1.41421356f;
    /// <summary>
    /// Dx and Dz are read in pairs: k = 5 is the move (1, -1). The four straight moves must stay in
    /// front, because Dijkstra takes k &gt;= 4 to mean diagonal.
    /// </summary>
    private static readonly int[] Dx = [1, -1, 0, 0, 1, 1, -1, -1];
    private static readonly int[] Dz = [0, 0, 1, -1, 1, -1, 1, -1];

    [Theory]
    [InlineData(1, 12)]
    [InlineData(2, 30)]
    [InlineData(3, 60)]
    public void Jump_paths_are_as_short_as_the_shortest_cell_paths(int seed, int obstacles)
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
        var mesh = NavMesh.Bake(shapes, new NavMeshBuildSettings { CellSize = 0.5f, BoundsMin = new Vector2(-20), BoundsMax = new Vector2(20) });
        const float radius = 0.5f;
        var layer = mesh.LayerFor(radius);
        // The searcher and the list are reused for all pairs, so nothing left from one Find may
        // show in the next.
        var jps = new JumpPointSearch(mesh.Width, mesh.Depth);
        var points = new List<int>();
        int compared = 0;
        for (int trial = 0; trial < 400 && compared < 25; trial++)
        {
            int s = rng.Next(mesh.Width * mesh.Depth), g = rng.Next(mesh.Width * mesh.Depth);
            // A negative region is passed over, and two different regions have no way between
            // them, which would leave no length to compare.
            if (layer.Regions[s] < 0 || layer.Regions[s] != layer.Regions[g])
                continue;
            // Cells are numbered row by row, z * Width + x. With a width of 80, cell 165 is x = 5,
            // z = 2.
            int sx = s % mesh.Width, sz = s / mesh.Width, gx = g % mesh.Width, gz = g / mesh.Width;
            jps.Find(layer.Walk, sx, sz, gx, gz, points);
            // The points run backwards, from the goal to the start.
            Assert.Equal(g, points[0]);
            Assert.Equal(s, points[^1]);
            float length = 0f;
            for (int i = 1; i < points.Count; i++)
            {
                int ax = points[i] % mesh.Width, az = points[i] / mesh.Width;
                int bx = points[i - 1] % mesh.Width, bz = points[i - 1] / mesh.Width;
                int dx = Math.Abs(ax - bx), dz = Math.Abs(az - bz);
                Assert.True(dx == 0 || dz == 0 || dx == dz, "jump points lie on straight or diagonal lines");
                Assert.True(Walks(mesh, radius, ax, az, bx, bz), "every cell between two jump points is open");
                // A diagonal leg of 5 by 5 costs 5 + 0.414 * 5 = 7.07, the same as five diagonal
                // steps; a straight leg of 5 costs 5.
                length += Math.Max(dx, dz) + (Diagonal - 1f) * Math.Min(dx, dz);
            }
            // Two decimals only, since the two sides add up their floats in a different order.
            Assert.Equal(Dijkstra(mesh, radius, sx, sz, gx, gz), length, 2);
            compared++;
        }
        Assert.True(compared >= 25, $"only {compared} reachable pairs");
    }

    /// <summary>
    /// Steps cell by cell from a to b, both ends included. The line must be straight or exactly
    /// diagonal, or the walk would miss b; the caller asserts that first.
    /// </summary>
    private static bool Walks(NavMesh mesh, float r, int ax, int az, int bx, int bz)
    {
        int sx = Math.Sign(bx - ax), sz = Math.Sign(bz - az);
        for (int x = ax, z = az; ; x += sx, z += sz)
        {
            if (!mesh.Walkable(x, z, r))
                return false;
            // Both cells beside a diagonal step must be open. At b no further step follows, so its
            // neighbours do not matter.
            if (sx != 0 && sz != 0 && (x != bx || z != bz) && (!mesh.Walkable(x + sx, z, r) || !mesh.Walkable(x, z + sz, r)))
                return false;
            if (x == bx && z == bz)
                return true;
        }
    }

    /// <summary>
    /// Gives the cost of the cheapest route, or infinity when the queue runs dry before the goal
    /// comes up.
    /// </summary>
    private static float Dijkstra(NavMesh mesh, float r, int sx, int sz, int gx, int gz)
    {
        int w = mesh.Width;
        var dist = new float[w * mesh.Depth];
        Array.Fill(dist, float.PositiveInfinity);
        var queue = new PriorityQueue<int, float>();
        dist[sz * w + sx] = 0f;
        queue.Enqueue(sz * w + sx, 0f);
        while (queue.TryDequeue(out int i, out float d))
        {
            // A cell that gets cheaper is queued again rather than updated, so its older, dearer
            // entry turns up later and is dropped here.
            if (d > dist[i])
                continue;
            // Steps cost more than zero, so the first time the goal leaves the queue its cost is
            // final.
            if (i == gz * w + gx)
                return d;
            int x = i % w, z = i / w;
            for (int k = 0; k < 8; k++)
            {
                int nx = x + Dx[k], nz = z + Dz[k];
                // Walkable is asked before dist is indexed, so it also has to turn down cells off
                // the grid, such as nx = -1.
                if (!mesh.Walkable(nx, nz, r) || (k >= 4 && (!mesh.Walkable(nx, z, r) || !mesh.Walkable(x, nz, r))))
                    continue;
                float nd = d + (k >= 4 ? Diagonal : 1f);
                if (nd < dist[nz * w + nx])
                {
                    dist[nz * w + nx] = nd;
                    queue.Enqueue(nz * w + nx, nd);
                }
            }
        }
        return float.PositiveInfinity;
    }
}
