using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Physics;
using CheckpointRush.Engine.Timing;

namespace CheckpointRush.Engine.Navigation;

/// <summary>
/// Holds the runtime's navigation grid. It is baked on first use from the static colliders
/// that block navigation (with the settings of an active <see cref="NavMeshSurface"/>, or the
/// defaults), and baked again when that set of obstacles has changed.
/// </summary>
public sealed class NavigationSystem : EngineSystem
{
    private readonly List<ColliderFootprint> _footprints = new();
    private NavMesh? _mesh;
    private int _bakedVersion = -1;
    private NavMeshSurface? _bakedFor;

    private NavigationSystem() { }

    /// <summary>Gives a runtime its navigation (hosts do, when they start).</summary>
    public static NavigationSystem Register(EngineRuntime runtime) => runtime.AddSystem(new NavigationSystem());

    /// <summary>The running runtime's navigation.</summary>
    public static NavigationSystem Current => EngineRuntime.Current.RequireSystem<NavigationSystem>();

    /// <summary>Used when the scene has no surface.</summary>
    public NavMeshBuildSettings DefaultSettings { get; set; } = new();

    internal NavMeshSurface? Surface { get; set; }

    /// <summary>
    /// Path searches allowed in one frame (0: no limit). Agents asking beyond it keep their
    /// current path and plan in a later frame, so a crowd asking at once spreads its searches
    /// instead of stalling one frame. Walks down a prepared distance field do not count.
    /// </summary>
    public int SearchesPerFrame { get; set; }

    private int _searchFrame = -1;
    private int _searchesThisFrame;

    /// <summary>Takes one search of this frame's allowance; false when it is spent.</summary>
    internal bool TryTakeSearch()
    {
        if (_searchFrame != Time.FrameCount)
        {
            _searchFrame = Time.FrameCount;
            _searchesThisFrame = 0;
        }
        if (SearchesPerFrame > 0 && _searchesThisFrame >= SearchesPerFrame)
            return false;
        _searchesThisFrame++;
        return true;
    }

    /// <summary>How many times a grid was baked.</summary>
    public int BakeCount { get; private set; }

    /// <summary>The current grid, baked (again) now if it is missing or out of date.</summary>
    public NavMesh NavMesh
    {
        get
        {
            var physics = PhysicsSystem.Current;
            var surface = Surface is { IsActiveAndEnabled: true } s ? s : null;
            bool stale = _mesh is null || surface != _bakedFor
                || (_bakedVersion != physics.ObstacleVersion && (surface?.RebakeOnChange ?? true));
            if (stale)
                Bake(surface?.BuildSettings() ?? DefaultSettings, surface);
            return _mesh!;
        }
    }

    /// <summary>Bakes now from the current static obstacles.</summary>
    public NavMesh Bake(NavMeshBuildSettings settings) => Bake(settings, Surface is { IsActiveAndEnabled: true } s ? s : null);

    /// <summary>Drops the grid; the next query bakes a new one.</summary>
    public void Invalidate() => _mesh = null;

    private NavMesh Bake(NavMeshBuildSettings settings, NavMeshSurface? surface)
    {
        var physics = PhysicsSystem.Current;
        _footprints.Clear();
        foreach (var c in physics.StaticColliders)
            if (c.BlocksNavigation)
                _footprints.Add(c.GetFootprint());
        _mesh = NavMesh.Bake(_footprints, settings);
        _bakedVersion = physics.ObstacleVersion;
        _bakedFor = surface;
        BakeCount++;
        Log.Info($"Navigation grid {_mesh.Width}x{_mesh.Depth} cells of {settings.CellSize} m from {_footprints.Count} obstacles in {_mesh.BakeTime.TotalMilliseconds:0.0} ms");
        return _mesh;
    }

    public override void Shutdown()
    {
        _mesh = null;
        Surface = null;
    }
}
