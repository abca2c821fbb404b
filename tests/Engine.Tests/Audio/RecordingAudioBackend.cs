/*
 * Stands in for a sound device: Start and Stop maintain the set of sounding voices, while pause,
 * resume, refresh and seek do nothing, so a paused voice still counts as sounding.
 */
using CheckpointRush.Engine.Audio;

namespace CheckpointRush.Engine.Tests.Audio;

/// <summary>
/// A backend that remembers what a device would have been told: which voices sound, at what
/// volume and pitch, and the master volume.
/// </summary>
internal sealed class RecordingAudioBackend : IAudioBackend
{
    /// <summary>
    /// Values as they were at each start; entries stay after the voice stops.
    /// </summary>
    public readonly List<(string Clip, float Volume, float Pitch, bool Loop, double Position)> Started = new();
    public readonly HashSet<AudioVoice> Sounding = new();

    public string Name => "recording";

    public bool IsSilent => true;

    /// <summary>
    /// Stays -1 until first set, which tells "never set" from muted.
    /// </summary>
    public float MasterVolume { get; private set; } = -1;

    public int Stops { get; private set; }

    public bool Disposed { get; private set; }

    /// <summary>
    /// Reads the live voices when enumerated, so volume changes made after the start show.
    /// </summary>
    public IEnumerable<float> SoundingVolumes => Sounding.Select(v => v.Volume);

    public void SetMasterVolume(float volume) => MasterVolume = volume;

    public void Start(AudioVoice voice)
    {
        Started.Add((voice.Clip.Name, voice.Volume, voice.Pitch, voice.Loop, voice.Position));
        Sounding.Add(voice);
    }

    public void Stop(AudioVoice voice)
    {
        Stops++;
        Assert.True(Sounding.Remove(voice), "a voice was stopped twice or never started");
    }

    public void Pause(AudioVoice voice) { }

    public void Resume(AudioVoice voice) { }

    public void Refresh(AudioVoice voice) { }

    public void Seek(AudioVoice voice) { }

    public void Update() { }

    public void Dispose() => Disposed = true;
}
