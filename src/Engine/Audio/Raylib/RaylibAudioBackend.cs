using CheckpointRush.Engine.Logging;
using RL = Raylib_cs;

namespace CheckpointRush.Engine.Audio.Raylib;

/// <summary>
/// Plays voices on the sound device. Short clips played from their start become sounds (one
/// alias per overlapping voice); looping, long or part-played clips become streams that the
/// audio thread fills from the clip's decoded samples, so a loop wraps on its last heard sample
/// without a gap and a seek lands on the frame asked for.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Clips longer than this stream instead of becoming a sound.</summary>
    private const float LongestSound = 10f;

    /// <summary>raylib ignores a pitch of 0; this is as near as it goes.</summary>
    private const float MinDevicePitch = 0.01f;

    private readonly Dictionary<AudioClip, RaylibClip> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly PcmStreamPool _streams = new();
    private readonly Stack<DeviceVoice> _spare = new();
    private bool _warnedFull;
    private bool _disposed;

    private RaylibAudioBackend()
    {
    }

    public string Name => "raylib";

    public bool IsSilent => false;

    /// <summary>Opens the default sound device; without one, says so once and plays silently.</summary>
    public static IAudioBackend OpenOrSilent()
    {
        RL.Raylib.InitAudioDevice();
        if (RL.Raylib.IsAudioDeviceReady())
            return new RaylibAudioBackend();
        Log.Warning("No sound device: the game runs without sound.");
        return new SilentAudioBackend("silent (no sound device)");
    }

    public void SetMasterVolume(float volume) => RL.Raylib.SetMasterVolume(volume);

    public void Start(AudioVoice voice)
    {
        var clip = ClipOf(voice.Clip);
        bool stream = voice.Loop || voice.Position > 0 || voice.Clip.Length > LongestSound;
        var dv = _spare.Count > 0 ? _spare.Pop() : new DeviceVoice();
        dv.Clip = clip;
        dv.IsStream = stream;
        if (stream ? TryTakeStream(voice, clip, out dv.Slot) : clip.TryTakeSound(out dv.Sound))
        {
            voice.Device = dv;
            Apply(voice, dv);
            if (stream)
                _streams.Play(dv.Slot);
            else
                RL.Raylib.PlaySound(dv.Sound);
        }
        else
        {
            // The clip did not decode or no stream was free (already reported): the voice runs unheard.
            dv.Clip = null!;
            _spare.Push(dv);
        }
    }

    public void Stop(AudioVoice voice)
    {
        if (voice.Device is not DeviceVoice dv)
            return;
        voice.Device = null;
        if (dv.IsStream)
        {
            _streams.Release(dv.Slot);
        }
        else
        {
            RL.Raylib.StopSound(dv.Sound);
            dv.Clip.FreeAliases.Push(dv.Sound);
        }
        dv.Clip = null!;
        _spare.Push(dv);
    }

    public void Pause(AudioVoice voice)
    {
        if (voice.Device is not DeviceVoice dv)
            return;
        if (dv.IsStream)
            _streams.Pause(dv.Slot);
        else
            RL.Raylib.PauseSound(dv.Sound);
    }

    public void Resume(AudioVoice voice)
    {
        if (voice.Device is not DeviceVoice dv)
            return;
        if (dv.IsStream)
            _streams.Resume(dv.Slot);
        else
            RL.Raylib.ResumeSound(dv.Sound);
    }

    public void Refresh(AudioVoice voice)
    {
        if (voice.Device is not DeviceVoice dv)
            return;
        if (!dv.IsStream && voice.Loop)
            Restart(voice); // a sound cannot loop by itself; carry on as a stream
        else
            Apply(voice, dv);
    }

    public void Seek(AudioVoice voice)
    {
        if (voice.Device is not DeviceVoice dv)
            return;
        if (dv.IsStream)
            _streams.Seek(dv.Slot, FrameAt(voice));
        else
            Restart(voice); // sounds cannot seek
    }

    // The audio thread pulls stream samples itself; nothing to feed once a frame.
    public void Update()
    {
    }

    private bool TryTakeStream(AudioVoice voice, RaylibClip clip, out int slot)
    {
        slot = -1;
        var pcm = clip.Pcm;
        if (pcm is null)
            return false;
        slot = _streams.Take(pcm, voice.Clip.SampleRate, FrameAt(voice), voice.Loop);
        if (slot >= 0)
            return true;
        if (_streams.IsFull && !_warnedFull)
        {
            _warnedFull = true;
            Log.Warning($"Audio: no stream free ({PcmStreamPool.Capacity} at most play at once); '{voice.Clip.Key}' and any more play unheard.");
        }
        return false;
    }

    private static long FrameAt(AudioVoice voice) =>
        Math.Clamp((long)Math.Round(voice.Position * voice.Clip.SampleRate), 0, voice.Clip.SampleFrames);

    private void Restart(AudioVoice voice)
    {
        Stop(voice);
        Start(voice);
        if (voice.Paused)
            Pause(voice);
    }

    private void Apply(AudioVoice voice, DeviceVoice dv)
    {
        float pitch = Math.Max(voice.Pitch, MinDevicePitch);
        if (dv.IsStream)
        {
            _streams.Set(dv.Slot, voice.Volume, pitch, voice.Loop);
        }
        else
        {
            RL.Raylib.SetSoundVolume(dv.Sound, voice.Volume);
            RL.Raylib.SetSoundPitch(dv.Sound, pitch);
        }
    }

    public void Preload(AudioClip clip) => ClipOf(clip).BeginDecode();

    private RaylibClip ClipOf(AudioClip clip)
    {
        if (!_clips.TryGetValue(clip, out var c))
        {
            c = new RaylibClip(clip);
            _clips.Add(clip, c);
        }
        return c;
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        // Streams first: once they are unloaded no fill can read a clip's samples.
        _streams.Dispose();
        foreach (var c in _clips.Values)
            c.Release();
        _clips.Clear();
        RL.Raylib.CloseAudioDevice();
    }

    private sealed class DeviceVoice
    {
        public RaylibClip Clip = null!;
        public bool IsStream;
        public RL.Sound Sound;
        public int Slot;
    }
}
