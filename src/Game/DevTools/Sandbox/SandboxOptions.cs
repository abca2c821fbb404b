using CheckpointRush.Game.Race;

namespace CheckpointRush.Game.DevTools.Sandbox;

/// <summary>How the drive sandbox runs.</summary>
public sealed class SandboxOptions
{
    /// <summary>AI cars kept on the track.</summary>
    public int AiCars { get; set; } = 6;

    /// <summary>The car drives itself to each target (demos, screenshots, timing runs).</summary>
    public bool Autopilot { get; set; }

    /// <summary>Seed of the checkpoint draws; random when null.</summary>
    public int? Seed { get; set; }
}
