namespace CheckpointRush.Engine.Audio;

/// <summary>
/// Plays nothing. The voices' state lives in the audio system, so sources behave exactly as with
/// a sound device: they play, pause, loop and end on the frame clock.
/// </summary>
internal sealed class SilentAudioBackend : IAudioBackend
{
    public SilentAudioBackend(string name = "silent") => Name = name;

    public string Name { get; }

    public bool IsSilent => true;

    public void SetMasterVolume(float volume) { }

    public void Start(AudioVoice voice) { }

    public void Stop(AudioVoice voice) { }

    public void Pause(AudioVoice voice) { }

    public void Resume(AudioVoice voice) { }

    public void Refresh(AudioVoice voice) { }

    public void Seek(AudioVoice voice) { }

    public void Update() { }

    public void Dispose() { }
}
