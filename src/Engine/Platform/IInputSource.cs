namespace CheckpointRush.Engine.Platform;

/// <summary>What a host supplies each frame: device state, focus and window size.</summary>
public interface IInputSource
{
    bool HasFocus { get; }

    int ScreenWidth { get; }

    int ScreenHeight { get; }

    /// <summary>Writes the current device state into <paramref name="into"/>.</summary>
    void Poll(InputSnapshot into);
}
