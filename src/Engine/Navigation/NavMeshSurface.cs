using System.Numerics;
using CheckpointRush.Engine.Core;

namespace CheckpointRush.Engine.Navigation;

/// <summary>
/// A track's navigation settings: cell size, widest agent and the area covered. With it in
/// the scene the grid is baked when the scene starts, from the scene's static obstacles.
/// </summary>
public sealed class NavMeshSurface : Behaviour
{
    public float CellSize = 0.5f;
    public float MaxAgentRadius = 4f;

    /// <summary>The radius most agents use (the AI cars'); its search data is ready when the bake is.</summary>
    public float AgentRadius = 1f;

    /// <summary>Centre and size of the covered area (x and z used); a zero size covers the obstacles' bounds.</summary>
    public Vector3 BoundsCenter;
    public Vector3 BoundsSize;

    /// <summary>Bake again when static obstacles appear, move or go away.</summary>
    public bool RebakeOnChange = true;

    public NavMesh NavMesh => NavigationSystem.Current.NavMesh;

    internal NavMeshBuildSettings BuildSettings()
    {
        var half = new Vector2(MathF.Abs(BoundsSize.X), MathF.Abs(BoundsSize.Z)) * 0.5f;
        var c = new Vector2(BoundsCenter.X, BoundsCenter.Z);
        return new NavMeshBuildSettings
        {
            CellSize = CellSize,
            MaxAgentRadius = MaxAgentRadius,
            AgentRadius = AgentRadius,
            BoundsMin = half == Vector2.Zero ? Vector2.Zero : c - half,
            BoundsMax = half == Vector2.Zero ? Vector2.Zero : c + half,
        };
    }

    protected override void OnEnable() => NavigationSystem.Current.Surface = this;

    protected override void OnDisable()
    {
        if (!EngineRuntime.HasCurrent)
            return;
        var system = EngineRuntime.Current.GetSystem<NavigationSystem>();
        if (system?.Surface == this)
            system.Surface = null;
    }

    /// <summary>Bakes before the first frame, once every object of the scene is in place.</summary>
    protected override void Start() => _ = NavMesh;
}
