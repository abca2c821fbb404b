namespace CheckpointRush.Game.Race.Fx;

/// <summary>Shapes the built-in primitives lack.</summary>
public enum ProcShape
{
    /// <summary>A flat arrow head pointing along +Z, one unit long and wide.</summary>
    Chevron,

    /// <summary>An upright cone, tip up, one unit across and high.</summary>
    Cone,

    /// <summary>A flat ring in the ground plane, outer diameter one, facing up.</summary>
    Ring,

    /// <summary>A box whose top slopes down towards +Z (windscreens, ramps), one unit each way.</summary>
    Wedge,

    /// <summary>An arrow pointing down: a shaft and a head, one unit across and high.</summary>
    DownArrow,
}
