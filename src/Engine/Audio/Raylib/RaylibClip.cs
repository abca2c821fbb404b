using System.Runtime.InteropServices;
using CheckpointRush.Engine.Logging;
using RL = Raylib_cs;

namespace CheckpointRush.Engine.Audio.Raylib;

/// <summary>
/// One clip's device objects. The file is decoded once to 16-bit samples cut to what is heard
/// (an MP3's encoder delay and padding left out); streams play those samples, and short clips
/// also become a sound with an alias per overlapping voice.
/// </summary>
internal sealed unsafe class RaylibClip(AudioClip clip)
{
    private readonly List<RL.Sound> _aliases = new();
    private RL.Wave _wave;
    private PcmBlock* _pcm;
    private RL.Sound _sound;
    private bool _decoded;
    private bool _decodeFailed;
    private bool _soundLoaded;
    private bool _soundFailed;
    private Task<RL.Wave?>? _pending;

    public readonly Stack<RL.Sound> FreeAliases = new();

    public AudioClip Clip => clip;

    /// <summary>The heard samples for the audio thread, or null when the clip does not decode.</summary>
    public PcmBlock* Pcm => Decode() ? _pcm : null;

    /// <summary>The heard samples, interleaved; empty when the clip does not decode.</summary>
    public ReadOnlySpan<short> Samples => Decode() ? new ReadOnlySpan<short>(_pcm->Samples, _pcm->Frames * _pcm->Channels) : default;

    public int Channels => Decode() ? _pcm->Channels : 0;

    public bool TryTakeSound(out RL.Sound sound)
    {
        if (FreeAliases.TryPop(out sound))
            return true;
        if (!_soundLoaded && !_soundFailed && Decode())
        {
            _sound = RL.Raylib.LoadSoundFromWave(_wave);
            _soundLoaded = RL.Raylib.IsSoundValid(_sound);
            _soundFailed = !_soundLoaded;
            if (_soundFailed)
                Log.Error($"Audio: '{clip.Key}' could not be made a sound.");
        }
        if (!_soundLoaded)
            return false;
        // Every voice plays an alias: it shares the decoded samples but has its own cursor.
        sound = RL.Raylib.LoadSoundAlias(_sound);
        _aliases.Add(sound);
        return true;
    }

    /// <summary>
    /// Starts decoding on a worker, so a long clip (music: about 45 ms) is ready before its
    /// first play instead of stalling the frame that plays it.
    /// </summary>
    public void BeginDecode()
    {
        if (_decoded || _decodeFailed || _pending is not null)
            return;
        _pending = Task.Run(DecodeWave);
    }

    private RL.Wave? DecodeWave()
    {
        var wave = RL.Raylib.LoadWaveFromMemory(clip.FileType, clip.Data);
        if (!RL.Raylib.IsWaveValid(wave))
            return null;
        // One sample format for every stream; the MP3 decoder gives floats.
        if (wave.SampleSize != 16)
            RL.Raylib.WaveFormat(ref wave, (int)wave.SampleRate, 16, (int)wave.Channels);
        return wave;
    }

    private bool Decode()
    {
        if (_decoded || _decodeFailed)
            return _decoded;
        // Decoding touches only memory, so a worker may do it; the result is used here, on the main thread.
        var decodedWave = _pending is not null ? _pending.GetAwaiter().GetResult() : DecodeWave();
        _pending = null;
        if (decodedWave is not { } wave)
        {
            _decodeFailed = true;
            Log.Error($"Audio: '{clip.Key}' could not be decoded.");
            return false;
        }
        long decoded = wave.SampleCount;
        long start = Math.Min(clip.StartFrame, decoded);
        long end = Math.Min(start + clip.SampleFrames, decoded);
        if (end - start != clip.SampleFrames)
            Log.Warning($"Audio: '{clip.Key}' decodes to {end - start} frames, its headers say {clip.SampleFrames}.");
        if (end <= start)
        {
            RL.Raylib.UnloadWave(wave);
            _decodeFailed = true;
            Log.Error($"Audio: '{clip.Key}' decodes to no samples.");
            return false;
        }
        if (start > 0 || end < decoded)
            RL.Raylib.WaveCrop(ref wave, (int)start, (int)end);
        _wave = wave;
        _pcm = (PcmBlock*)NativeMemory.Alloc((nuint)sizeof(PcmBlock));
        *_pcm = new PcmBlock { Samples = (short*)wave.Data, Frames = (int)wave.SampleCount, Channels = (int)wave.Channels };
        _decoded = true;
        return true;
    }

    /// <summary>Frees everything; call only once no stream can read the samples any more.</summary>
    public void Release()
    {
        if (_pending is not null)
        {
            // A decode still running owns memory we must free once it is done.
            var w = _pending.GetAwaiter().GetResult();
            _pending = null;
            if (w is { } left && !_decoded)
                RL.Raylib.UnloadWave(left);
        }
        foreach (var a in _aliases)
            RL.Raylib.UnloadSoundAlias(a);
        if (_soundLoaded)
            RL.Raylib.UnloadSound(_sound);
        if (_decoded)
        {
            RL.Raylib.UnloadWave(_wave);
            NativeMemory.Free(_pcm);
        }
        _aliases.Clear();
        FreeAliases.Clear();
        _soundLoaded = false;
        _decoded = false;
        _pcm = null;
        _wave = default;
    }
}
