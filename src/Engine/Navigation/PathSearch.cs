using System.Numerics;

namespace CheckpointRush.Engine.Navigation;

/// <summary>
/// Path queries on one grid: snapping the ends onto cells the agent fits, a jump point search
/// between them, then string pulling by line of sight. Buffers are sized once and reused.
/// </summary>
internal sealed class PathSearch
{
    private static readonly int[] Dx = [1, -1, 0, 0, 1, 1, -1, -1];
    private static readonly int[] Dz = [0, 0, 1, -1, 1, -1, 1, -1];

    private readonly NavMesh _mesh;
    private readonly JumpPointSearch _jump;
    private readonly List<int> _cells = new();
    private readonly List<Vector2> _points = new();

    public PathSearch(NavMesh mesh)
    {
        _mesh = mesh;
        _jump = new JumpPointSearch(mesh.Width, mesh.Depth);
    }

    /// <summary>Cells expanded by the last search, for tuning and benchmarks.</summary>
    public int LastExpanded { get; private set; }

    public void Find(Vector3 from, Vector3 to, float radius, NavMeshPath path)
    {
        var m = _mesh;
        var start = NavMeshPath.Flat(from);
        var goal = NavMeshPath.Flat(to);
        var (sx, sz) = m.CellOf(start);
        bool startSnapped = !m.Walkable(sx, sz, radius);
        if (startSnapped)
        {
            int rings = (int)MathF.Ceiling((radius + 2f) / m.CellSize) + 1;
            if (!NearestCell(sx, sz, radius, rings, -1, out sx, out sz))
                return; // off the grid or boxed in: invalid
        }
        var (gx, gz) = m.CellOf(goal);
        bool exact;
        var status = NavMeshPathStatus.Complete;
        if (m.FieldFor(gx, gz, radius) is { } field && field.Descend(m.LayerFor(radius).Moves, sx, sz, _cells))
        {
            exact = field.GoalX == gx && field.GoalZ == gz;
            gx = field.GoalX;
            gz = field.GoalZ;
            if (!exact && Vector2.Distance(m.CenterOf(gx, gz), goal) > radius + m.CellSize)
                status = NavMeshPathStatus.Partial;
            LastExpanded = 0;
        }
        else
        {
            var regions = m.LayerFor(radius).Regions;
            int region = regions[sz * m.Width + sx];
            exact = m.InGrid(gx, gz) && m.Walkable(gx, gz, radius) && regions[gz * m.Width + gx] == region;
            if (!exact)
            {
                int rings = Math.Max(m.Width, m.Depth) + Math.Max(Math.Abs(gx - sx), Math.Abs(gz - sz));
                NearestCell(gx, gz, radius, rings, region, out gx, out gz);
                // Close to a wall the agent cannot reach the exact point; that still counts as arriving.
                if (Vector2.Distance(m.CenterOf(gx, gz), goal) > radius + m.CellSize)
                    status = NavMeshPathStatus.Partial;
            }
            Search(sx, sz, gx, gz, radius);
        }

        _points.Clear();
        _points.Add(startSnapped ? m.CenterOf(sx, sz) : start);
        for (int i = 1; i < _cells.Count - 1; i++)
            _points.Add(m.CenterOf(_cells[i] % m.Width, _cells[i] / m.Width));
        _points.Add(exact ? goal : m.CenterOf(gx, gz));

        var corners = path.CornerList;
        corners.Add(from);
        if (startSnapped)
            corners.Add(new Vector3(_points[0].X, from.Y, _points[0].Y));
        Pull(radius, corners, from.Y);
        // The last corner carries the destination's height.
        var last = corners[^1];
        corners[^1] = new Vector3(last.X, to.Y, last.Z);
        path.Status = status;
    }

    /// <summary>Greedy string pulling: from each corner, go to the farthest path point still in sight.</summary>
    private void Pull(float radius, List<Vector3> corners, float y)
    {
        int n = _points.Count;
        int i = 0;
        while (i < n - 1)
        {
            int j = i + 1;
            while (j + 1 < n && LineOfSight(_points[i], _points[j + 1], radius))
                j++;
            corners.Add(new Vector3(_points[j].X, y, _points[j].Y));
            i = j;
        }
        if (n == 1)
            corners.Add(new Vector3(_points[0].X, y, _points[0].Y));
    }

    private void Search(int sx, int sz, int gx, int gz, float radius)
    {
        var layer = _mesh.LayerFor(radius);
        _jump.Find(layer.Walk, sx, sz, gx, gz, _cells);
        LastExpanded = _jump.LastExpanded;
        if (_cells.Count == 0)
            _cells.Add(sz * _mesh.Width + sx); // same region was checked, so this only happens on a broken grid
        _cells.Reverse();
    }

