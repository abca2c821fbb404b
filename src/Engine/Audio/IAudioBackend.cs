namespace CheckpointRush.Engine.Audio;

/// <summary>
/// Makes voices heard. The audio system owns every voice's state (position, pause, end) and
/// tells the backend what changed; a backend never ends or moves a voice by itself.
/// </summary>
internal interface IAudioBackend : IDisposable
{
    string Name { get; }

    /// <summary>True when nothing is ever heard (tests, no sound device, muted runs).</summary>
    bool IsSilent { get; }

    void SetMasterVolume(float volume);

    /// <summary>Starts output at the voice's position, volume, pitch and loop flag.</summary>
    void Start(AudioVoice voice);

    /// <summary>Ends output and lets go of the voice's device objects.</summary>
    void Stop(AudioVoice voice);

    void Pause(AudioVoice voice);

    void Resume(AudioVoice voice);

    /// <summary>The voice's volume, pitch or loop flag changed.</summary>
    void Refresh(AudioVoice voice);

    /// <summary>The voice's position was set by hand.</summary>
    void Seek(AudioVoice voice);

    /// <summary>Gets a clip ready ahead of its first play (decoding off the main thread); optional.</summary>
    void Preload(AudioClip clip) { }

    /// <summary>Once a frame, after the behaviours ran: keep streams fed.</summary>
    void Update();
}
