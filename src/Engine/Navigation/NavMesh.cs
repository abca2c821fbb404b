using System.Diagnostics;
using System.Numerics;
using CheckpointRush.Engine.Physics;

namespace CheckpointRush.Engine.Navigation;

/// <summary>
/// A navigation grid over the ground plane. Each cell holds its clearance: the distance from
/// its centre to the nearest obstacle (or the edge), up to the widest agent. An agent of radius
/// r may stand in any cell whose clearance is at least r, so one bake serves every agent size.
/// Not thread-safe: queries share search buffers.
/// </summary>
public sealed class NavMesh
{
    private readonly float[] _clearance;
    private readonly Dictionary<float, RadiusLayer> _layers = new();
    private readonly Dictionary<(int Cell, float Radius), DistanceField> _fields = new();
    private readonly PathSearch _search;

    private NavMesh(Vector2 min, float cellSize, int width, int depth, float maxClearance)
    {
        Min = min;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        MaxClearance = maxClearance;
        _clearance = new float[width * depth];
        Array.Fill(_clearance, maxClearance);
        _search = new PathSearch(this);
    }

    /// <summary>World x,z of the grid's lower corner.</summary>
    public Vector2 Min { get; }

    public Vector2 Max => Min + new Vector2(Width, Depth) * CellSize;

    public float CellSize { get; }

    /// <summary>Cells along x.</summary>
    public int Width { get; }

    /// <summary>Cells along z.</summary>
    public int Depth { get; }

    public float MaxClearance { get; }

    public int ObstacleCount { get; private set; }

    public TimeSpan BakeTime { get; private set; }

    internal ReadOnlySpan<float> Clearance => _clearance;

