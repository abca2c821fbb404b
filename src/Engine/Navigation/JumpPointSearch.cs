namespace CheckpointRush.Engine.Navigation;

/// <summary>
/// Optimal grid paths by jump point search (eight directions, no cutting past a blocked
/// corner). Runs of open cells are scanned in straight and diagonal lines, and only cells where
/// a shorter way may branch off become search nodes, so a street crossing costs a handful of
/// heap operations instead of hundreds.
/// </summary>
internal sealed class JumpPointSearch
{
    private const float Diagonal = 1.41421356f;

    private readonly int _w, _d, _stride;
    private readonly float[] _g;
    private readonly int[] _parent;
    private readonly int[] _seen;
    private readonly int[] _closed;
    private readonly MinHeap _open = new(256);
    private bool[] _walk = [];
    private int _generation;
    private int _gx, _gz;

    public JumpPointSearch(int width, int depth)
    {
        _w = width;
        _d = depth;
        _stride = width + 2;
        int n = width * depth;
        _g = new float[n];
        _parent = new int[n];
        _seen = new int[n];
        _closed = new int[n];
    }

    /// <summary>Nodes taken off the open list by the last search.</summary>
    public int LastExpanded { get; private set; }

    /// <summary>A padded open/blocked grid for one radius: a ring of blocked cells spares the edge checks.</summary>
    public static bool[] PaddedWalkable(NavMesh mesh, float radius)
    {
        int stride = mesh.Width + 2;
        var walk = new bool[stride * (mesh.Depth + 2)];
        for (int z = 0; z < mesh.Depth; z++)
            for (int x = 0; x < mesh.Width; x++)
                walk[(z + 1) * stride + x + 1] = mesh.Walkable(x, z, radius);
        return walk;
    }

    /// <summary>Jump points from start to goal (both included), goal first; empty if the goal was not reached.</summary>
    public void Find(bool[] walkable, int sx, int sz, int gx, int gz, List<int> cellsGoalFirst)
    {
        _walk = walkable;
        _gx = gx;
        _gz = gz;
        cellsGoalFirst.Clear();
        int gen = ++_generation;
        if (gen == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _generation = gen = 1;
        }
        int start = sz * _w + sx, goal = gz * _w + gx;
        _open.Clear();
        _g[start] = 0f;
        _parent[start] = -1;
        _seen[start] = gen;
        _open.Push(H(sx, sz), start);
        int expanded = 0;
        while (_open.Count > 0)
        {
            int i = _open.Pop();
            if (_closed[i] == gen)
                continue;
            _closed[i] = gen;
            expanded++;
            if (i == goal)
                break;
            int x = i % _w, z = i / _w;
            int p = _parent[i];
            if (p < 0)
            {
                for (int dz = -1; dz <= 1; dz++)
                    for (int dx = -1; dx <= 1; dx++)
                        if (dx != 0 || dz != 0)
                            Expand(i, x, z, dx, dz, gen);
                continue;
            }
            int ddx = Math.Sign(x - p % _w), ddz = Math.Sign(z - p / _w);
            if (ddx != 0 && ddz != 0)
            {
                Expand(i, x, z, ddx, 0, gen);
                Expand(i, x, z, 0, ddz, gen);
                Expand(i, x, z, ddx, ddz, gen);
            }
            else
            {
                // Straight on, and sideways and the forward diagonals where a blocked cell behind forced them.
                int px = ddz, pz = ddx; // perpendicular
                Expand(i, x, z, ddx, ddz, gen);
                Expand(i, x, z, px, pz, gen);
                Expand(i, x, z, -px, -pz, gen);
                Expand(i, x, z, ddx + px, ddz + pz, gen);
                Expand(i, x, z, ddx - px, ddz - pz, gen);
            }
        }
        LastExpanded = expanded;
        if (_closed[goal] != gen)
            return;
        for (int c = goal; c != -1; c = _parent[c])
            cellsGoalFirst.Add(c);
    }

    private void Expand(int from, int x, int z, int dx, int dz, int gen)
    {
        if (!Step(x, z, dx, dz))
            return;
        int j = Jump(x, z, dx, dz);
        if (j < 0 || _closed[j] == gen)
            return;
        int jx = j % _w, jz = j / _w;
        int ax = Math.Abs(jx - x), az = Math.Abs(jz - z);
        float ng = _g[from] + Math.Max(ax, az) + (Diagonal - 1f) * Math.Min(ax, az);
        if (_seen[j] == gen && ng >= _g[j])
            return;
        _seen[j] = gen;
        _g[j] = ng;
        _parent[j] = from;
        _open.Push(ng + H(jx, jz), j);
    }

    /// <summary>Whether one move from (x, z) by (dx, dz) is allowed.</summary>
    private bool Step(int x, int z, int dx, int dz)
    {
        if (!Open(x + dx, z + dz))
            return false;
        return dx == 0 || dz == 0 || (Open(x + dx, z) && Open(x, z + dz));
    }

    /// <summary>Scans from (x, z) in a direction to the next jump point, or -1 at a dead end.</summary>
    private int Jump(int x, int z, int dx, int dz)
    {
        while (true)
        {
            x += dx;
            z += dz;
            if (x == _gx && z == _gz)
                return z * _w + x;
            if (dx != 0 && dz != 0)
            {
                if (JumpsStraight(x, z, dx, 0) || JumpsStraight(x, z, 0, dz))
                    return z * _w + x;
            }
            else if (Forced(x, z, dx, dz))
            {
                return z * _w + x;
            }
            if (!Step(x, z, dx, dz))
                return -1;
        }
    }

    /// <summary>Whether a straight scan from (x, z) meets a jump point (or the goal) before a wall.</summary>
    private bool JumpsStraight(int x, int z, int dx, int dz)
    {
        while (Open(x + dx, z + dz))
        {
            x += dx;
            z += dz;
            if ((x == _gx && z == _gz) || Forced(x, z, dx, dz))
                return true;
        }
        return false;
    }

    /// <summary>A side cell opens up where the cell beside the previous one was blocked: a way may branch off here.</summary>
    private bool Forced(int x, int z, int dx, int dz)
    {
        int px = dz, pz = dx;
        return (Open(x + px, z + pz) && !Open(x + px - dx, z + pz - dz))
            || (Open(x - px, z - pz) && !Open(x - px - dx, z - pz - dz));
    }

    private bool Open(int x, int z) => _walk[(z + 1) * _stride + x + 1];

    private float H(int x, int z)
    {
        int dx = Math.Abs(x - _gx), dz = Math.Abs(z - _gz);
        // Octile distance; the hair over 1 breaks ties towards the goal.
        return (Math.Max(dx, dz) + (Diagonal - 1f) * Math.Min(dx, dz)) * 1.0001f;
    }
}
