using CheckpointRush.Engine.Assets;
using CheckpointRush.Engine.Audio.Formats;

namespace CheckpointRush.Engine.Audio;

/// <summary>
/// A sound file held in memory as it was stored (WAV, MP3 or OGG). Its length, channels and
/// rate come from the headers, so they are known without a sound device; the device objects
/// that play it are made by the audio backend when it is first played.
/// </summary>
public sealed class AudioClip
{
    private AudioClip(string key, AudioFormat format, AudioClipInfo info, byte[] data)
    {
        Key = key;
        Name = Path.GetFileNameWithoutExtension(key);
        Format = format;
        Channels = info.Channels;
        SampleRate = info.SampleRate;
        SampleFrames = info.SampleFrames;
        StartFrame = info.StartFrame;
        IsGapless = info.Gapless;
        Seconds = info.Seconds;
        Length = (float)info.Seconds;
        Data = data;
    }

    /// <summary>The file name without its extension: "main" for "Audio/main.mp3".</summary>
    public string Name { get; }

    /// <summary>The address key or file name the clip was read from.</summary>
    public string Key { get; }

    public AudioFormat Format { get; }

    /// <summary>
    /// Seconds at pitch 1: what is heard, and where a loop wraps. For an MP3 with a LAME tag
    /// that is the encoded samples only, without the encoder's delay and padding.
    /// </summary>
    public float Length { get; }

    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>Samples per channel that are heard.</summary>
    public long SampleFrames { get; }

    /// <summary>
    /// True when the file says where its encoder's delay and padding are (an MP3 with a LAME
    /// tag), so only the samples that were encoded play and a loop joins without a gap.
    /// </summary>
    public bool IsGapless { get; }

    /// <summary>The first heard frame of what the device's decoder gives back; 0 unless trimmed.</summary>
    internal long StartFrame { get; }

    /// <summary><see cref="Length"/> without the rounding to float, so the clock wraps on the loop's last sample.</summary>
    internal double Seconds { get; }

    /// <summary>The file's bytes, kept for the device to decode.</summary>
    internal byte[] Data { get; }

    /// <summary>The file extension the device decoders expect.</summary>
    internal string FileType => Format switch
    {
        AudioFormat.Wav => ".wav",
        AudioFormat.Mp3 => ".mp3",
        _ => ".ogg",
    };

    /// <summary>Reads a clip from a file's bytes; the format follows the extension of <paramref name="key"/>.</summary>
    /// <exception cref="AssetLoadException">the extension is not .wav, .mp3 or .ogg, or the data does not read as one</exception>
    public static AudioClip FromBytes(string key, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var format = FormatOf(key) ?? throw new AssetLoadException($"'{key}' is not a .wav, .mp3 or .ogg file");
        AudioClipInfo info;
        try
        {
            info = format switch
            {
                AudioFormat.Wav => WavInfoReader.Read(data),
                AudioFormat.Mp3 => Mp3InfoReader.Read(data),
                _ => OggInfoReader.Read(data),
            };
        }
        catch (InvalidDataException e)
        {
            throw new AssetLoadException($"'{key}' is not a readable {format} file: {e.Message}", e);
        }
        return new AudioClip(key, format, info, data);
    }

    internal static AudioFormat? FormatOf(string key) => Path.GetExtension(key).ToLowerInvariant() switch
    {
        ".wav" => AudioFormat.Wav,
        ".mp3" => AudioFormat.Mp3,
        ".ogg" => AudioFormat.Ogg,
        _ => null,
    };

    public override string ToString() => $"AudioClip({Name}, {Length:0.###} s)";
}
