namespace CheckpointRush.Engine.Rendering;

/// <summary>
/// Whether a real graphics device exists. The desktop host sets it once its window is open;
/// headless runs leave it false and every drawing system skips device work.
/// </summary>
public static class GraphicsDevice
{
    public static bool IsAvailable { get; internal set; }
}
