namespace CheckpointRush.Engine.Audio;

/// <summary>Where a host sends sound.</summary>
public enum AudioOutput
{
    /// <summary>Nowhere: state is kept, nothing is heard (headless runs, muted runs).</summary>
    Silent,

    /// <summary>The system's sound device, falling back to silent when there is none.</summary>
    Device,
}
