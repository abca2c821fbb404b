using System.Numerics;

namespace CheckpointRush.Engine.Navigation;

/// <summary>How a navigation grid is baked.</summary>
public sealed record NavMeshBuildSettings
{
    /// <summary>Edge of a grid cell in world units.</summary>
    public float CellSize { get; init; } = 0.5f;

    /// <summary>Clearance is measured up to this distance; no agent may be wider.</summary>
    public float MaxAgentRadius { get; init; } = 4f;

    /// <summary>The radius most agents use; its search data is prepared with the bake instead of on the first query.</summary>
    public float AgentRadius { get; init; } = 1f;

    /// <summary>Ground area to cover (x,z). When both are zero, the obstacles' bounds are used.</summary>
    public Vector2 BoundsMin { get; init; }

    public Vector2 BoundsMax { get; init; }

    /// <summary>Grown around automatic bounds, so the outer edge is not an obstacle's face.</summary>
    public float AutoBoundsMargin { get; init; } = 2f;

    internal bool HasBounds => BoundsMin != BoundsMax;
}
