namespace CheckpointRush.Engine.Audio;

/// <summary>
/// One clip playing on one source: the source's main clip or a one-shot. The engine keeps the
/// play position itself, so every backend reports the same state; the backend only makes it heard.
/// </summary>
internal sealed class AudioVoice
{
    public AudioSource Owner = null!;
    public AudioClip Clip = null!;
    public bool IsOneShot;
    public float VolumeScale = 1f;

    /// <summary>Seconds into the clip.</summary>
    public double Position;

    public bool Paused;

    /// <summary>Start order; the oldest one-shot gives way when a clip has too many.</summary>
    public long Serial;

    /// <summary>Place in the audio system's list of live voices.</summary>
    public int Index = -1;

    /// <summary>The backend's device objects for this voice, if any.</summary>
    public object? Device;

    public float Volume => Owner.Mute ? 0f : Math.Clamp(Owner.Volume * VolumeScale, 0f, 1f);

    public float Pitch => Owner.Pitch;

    public bool Loop => !IsOneShot && Owner.Loop;

    public void Reset()
    {
        Owner = null!;
        Clip = null!;
        IsOneShot = false;
        VolumeScale = 1f;
        Position = 0;
        Paused = false;
        Serial = 0;
        Index = -1;
        Device = null;
    }
}
