/*
 * Checks the length, rate and channels that AudioClip.FromBytes reads from Ogg data, and the
 * streams it refuses. One theory encodes a TestWav tone with sox and compares the clip with both
 * the tone and DecoderOracle. The other tests need no tool: Page and VorbisId build small streams
 * by hand.
 */
using System.Buffers.Binary;
using CheckpointRush.Engine.Assets;
using CheckpointRush.Engine.Audio;

namespace CheckpointRush.Engine.Tests.Audio;

public sealed class OggClipTests
{
    [ToolTheory("sox")]
    [InlineData(44100, 2)]
    [InlineData(22050, 1)]
    public void Encoded_vorbis_files_are_as_long_as_their_samples(int rate, int channels)
    {
        // 0.7 s in whole frames: 30,870 at 44.1 kHz and 15,435 at 22.05 kHz.
        int frames = rate * 7 / 10;
        var bytes = EncodeOgg(TestWav.Sine(frames, rate, channels));

        var clip = AudioClip.FromBytes("Audio/enc.ogg", bytes);

        Assert.Equal(AudioFormat.Ogg, clip.Format);
        Assert.Equal(frames, clip.SampleFrames);
        Assert.Equal(rate, clip.SampleRate);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(DecoderOracle.Decode(bytes, ".ogg").Frames, clip.SampleFrames);
    }

    [Fact]
    public void The_last_whole_page_of_the_stream_gives_the_length()
    {
        // A granule counts the frames up to the end of its page, so 24000 at 48 kHz is 0.5 s.
        // Taking the highest granule would give 999999; trusting a page by its header alone would
        // give 36000, though only 60 of that page's 228 bytes are there.
        byte[] file =
        [
            .. Page(serial: 7, granule: 0, VorbisId(channels: 2, rate: 48000)),
            .. Page(serial: 7, granule: 24000, new byte[100]),
            .. Page(serial: 9, granule: 999999, new byte[40]), // another stream's page
            .. Page(serial: 7, granule: -1, new byte[255]),    // no packet ends here
            .. Page(serial: 7, granule: 36000, new byte[200]).AsSpan(0, 60), // cut off
        ];

        var clip = AudioClip.FromBytes("x.ogg", file);

        Assert.Equal(24000, clip.SampleFrames);
        Assert.Equal(0.5, clip.Length, 6);
    }

    [Fact]
    public void Only_vorbis_is_read()
    {
        var opus = Page(1, 0, [.. "OpusHead"u8.ToArray(), 1, 2, 0, 0, 0x80, 0xBB, 0, 0, 0, 0, 0]);
        Assert.Contains("Opus is not supported", Assert.Throws<AssetLoadException>(() => AudioClip.FromBytes("a.ogg", opus)).Message);

        var flac = Page(1, 0, [0x7F, .. "FLAC"u8.ToArray(), 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0]);
        Assert.Contains("not Vorbis", Assert.Throws<AssetLoadException>(() => AudioClip.FromBytes("b.ogg", flac)).Message);

        // A whole WAVE file under an .ogg name is refused for its content, not its extension.
        Assert.Contains("not an Ogg file", Assert.Throws<AssetLoadException>(() => AudioClip.FromBytes("c.ogg", TestWav.Sine(8, 8000, 1))).Message);
    }

    private static byte[] EncodeOgg(byte[] wav)
    {
        var dir = Path.Combine(Path.GetTempPath(), "cr-ogg-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var input = Path.Combine(dir, "in.wav");
            var output = Path.Combine(dir, "out.ogg");
            File.WriteAllBytes(input, wav);
            // sox chooses both formats from the file extensions.
            ExternalTool.Run("sox", input, output);
            return File.ReadAllBytes(output);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The identification packet that opens a Vorbis stream. Version, bit rates, block sizes and
    /// framing bit stay 0, so it can be read for channels and rate but not decoded.
    /// </summary>
    private static byte[] VorbisId(int channels, int rate)
    {
        var id = new byte[30];
        id[0] = 1;
        "vorbis"u8.CopyTo(id.AsSpan(1));
        id[11] = (byte)channels;
        BinaryPrimitives.WriteUInt32LittleEndian(id.AsSpan(12), (uint)rate);
        return id;
    }

    /// <summary>One page holding <paramref name="body"/> (under 255 bytes per segment, CRC left at 0).</summary>
    private static byte[] Page(uint serial, long granule, byte[] body)
    {
        // A segment of 255 means the packet goes on, so a multiple of 255 needs a closing 0: 255
        // bytes give 255, 0 and 200 bytes give 200. The count is stored in one byte, which limits
        // the body to 65,024 bytes.
        int segments = body.Length / 255 + 1;
        var page = new byte[27 + segments + body.Length];
        "OggS"u8.CopyTo(page);
        BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6), granule);
        BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(14), serial);
        page[26] = (byte)segments;
        for (int i = 0; i < segments; i++)
            page[27 + i] = (byte)(i < segments - 1 ? 255 : body.Length % 255);
        body.CopyTo(page, 27 + segments);
        return page;
    }
}