    /// <summary>Bakes a grid from obstacle footprints.</summary>
    public static NavMesh Bake(IReadOnlyList<ColliderFootprint> obstacles, NavMeshBuildSettings settings)
    {
        var watch = Stopwatch.StartNew();
        if (settings.CellSize <= 0f || settings.MaxAgentRadius <= 0f)
            throw new ArgumentException("Cell size and agent radius must be positive.", nameof(settings));
        var (min, max) = settings.HasBounds ? (settings.BoundsMin, settings.BoundsMax) : AutoBounds(obstacles, settings.AutoBoundsMargin);
        float cell = settings.CellSize;
        int w = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cell));
        int d = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / cell));
        var mesh = new NavMesh(min, cell, w, d, settings.MaxAgentRadius);
        mesh.ClampToEdges();
        foreach (var o in obstacles)
            mesh.Stamp(o);
        mesh.ObstacleCount = obstacles.Count;
        if (settings.AgentRadius > 0f)
            mesh.LayerFor(Math.Min(settings.AgentRadius, settings.MaxAgentRadius));
        mesh.BakeTime = watch.Elapsed;
        return mesh;
    }

    private static (Vector2, Vector2) AutoBounds(IReadOnlyList<ColliderFootprint> obstacles, float margin)
    {
        if (obstacles.Count == 0)
            return (new Vector2(-50f), new Vector2(50f));
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var o in obstacles)
        {
            var (a, b) = o.Bounds();
            min = Vector2.Min(min, a);
            max = Vector2.Max(max, b);
        }
        return (min - new Vector2(margin), max + new Vector2(margin));
    }

    /// <summary>The grid's edge counts as a wall.</summary>
    private void ClampToEdges()
    {
        for (int z = 0; z < Depth; z++)
        {
            float dz = MathF.Min(z + 0.5f, Depth - z - 0.5f) * CellSize;
            for (int x = 0; x < Width; x++)
            {
                float dx = MathF.Min(x + 0.5f, Width - x - 0.5f) * CellSize;
                int i = z * Width + x;
                _clearance[i] = MathF.Min(_clearance[i], MathF.Min(dx, dz));
            }
        }
    }

    /// <summary>Lowers the clearance of the cells near one obstacle to their distance from it.</summary>
    private void Stamp(in ColliderFootprint o)
    {
        var (a, b) = o.Bounds();
        var grow = new Vector2(MaxClearance);
        var (x0, z0) = CellOf(a - grow);
        var (x1, z1) = CellOf(b + grow);
        x0 = Math.Max(0, x0); z0 = Math.Max(0, z0);
        x1 = Math.Min(Width - 1, x1); z1 = Math.Min(Depth - 1, z1);
        for (int z = z0; z <= z1; z++)
        {
            int row = z * Width;
            for (int x = x0; x <= x1; x++)
            {
                float dist = o.DistanceTo(CenterOf(x, z));
                if (dist < _clearance[row + x])
                    _clearance[row + x] = dist;
            }
        }
    }

    // ---- cells ----

    internal (int X, int Z) CellOf(Vector2 p) =>
        ((int)MathF.Floor((p.X - Min.X) / CellSize), (int)MathF.Floor((p.Y - Min.Y) / CellSize));

    internal Vector2 CenterOf(int x, int z) => Min + new Vector2((x + 0.5f) * CellSize, (z + 0.5f) * CellSize);

    internal bool InGrid(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;

    internal float ClearanceOf(int x, int z) => InGrid(x, z) ? _clearance[z * Width + x] : 0f;

    internal bool Walkable(int x, int z, float radius) => InGrid(x, z) && _clearance[z * Width + x] >= radius;

    // ---- queries ----

    /// <summary>Clearance at a world point (0 inside an obstacle or off the grid).</summary>
    public float ClearanceAt(Vector3 p)
    {
        var (x, z) = CellOf(NavMeshPath.Flat(p));
        return ClearanceOf(x, z);
    }

    /// <summary>On the grid and not inside an obstacle.</summary>
    public bool Contains(Vector3 p) => ClearanceAt(p) > 0f;

    /// <summary>Whether an agent of this radius fits at the point.</summary>
    public bool IsWalkable(Vector3 p, float radius) => ClearanceAt(p) >= radius;

    /// <summary>The nearest place within <paramref name="maxDistance"/> where an agent of this radius fits.</summary>
    public bool SamplePosition(Vector3 p, float radius, float maxDistance, out Vector3 hit)
    {
        var (x, z) = CellOf(NavMeshPath.Flat(p));
        int rings = (int)MathF.Ceiling(maxDistance / CellSize);
        if (_search.NearestCell(x, z, radius, rings, regionOf: -1, out var cx, out var cz))
        {
            var c = CenterOf(cx, cz);
            if (Vector2.Distance(c, NavMeshPath.Flat(p)) <= maxDistance + CellSize)
            {
                hit = Walkable(x, z, radius) ? p : new Vector3(c.X, p.Y, c.Y);
                return true;
            }
        }
        hit = p;
        return false;
    }

    /// <summary>Whether an agent of this radius can go straight from one point to the other.</summary>
    public bool Raycast(Vector3 from, Vector3 to, float radius) =>
        _search.LineOfSight(NavMeshPath.Flat(from), NavMeshPath.Flat(to), radius);

    /// <summary>
    /// Finds a smoothed path for an agent of this radius. True when it reaches the destination;
    /// otherwise <paramref name="path"/> is partial (to the nearest reachable point) or invalid.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, float radius, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        radius = Math.Clamp(radius, 0f, MaxClearance);
        _search.Find(from, to, radius, path);
        return path.Status == NavMeshPathStatus.Complete;
    }

    internal int LastExpanded => _search.LastExpanded;

    /// <summary>How many destinations have a distance field.</summary>
    public int PreparedDestinations => _fields.Count;

    /// <summary>
    /// Makes paths to a fixed place cheap for agents of this radius: a distance field to it is
    /// built now (a few milliseconds), and later paths ending in its cell walk down the field
    /// instead of searching. For places asked for again and again, such as a track's targets.
    /// False when the place is off the grid or no agent of this radius fits near it.
    /// </summary>
    public bool PrepareDestination(Vector3 point, float radius) => PrepareDestinations([point], radius) == 1;

    /// <summary>
    /// <see cref="PrepareDestination"/> for several places at once, their fields built side by
    /// side on the thread pool (each reads only the baked grid). Returns how many are prepared.
    /// </summary>
    public int PrepareDestinations(IReadOnlyList<Vector3> points, float radius)
    {
        radius = Math.Clamp(radius, 0f, MaxClearance);
        var moves = LayerFor(radius).Moves;
        var todo = new List<((int Cell, float Radius) Key, int X, int Z)>();
        int prepared = 0;
        foreach (var point in points)
        {
            var (x, z) = CellOf(NavMeshPath.Flat(point));
            if (!InGrid(x, z))
                continue;
            var key = (z * Width + x, radius);
            if (_fields.ContainsKey(key) || todo.Exists(t => t.Key == key))
            {
                prepared++;
                continue;
            }
            int gx = x, gz = z;
            if (!Walkable(x, z, radius))
            {
                int rings = (int)MathF.Ceiling((radius + 4f) / CellSize);
                if (!_search.NearestCell(x, z, radius, rings, regionOf: -1, out gx, out gz))
                    continue;
            }
            todo.Add((key, gx, gz));
            prepared++;
        }
        var built = new DistanceField[todo.Count];
        Parallel.For(0, todo.Count, i => built[i] = DistanceField.Build(Width, Depth, moves, todo[i].X, todo[i].Z));
        for (int i = 0; i < todo.Count; i++)
            _fields[todo[i].Key] = built[i];
        return prepared;
    }

    /// <summary>Whether a path between these points takes a search (no prepared field serves it).</summary>
    public bool NeedsSearch(Vector3 from, Vector3 to, float radius)
    {
        radius = Math.Clamp(radius, 0f, MaxClearance);
        var (gx, gz) = CellOf(NavMeshPath.Flat(to));
        var (sx, sz) = CellOf(NavMeshPath.Flat(from));
        return FieldFor(gx, gz, radius) is not { } field || !InGrid(sx, sz) || !Walkable(sx, sz, radius)
            || field.At(sx, sz) == DistanceField.Unreached;
    }

    internal DistanceField? FieldFor(int x, int z, float radius) =>
        _fields.Count > 0 && InGrid(x, z) && _fields.TryGetValue((z * Width + x, radius), out var f) ? f : null;

    /// <summary>Moves and connected regions for one agent radius, worked out once and kept.</summary>

    internal RadiusLayer LayerFor(float radius)
    {
        if (_layers.TryGetValue(radius, out var layer))
            return layer;
        var moves = _search.MoveMasks(radius);
        layer = new RadiusLayer(moves, _search.LabelRegions(radius, moves), JumpPointSearch.PaddedWalkable(this, radius));
        _layers[radius] = layer;
        return layer;
    }

    internal int[] RegionsFor(float radius) => LayerFor(radius).Regions;

    internal sealed record RadiusLayer(byte[] Moves, int[] Regions, bool[] Walk);
}
