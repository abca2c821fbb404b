using System.Runtime.InteropServices;
using CheckpointRush.Engine.Logging;
using RL = Raylib_cs;

namespace CheckpointRush.Engine.Audio.Raylib;

/// <summary>One clip's device objects: a decoded sound with an alias per voice, and streams over a native copy of the file.</summary>
internal sealed unsafe class RaylibClip(AudioClip clip)
{
    private readonly List<RL.Sound> _aliases = new();
    private readonly List<RL.Music> _streams = new();
    private RL.Sound _sound;
    private bool _soundLoaded;
    private bool _soundFailed;
    private bool _streamFailed;
    private byte* _bytes;

    public readonly Stack<RL.Sound> FreeAliases = new();
    public readonly Stack<RL.Music> FreeStreams = new();

    public bool TryTakeSound(out RL.Sound sound)
    {
        if (FreeAliases.TryPop(out sound))
            return true;
        if (!_soundLoaded && !_soundFailed)
            LoadSound();
        if (!_soundLoaded)
            return false;
        // Every voice plays an alias: it shares the decoded samples but has its own cursor.
        sound = RL.Raylib.LoadSoundAlias(_sound);
        _aliases.Add(sound);
        return true;
    }

    public bool TryTakeStream(out RL.Music music)
    {
        if (FreeStreams.TryPop(out music))
            return true;
        if (_streamFailed)
            return false;
        int size = clip.Data.Length;
        if (_bytes is null)
        {
            // The decoder reads the file as it plays, so the bytes must stay put until unload.
            _bytes = (byte*)NativeMemory.Alloc((nuint)Math.Max(size, 1));
            clip.Data.CopyTo(new Span<byte>(_bytes, size));
        }
        fixed (byte* type = FileType())
            music = RL.Raylib.LoadMusicStreamFromMemory((sbyte*)type, _bytes, size);
        if (!RL.Raylib.IsMusicValid(music))
        {
            _streamFailed = true;
            Log.Error($"Audio: '{clip.Key}' could not be opened as a stream.");
            return false;
        }
        _streams.Add(music);
        return true;
    }

    private void LoadSound()
    {
        var wave = RL.Raylib.LoadWaveFromMemory(clip.FileType, clip.Data);
        if (!RL.Raylib.IsWaveValid(wave))
        {
            _soundFailed = true;
            Log.Error($"Audio: '{clip.Key}' could not be decoded.");
            return;
        }
        _sound = RL.Raylib.LoadSoundFromWave(wave);
        RL.Raylib.UnloadWave(wave);
        _soundLoaded = RL.Raylib.IsSoundValid(_sound);
        _soundFailed = !_soundLoaded;
    }

    private ReadOnlySpan<byte> FileType() => clip.Format switch
    {
        AudioFormat.Wav => ".wav\0"u8,
        AudioFormat.Mp3 => ".mp3\0"u8,
        _ => ".ogg\0"u8,
    };

    public void Release()
    {
        foreach (var a in _aliases)
            RL.Raylib.UnloadSoundAlias(a);
        if (_soundLoaded)
            RL.Raylib.UnloadSound(_sound);
        foreach (var m in _streams)
            RL.Raylib.UnloadMusicStream(m);
        if (_bytes is not null)
            NativeMemory.Free(_bytes);
        _aliases.Clear();
        _streams.Clear();
        FreeAliases.Clear();
        FreeStreams.Clear();
        _soundLoaded = false;
        _bytes = null;
    }
}
