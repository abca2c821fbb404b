namespace CheckpointRush.Engine.Platform;

/// <summary>Size of the window's drawing area in pixels.</summary>
public static class Screen
{
    public static int Width { get; private set; } = 540;

    public static int Height { get; private set; } = 960;

    /// <summary>Raised on the main thread when the size changes (old size is gone by then).</summary>
    public static event Action<int, int>? Resized;

    internal static void Poll(IInputSource source)
    {
        int w = source.ScreenWidth, h = source.ScreenHeight;
        if (w == Width && h == Height)
            return;
        Width = w;
        Height = h;
        Resized?.Invoke(w, h);
    }
}
