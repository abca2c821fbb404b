using CheckpointRush.Engine.Audio.Raylib;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Timing;

namespace CheckpointRush.Engine.Audio;

/// <summary>
/// Runs every playing voice on the frame clock: positions advance with unscaled frame time ×
/// pitch (pausing the game with a time scale of 0 does not pause sound), a looping voice wraps,
/// any other ends at its clip's length. Applies the master volume and the mute switch, and keeps
/// the backend's streams fed.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    /// <summary>One-shots of one clip that may sound at once; the oldest gives way to a new one.</summary>
    public const int MaxOneShotsPerClip = 8;

    private readonly IAudioBackend _backend;
    private readonly List<AudioVoice> _voices = new();
    private readonly Stack<AudioVoice> _spare = new();
    private long _serial;
    private float _masterVolume = 1f;
    private bool _mute;

    internal AudioSystem(IAudioBackend backend)
    {
        _backend = backend;
        _backend.SetMasterVolume(_masterVolume);
    }

    /// <summary>
    /// Gives a runtime its sound and the clip loader, before any template that refers to a clip
    /// is read (hosts do, when they start).
    /// </summary>
    public static AudioSystem Register(EngineRuntime runtime, AudioOutput output) =>
        Register(runtime, output == AudioOutput.Device ? RaylibAudioBackend.OpenOrSilent() : new SilentAudioBackend());

    internal static AudioSystem Register(EngineRuntime runtime, IAudioBackend backend)
    {
        var system = runtime.AddSystem(new AudioSystem(backend));
        runtime.Assets.AddLoader(new AudioClipLoader());
        return system;
    }

    /// <summary>The running runtime's audio system.</summary>
    public static AudioSystem Current => EngineRuntime.Current.RequireSystem<AudioSystem>();

    /// <summary>The running runtime's audio system, without installing one.</summary>
    public static bool TryGetCurrent(out AudioSystem system)
    {
        system = EngineRuntime.HasCurrent ? EngineRuntime.Current.GetSystem<AudioSystem>()! : null!;
        return system is not null;
    }

    public override int Order => -500;

    /// <summary>Scales everything heard, 0 to 1.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            ApplyMaster();
        }
    }

    /// <summary>Silences everything; sources keep playing (and ending) as if heard.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyMaster();
        }
    }

    /// <summary>True when nothing can be heard whatever the volume: no sound device, or a silent host.</summary>
    public bool IsSilent => _backend.IsSilent;

    /// <summary>"raylib" or "silent", for logs and the stats overlay.</summary>
    public string BackendName => _backend.Name;

    /// <summary>Voices playing or paused, main clips and one-shots together.</summary>
    public int VoiceCount => _voices.Count;

    internal IAudioBackend Backend => _backend;

    /// <summary>Prepares a clip before it is first played (decoding happens off the main thread).</summary>
    public void Preload(AudioClip clip) => _backend.Preload(clip);

    private void ApplyMaster() => _backend.SetMasterVolume(_mute ? 0f : _masterVolume);

    // ---- voices, for AudioSource ----

    internal AudioVoice StartVoice(AudioSource owner, AudioClip clip, bool oneShot, float volumeScale, double position)
    {
        if (oneShot)
            MakeRoomForOneShot(clip);
        var v = _spare.Count > 0 ? _spare.Pop() : new AudioVoice();
        v.Owner = owner;
        v.Clip = clip;
        v.IsOneShot = oneShot;
        v.VolumeScale = volumeScale;
        v.Position = position;
        v.Serial = ++_serial;
        v.Index = _voices.Count;
        _voices.Add(v);
        _backend.Start(v);
        return v;
    }

    /// <summary>Stops a voice for its owner (the owner already forgot it).</summary>
    internal void StopVoice(AudioVoice v)
    {
        if (v.Index < 0)
            return;
        _backend.Stop(v);
        int last = _voices.Count - 1;
        var moved = _voices[last];
        _voices[v.Index] = moved;
        moved.Index = v.Index;
        _voices.RemoveAt(last);
        v.Reset();
        _spare.Push(v);
    }

    internal void PauseVoice(AudioVoice v)
    {
        if (v.Paused)
            return;
        v.Paused = true;
        _backend.Pause(v);
    }

    internal void ResumeVoice(AudioVoice v)
    {
        if (!v.Paused)
            return;
        v.Paused = false;
        _backend.Resume(v);
    }

    internal void RestartVoice(AudioVoice v, double position)
    {
        v.Position = position;
        _backend.Seek(v);
        ResumeVoice(v);
    }

    internal void SeekVoice(AudioVoice v, double position)
    {
        v.Position = position;
        _backend.Seek(v);
    }

    internal void RefreshVoice(AudioVoice v) => _backend.Refresh(v);

    private void MakeRoomForOneShot(AudioClip clip)
    {
        int count = 0;
        AudioVoice? oldest = null;
        foreach (var v in _voices)
        {
            if (!v.IsOneShot || v.Clip != clip)
                continue;
            count++;
            if (oldest is null || v.Serial < oldest.Serial)
                oldest = v;
        }
        if (count >= MaxOneShotsPerClip && oldest is not null)
            End(oldest);
    }

    private void End(AudioVoice v)
    {
        v.Owner.ForgetVoice(v);
        StopVoice(v);
    }

    // ---- the frame ----

    public override void EarlyUpdate()
    {
        double dt = Time.UnscaledDeltaTime;
        // Walk backwards: ending a voice moves the last one into its place.
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            if (i >= _voices.Count)
                continue;
            var v = _voices[i];
            if (v.Owner.IsDestroyed)
            {
                End(v);
                continue;
            }
            if (v.Paused)
                continue;
            v.Position += dt * v.Pitch;
            double length = v.Clip.Seconds;
            if (v.Position < length)
                continue;
            if (v.Loop && length > 0)
                v.Position %= length;
            else
                End(v);
        }
    }

    public override void LateFrame() => _backend.Update();

    public override void Shutdown()
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
            End(_voices[i]);
        _backend.Dispose();
    }
}
