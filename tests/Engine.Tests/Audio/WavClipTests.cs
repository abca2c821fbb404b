/*
 * Checks that AudioClip.FromBytes takes a WAVE clip's format and length from its chunks, and
 * refuses broken files with a message naming the file and the reason. The inputs come from
 * TestWav: Sine for ordinary files, Build with chosen chunks for unusual or broken ones. No
 * external tool or decoder is involved, so expected lengths are worked out from the sizes written.
 */
using CheckpointRush.Engine.Assets;
using CheckpointRush.Engine.Audio;

namespace CheckpointRush.Engine.Tests.Audio;

public sealed class WavClipTests
{
    /// <summary>
    /// The seconds are frames / rate, whatever the channels and bit depth: 12000 frames of 24-bit
    /// stereo at 48 kHz last 0.25 s. The 3-frame row covers a very short clip with more than two
    /// channels.
    /// </summary>
    [Theory]
    [InlineData(44100, 1, 16, false, 44100, 1.0)]
    [InlineData(22050, 2, 16, false, 11025, 0.5)]
    [InlineData(48000, 2, 24, false, 12000, 0.25)]
    [InlineData(8000, 1, 8, false, 800, 0.1)]
    [InlineData(32000, 2, 32, true, 8000, 0.25)]
    [InlineData(11025, 6, 16, false, 3, 3 / 11025.0)]
    public void Length_channels_and_rate_come_from_the_headers(int rate, int channels, int bits, bool asFloat, int frames, double seconds)
    {
        var clip = AudioClip.FromBytes("Audio/tone.wav", TestWav.Sine(frames, rate, channels, bits, asFloat));

        Assert.Equal("tone", clip.Name);
        Assert.Equal(AudioFormat.Wav, clip.Format);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(rate, clip.SampleRate);
        Assert.Equal(frames, clip.SampleFrames);
        Assert.Equal(seconds, clip.Length, 6);
    }

    [Fact]
    public void Chunks_around_and_between_are_stepped_over_with_their_padding()
    {
        // A 3-byte (odd, so padded) LIST chunk before fmt, a cue chunk between fmt and data.
        var data = new byte[4000 * 4];
        // Missing the padding after LIST would put the search for fmt one byte off. Counting the
        // chunk after data as samples would add 8 + 12 bytes, or 5 frames, to the 4000.
        var bytes = TestWav.Build(
            ("LIST", [1, 2, 3]),
            ("fmt ", TestWav.Fmt(1, 2, 16000, 16)),
            ("cue ", new byte[28]),
            ("data", data),
            ("id3 ", new byte[11]));

        var clip = AudioClip.FromBytes("x.wav", bytes);

        Assert.Equal(4000, clip.SampleFrames);
        Assert.Equal(0.25, clip.Length, 6);
    }

    [Fact]
    public void The_extensible_header_and_a_fact_chunk_for_compressed_data_are_understood()
    {
        // 48000 * 4 bytes at 4 bytes a frame (stereo, 16-bit) is 48000 frames, or 1 s; the PCM tag
        // is found only in the GUID.
        var pcm = AudioClip.FromBytes("a.wav", TestWav.Build(TestWav.FmtExtensible(1, 2, 48000, 16), ("data", new byte[48000 * 4])));
        Assert.Equal(1.0, pcm.Length, 6);

        // The size of compressed data does not give its frame count directly, so the length must
        // come from the fact chunk: 22050 frames at 22050 Hz is 1 s, whatever the 5000 data bytes
        // hold.
        var fact = new byte[4];
        BitConverter.TryWriteBytes(fact, 22050u);
        var adpcm = AudioClip.FromBytes("b.wav", TestWav.Build(TestWav.Fmt(0x11, 1, 22050, 4, block: 256), ("fact", fact), ("data", new byte[5000])));
        Assert.Equal(1.0, adpcm.Length, 6);
    }

    [Fact]
    public void A_file_cut_short_is_as_long_as_the_samples_it_still_has()
    {
        // 8000 mono 16-bit frames are 16000 data bytes; losing 4000 leaves 12000, or 6000 frames.
        var whole = TestWav.Sine(8000, 8000, 1);
        var cut = whole.AsSpan(0, whole.Length - 4000).ToArray(); // the data chunk still claims 8000 frames

        var clip = AudioClip.FromBytes("cut.wav", cut);

        Assert.Equal(6000, clip.SampleFrames);
    }

    [Fact]
    public void An_empty_data_chunk_is_a_clip_of_no_length()
    {
        // The headers are complete and the data size is 0, which must load rather than be refused.
        var clip = AudioClip.FromBytes("empty.wav", TestWav.Sine(0, 8000, 1));
        Assert.Equal(0f, clip.Length);
    }

    /// <summary>
    /// Each row pairs a file with part of the message it must cause. The row with only a data chunk
    /// uses the Build overload that adds no fmt; the last has a compressed format but no fact chunk
    /// to give its length.
    /// </summary>
    public static TheoryData<byte[], string> Broken => new()
    {
        { "RIFX\0\0\0\0WAVE"u8.ToArray(), "not a RIFF/WAVE file" },
        { new byte[5], "not a RIFF/WAVE file" },
        { TestWav.Build(("data", new byte[16])), "no fmt chunk" },
        { TestWav.Build(TestWav.Fmt(1, 1, 8000, 16), ("LIST", new byte[4])), "no data chunk" },
        { TestWav.Build(TestWav.Fmt(1, 0, 8000, 16), ("data", new byte[16])), "bad format values" },
        { TestWav.Build(TestWav.Fmt(0x55, 1, 8000, 16), ("data", new byte[16])), "unsupported WAVE format 0x0055" },
        { TestWav.Build(TestWav.Fmt(2, 1, 8000, 4, block: 256), ("data", new byte[16])), "without a fact chunk" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_files_are_refused_with_the_reason(byte[] bytes, string reason)
    {
        var e = Assert.Throws<AssetLoadException>(() => AudioClip.FromBytes("Audio/bad.wav", bytes));
        Assert.Contains("Audio/bad.wav", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Only_wav_mp3_and_ogg_names_are_clips()
    {
        // The bytes are a valid WAVE file, so only the extension can cause the refusal.
        Assert.Throws<AssetLoadException>(() => AudioClip.FromBytes("Audio/tone.flac", TestWav.Sine(10, 8000, 1)));
    }
}
