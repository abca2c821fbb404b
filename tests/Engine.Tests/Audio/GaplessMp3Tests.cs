using CheckpointRush.Engine.Audio;
using CheckpointRush.Engine.Audio.Raylib;

namespace CheckpointRush.Engine.Tests.Audio;

/// <summary>
/// MP3 files with a LAME tag play only the samples that were encoded: the encoder's delay, its
/// padding and the silent tag frame are cut, so a loop wraps without a gap.
/// </summary>
public sealed class GaplessMp3Tests
{
    // The frame counts the sound tool rendered, before encoding.
    [Theory]
    [InlineData("main.mp3", 1_612_800, 2)]
    [InlineData("battle.mp3", 1_814_400, 2)]
    [InlineData("playerengine.mp3", 70_560, 1)]
    [InlineData("crashai.mp3", 44_100, 1)]
    public void Content_files_are_as_long_as_they_were_rendered(string file, long frames, int channels)
    {
        var clip = ContentAudio.Clip(file);

        Assert.True(clip.IsGapless);
        Assert.Equal(frames, clip.SampleFrames);
        Assert.Equal((44100, channels), (clip.SampleRate, clip.Channels));
        Assert.Equal(frames / 44100.0, clip.Length, 5);
        // What the device is given holds exactly those frames.
        var device = new RaylibClip(clip);
        try
        {
            Assert.Equal(frames * channels, device.Samples.Length);
        }
        finally
        {
            device.Release();
        }
    }

    [Theory]
    [InlineData("main.mp3")]
    [InlineData("battle.mp3")]
    [InlineData("playerengine.mp3")]
    public void Content_loops_join_without_silence(string file)
    {
        var device = new RaylibClip(ContentAudio.Clip(file));
        try
        {
            // Round the seam: the loop's end, then its start again.
            var samples = device.Samples;
            int channels = device.Channels;
            var seam = samples[^(8192 * channels)..].ToArray().Concat(samples[..(8192 * channels)].ToArray()).ToArray();

            // 88 frames is 2 ms; an untrimmed seam is silent for some 50 ms.
            Assert.InRange(LongestQuietRun(seam, channels), 0, 88);
            Assert.InRange(LongestQuietRun(samples.ToArray(), channels), 0, 88);
        }
        finally
        {
            device.Release();
        }
    }

    public static TheoryData<string> Damage => ["the tag's checksum fails", "no Info header", "not written by LAME", "the tag frame is not the first"];

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_or_missing_tag_keeps_what_the_decoder_plays(string damage)
    {
        var bytes = ContentAudio.Bytes("playerengine.mp3");
        int info = bytes.AsSpan().IndexOf("Info"u8);
        int lame = bytes.AsSpan().IndexOf("LAME"u8);
        switch (damage)
        {
            case "the tag's checksum fails": bytes[lame + 22] ^= 0x10; break; // one bit of the delay
            case "no Info header": "Junk"u8.CopyTo(bytes.AsSpan(info)); break;
            case "not written by LAME": "Lame"u8.CopyTo(bytes.AsSpan(lame)); break;
            default: // as when two files are joined: the second one's tag frame plays as silence
                int second = FrameLength(bytes, 0);
                bytes = [.. bytes.AsSpan(second, FrameLength(bytes, second)), .. bytes];
                break;
        }

        var clip = AudioClip.FromBytes("Audio/engine.mp3", bytes);

        Assert.False(clip.IsGapless);
        Assert.Equal(DecoderOracle.Decode(bytes, ".mp3").Frames, clip.SampleFrames);
    }

    [Fact]
    public void A_file_without_a_tag_keeps_what_the_decoder_plays()
    {
        // Plain frames: no Xing/Info frame, so nothing says where the delay and padding are.
        var bytes = new byte[417 * 20];
        for (int i = 0; i < 20; i++)
            new byte[] { 0xFF, 0xFB, 0x90, 0x00 }.CopyTo(bytes, i * 417);

        var clip = AudioClip.FromBytes("Audio/plain.mp3", bytes);

        Assert.False(clip.IsGapless);
        Assert.Equal(20 * 1152L, clip.SampleFrames);
        Assert.Equal(DecoderOracle.Decode(bytes, ".mp3").Frames, clip.SampleFrames);
    }

    // 128 kbit/s at 44.1 kHz, plus the padding byte when the header asks for it.
    private static int FrameLength(byte[] bytes, int at) => 417 + ((bytes[at + 2] >> 1) & 1);

    /// <summary>The longest run of frames whose every channel is within ±3 of zero.</summary>
    private static int LongestQuietRun(short[] samples, int channels)
    {
        int longest = 0, run = 0;
        for (int i = 0; i < samples.Length; i += channels)
        {
            bool quiet = true;
            for (int c = 0; c < channels; c++)
                quiet &= Math.Abs((int)samples[i + c]) <= 3;
            run = quiet ? run + 1 : 0;
            longest = Math.Max(longest, run);
        }
        return longest;
    }
}
