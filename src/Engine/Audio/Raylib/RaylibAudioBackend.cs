using CheckpointRush.Engine.Logging;
using RL = Raylib_cs;

namespace CheckpointRush.Engine.Audio.Raylib;

/// <summary>
/// Plays voices on the sound device. Short clips played from their start become sounds (decoded
/// once per clip, one alias per overlapping voice); looping, long or part-played clips become
/// music streams decoded as they play, which loop without a gap and can seek.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Clips longer than this stream instead of being decoded whole.</summary>
    private const float LongestSound = 10f;

    /// <summary>raylib ignores a pitch of 0; this is as near as it goes.</summary>
    private const float MinDevicePitch = 0.01f;

    private readonly Dictionary<AudioClip, RaylibClip> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly List<DeviceVoice> _streaming = new();
    private readonly Stack<DeviceVoice> _spare = new();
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
        if (stream ? clip.TryTakeStream(out dv.Music) : clip.TryTakeSound(out dv.Sound))
        {
            dv.IsStream = stream;
            voice.Device = dv;
            Apply(voice, dv);
            if (stream)
            {
                if (voice.Position > 0)
                    RL.Raylib.SeekMusicStream(dv.Music, (float)voice.Position);
                RL.Raylib.PlayMusicStream(dv.Music);
                RL.Raylib.UpdateMusicStream(dv.Music); // fill the buffers now, not a frame late
                _streaming.Add(dv);
            }
            else
            {
                RL.Raylib.PlaySound(dv.Sound);
            }
        }
        else
        {
            // The clip did not decode (already reported): the voice runs unheard.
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
            RL.Raylib.StopMusicStream(dv.Music); // also rewinds, ready for the next voice
            _streaming.Remove(dv);
            dv.Clip.FreeStreams.Push(dv.Music);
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
            RL.Raylib.PauseMusicStream(dv.Music);
        else
            RL.Raylib.PauseSound(dv.Sound);
    }

    public void Resume(AudioVoice voice)
    {
        if (voice.Device is not DeviceVoice dv)
            return;
        if (dv.IsStream)
            RL.Raylib.ResumeMusicStream(dv.Music);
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
            RL.Raylib.SeekMusicStream(dv.Music, (float)voice.Position);
        else
            Restart(voice); // sounds cannot seek
    }

    public void Update()
    {
        foreach (var dv in _streaming)
            RL.Raylib.UpdateMusicStream(dv.Music);
    }

    private void Restart(AudioVoice voice)
    {
        Stop(voice);
        Start(voice);
        if (voice.Paused)
            Pause(voice);
    }

    private static void Apply(AudioVoice voice, DeviceVoice dv)
    {
        float pitch = Math.Max(voice.Pitch, MinDevicePitch);
        if (dv.IsStream)
        {
            dv.Music.Looping = voice.Loop;
            RL.Raylib.SetMusicVolume(dv.Music, voice.Volume);
            RL.Raylib.SetMusicPitch(dv.Music, pitch);
        }
        else
        {
            RL.Raylib.SetSoundVolume(dv.Sound, voice.Volume);
            RL.Raylib.SetSoundPitch(dv.Sound, pitch);
        }
    }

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
        foreach (var dv in _streaming)
            RL.Raylib.StopMusicStream(dv.Music);
        foreach (var c in _clips.Values)
            c.Release();
        _clips.Clear();
        _streaming.Clear();
        RL.Raylib.CloseAudioDevice();
    }

    private sealed class DeviceVoice
    {
        public RaylibClip Clip = null!;
        public bool IsStream;
        public RL.Sound Sound;
        public RL.Music Music;
    }
}
