namespace CheckpointRush.Engine.Rendering;

/// <summary>Whether cameras with a <see cref="BloomEffect"/> draw their glow.</summary>
public enum BloomQuality
{
    /// <summary>On, unless the renderer is a software one or the frame rate stays under its target.</summary>
    Auto,
    On,
    Off,
}
