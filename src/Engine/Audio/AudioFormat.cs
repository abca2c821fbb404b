namespace CheckpointRush.Engine.Audio;

/// <summary>The container of a clip's bytes; the device decodes all three.</summary>
public enum AudioFormat
{
    Wav,
    Mp3,
    Ogg,
}