    /// <summary>Walks the cells under the segment (every cell it touches) and checks each fits the agent.</summary>
    public bool LineOfSight(Vector2 a, Vector2 b, float radius)
    {
        var m = _mesh;
        float cs = m.CellSize;
        float ax = (a.X - m.Min.X) / cs, az = (a.Y - m.Min.Y) / cs;
        float bx = (b.X - m.Min.X) / cs, bz = (b.Y - m.Min.Y) / cs;
        int x = (int)MathF.Floor(ax), z = (int)MathF.Floor(az);
        int ex = (int)MathF.Floor(bx), ez = (int)MathF.Floor(bz);
        float dx = bx - ax, dz = bz - az;
        int stepX = Math.Sign(dx), stepZ = Math.Sign(dz);
        float tDeltaX = stepX != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tMaxX = stepX > 0 ? (x + 1 - ax) * tDeltaX : stepX < 0 ? (ax - x) * tDeltaX : float.PositiveInfinity;
        float tMaxZ = stepZ > 0 ? (z + 1 - az) * tDeltaZ : stepZ < 0 ? (az - z) * tDeltaZ : float.PositiveInfinity;
        int guard = Math.Abs(ex - x) + Math.Abs(ez - z) + 2;
        while (guard-- > 0)
        {
            if (!m.Walkable(x, z, radius))
                return false;
            if (x == ex && z == ez)
                return true;
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                // Through a corner exactly: both side cells must be free too.
                if (!m.Walkable(x + stepX, z, radius) || !m.Walkable(x, z + stepZ, radius))
                    return false;
                x += stepX; z += stepZ;
                tMaxX += tDeltaX; tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                x += stepX; tMaxX += tDeltaX;
            }
            else
            {
                z += stepZ; tMaxZ += tDeltaZ;
            }
        }
        return true;
    }

    /// <summary>
    /// The walkable cell nearest to (x, z), searched in growing square rings; with
    /// <paramref name="regionOf"/> ≥ 0 only cells of that region count.
    /// </summary>
    public bool NearestCell(int x, int z, float radius, int maxRings, int regionOf, out int bestX, out int bestZ)
    {
        var m = _mesh;
        int[]? regions = regionOf >= 0 ? m.LayerFor(radius).Regions : null;
        int bx = -1, bz = -1;
        long bestD = long.MaxValue;
        int foundAt = -1;
        for (int r = 0; r <= maxRings; r++)
        {
            if (foundAt >= 0 && r > foundAt + 1)
                break; // a square ring can hide a nearer cell one ring further out, no more
            for (int i = -r; i <= r; i++)
            {
                Try(x + i, z - r); Try(x + i, z + r);
                if (i != -r && i != r) { Try(x - r, z + i); Try(x + r, z + i); }
            }
            if (r == 0 && bestD != long.MaxValue)
                break;
        }
        bestX = bx;
        bestZ = bz;
        return bestD != long.MaxValue;

        void Try(int cx, int cz)
        {
            if (!m.Walkable(cx, cz, radius))
                return;
            if (regions is not null && regions[cz * m.Width + cx] != regionOf)
                return;
            long d = (long)(cx - x) * (cx - x) + (long)(cz - z) * (cz - z);
            if (d < bestD)
            {
                bestD = d; bx = cx; bz = cz;
                if (foundAt < 0) foundAt = Math.Max(Math.Abs(cx - x), Math.Abs(cz - z));
            }
        }
    }

    /// <summary>Per cell, a bit for each of the eight moves an agent of this radius may make from it.</summary>
    public byte[] MoveMasks(float radius)
    {
        var m = _mesh;
        int w = m.Width, d = m.Depth;
        var masks = new byte[w * d];
        for (int z = 0; z < d; z++)
        {
            for (int x = 0; x < w; x++)
            {
                if (!m.Walkable(x, z, radius))
                    continue;
                int mask = 0;
                for (int k = 0; k < 8; k++)
                {
                    if (!m.Walkable(x + Dx[k], z + Dz[k], radius))
                        continue;
                    if (k >= 4 && (!m.Walkable(x + Dx[k], z, radius) || !m.Walkable(x, z + Dz[k], radius)))
                        continue;
                    mask |= 1 << k;
                }
                masks[z * w + x] = (byte)mask;
            }
        }
        return masks;
    }

    /// <summary>Labels cells an agent of this radius can travel between with the same number; -1 where it does not fit.</summary>
    public int[] LabelRegions(float radius, byte[] moves)
    {
        var m = _mesh;
        int w = m.Width, n = m.Width * m.Depth;
        Span<int> offset = [1, -1, w, -w, w + 1, -w + 1, w - 1, -w - 1];
        var labels = new int[n];
        Array.Fill(labels, -1);
        var queue = new int[n];
        int next = 0;
        for (int s = 0; s < n; s++)
        {
            if (labels[s] != -1 || !m.Walkable(s % w, s / w, radius))
                continue;
            int head = 0, tail = 0;
            queue[tail++] = s;
            labels[s] = next;
            while (head < tail)
            {
                int i = queue[head++];
                int mask = moves[i];
                for (int k = 0; k < 8; k++)
                {
                    if ((mask & (1 << k)) == 0)
                        continue;
                    int ni = i + offset[k];
                    if (labels[ni] != -1)
                        continue;
                    labels[ni] = next;
                    queue[tail++] = ni;
                }
            }
            next++;
        }
        return labels;
    }
}
