using CheckpointRush.Engine.Assets;
using CheckpointRush.Engine.Audio;
using CheckpointRush.Engine.Audio.Raylib;

namespace CheckpointRush.Engine.Tests.Audio;

public sealed class Mp3ClipTests
{
    // Frame headers and their frame sizes in bytes.
    private static readonly byte[] Mpeg1Layer3Stereo = [0xFF, 0xFB, 0x90, 0x00];   // 128 kbit/s, 44.1 kHz: 417
    private const int Mpeg1Layer3Size = 417;

    [Theory]
    [InlineData("FFFB9000", 417, 1152, 44100, 2, true)] // MPEG-1 layer III, 128 kbit/s
    [InlineData("FFFB92C0", 418, 1152, 44100, 1, true)] // the same, padded, mono
    [InlineData("FFF38000", 208, 576, 22050, 2, true)]  // MPEG-2 layer III, 64 kbit/s
    [InlineData("FFE340C0", 208, 576, 11025, 1, true)]  // MPEG-2.5 layer III, 32 kbit/s
    [InlineData("FFFDA400", 576, 1152, 48000, 2, false)] // MPEG-1 layer II, 192 kbit/s (the device plays layer III only)
    [InlineData("FFFFC800", 576, 384, 32000, 2, false)]  // MPEG-1 layer I, 384 kbit/s
    public void The_length_is_the_sum_of_the_frames(string header, int frameSize, int samplesPerFrame, int rate, int channels, bool layer3)
    {
        var bytes = Frames(Convert.FromHexString(header), frameSize, 25);

        var clip = AudioClip.FromBytes("Audio/f.mp3", bytes);

        Assert.Equal(25L * samplesPerFrame, clip.SampleFrames);
        if (layer3)
            Assert.Equal(DecoderOracle.Decode(bytes, ".mp3").Frames, clip.SampleFrames);
        Assert.Equal(rate, clip.SampleRate);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(25.0 * samplesPerFrame / rate, clip.Length, 5);
    }

    [Fact]
    public void Tags_junk_and_a_cut_last_frame_do_not_play()
    {
        // An ID3v2 tag with a footer whose text holds a frame header, then a false sync,
        // 12 frames, junk, 4 frames, a cut frame and an ID3v1 tag.
        var tagBody = new byte[300];
        Mpeg1Layer3Stereo.CopyTo(tagBody, 100);
        var bytes = Concat(
            Id3v2(tagBody, footer: true),
            [0xFF, 0xFB, 0x90, 0x00, .. new byte[20]],
            Frames(Mpeg1Layer3Stereo, Mpeg1Layer3Size, 12),
            "junk!!!"u8.ToArray(),
            Frames(Mpeg1Layer3Stereo, Mpeg1Layer3Size, 4),
            Frames(Mpeg1Layer3Stereo, Mpeg1Layer3Size, 1)[..200],
            Id3v1());

        var clip = AudioClip.FromBytes("x.mp3", bytes);

        // The frame that runs into the junk is lost with the sync; the short run after the junk
        // is trusted because it reaches the end of the data.
        Assert.Equal(15 * 1152L, clip.SampleFrames);
        Assert.Equal(DecoderOracle.Decode(bytes, ".mp3").Frames, clip.SampleFrames);
    }

    [Fact]
    public void A_short_run_of_frames_before_junk_is_no_sync()
    {
        var bytes = Concat(
            Id3v2(new byte[50], footer: false),
            Id3v2(new byte[70], footer: false),
            Frames(Mpeg1Layer3Stereo, Mpeg1Layer3Size, 5),
            "junk"u8.ToArray(),
            Frames(Mpeg1Layer3Stereo, Mpeg1Layer3Size, 12));

        var clip = AudioClip.FromBytes("x.mp3", bytes);

        Assert.Equal(12 * 1152L, clip.SampleFrames);
        Assert.Equal(DecoderOracle.Decode(bytes, ".mp3").Frames, clip.SampleFrames);
    }

    [Fact]
    public void A_file_without_frames_is_refused()
    {
        var e = Assert.Throws<AssetLoadException>(() => AudioClip.FromBytes("Audio/none.mp3", Id3v2(new byte[64], footer: false)));
        Assert.Contains("no MPEG audio frame", e.Message);
    }

    [ToolTheory("lame")]
    [InlineData(44100, 2, "-b 128", true, 0)]          // constant bit rate, Info frame first
    [InlineData(44100, 2, "-V 4", true, 0)]            // variable bit rate, Xing frame first
    [InlineData(44100, 2, "-t", false, 0)]             // no Info frame at all
    [InlineData(22050, 1, "-m m -b 64", true, 0)]      // MPEG-2
    [InlineData(11025, 1, "-m m -b 32", true, 0)]      // MPEG-2.5
    [InlineData(22050, 1, "-m m", false, 0)]           // frames too small for the tag; "LAME" still turns up in later ones
    // ID3v2 in front, ID3v1 behind: the decoder drops the frame before the ID3v1 tag, and with it the last 871 samples.
    [InlineData(44100, 1, "-m m --tt Engine --ta Us --add-id3v2", true, 871)]
    public void Encoded_files_play_what_was_encoded_when_tagged_and_what_the_decoder_gives_otherwise(int rate, int channels, string options, bool tagged, int lostAtEnd)
    {
        int encoded = rate * 7 / 10;
        var wav = TestWav.Sine(encoded, rate, channels);
        var bytes = EncodeMp3(wav, options);

        var clip = AudioClip.FromBytes("Audio/enc.mp3", bytes);
        var decoded = DecoderOracle.Decode(bytes, ".mp3");

        Assert.Equal(tagged, clip.IsGapless);
        Assert.Equal(tagged ? encoded - lostAtEnd : decoded.Frames, clip.SampleFrames);
        Assert.Equal(decoded.Rate, clip.SampleRate);
        Assert.Equal(rate, clip.SampleRate);
        Assert.Equal(channels, clip.Channels);
        if (!tagged)
        {
            // The encoder adds its delay and pads the last frame, never less.
            Assert.InRange(clip.Length, 0.7f, 0.85f);
            return;
        }
        // The samples the device is given line up with the ones encoded, to the frame.
        var device = new RaylibClip(clip);
        try
        {
            Assert.Equal(0, BestLag(TestWav.Samples(wav), device.Samples.ToArray(), channels));
        }
        finally
        {
            device.Release();
        }
    }

    /// <summary>The shift of <paramref name="heard"/> (−3 to 3 frames) that best matches <paramref name="encoded"/>, on the first channel.</summary>
    private static int BestLag(short[] encoded, short[] heard, int channels)
    {
        int frames = Math.Min(encoded.Length, heard.Length) / channels;
        int best = 0;
        double bestError = double.MaxValue;
        for (int lag = -3; lag <= 3; lag++)
        {
            double error = 0;
            for (int i = frames / 4; i < frames * 3 / 4; i++)
            {
                double d = heard[(i + lag) * channels] - encoded[i * channels];
                error += d * d;
            }
            if (error < bestError)
                (best, bestError) = (lag, error);
        }
        return best;
    }

    internal static byte[] EncodeMp3(byte[] wav, string options)
    {
        var dir = Path.Combine(Path.GetTempPath(), "cr-mp3-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var input = Path.Combine(dir, "in.wav");
            var output = Path.Combine(dir, "out.mp3");
            File.WriteAllBytes(input, wav);
            ExternalTool.Run("lame", ["--quiet", .. options.Split(' '), input, output]);
            return File.ReadAllBytes(output);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static byte[] Concat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();

    private static byte[] Frames(byte[] header, int size, int count)
    {
        var bytes = new byte[size * count];
        for (int i = 0; i < count; i++)
            header.CopyTo(bytes, i * size);
        return bytes;
    }

    private static byte[] Id3v2(byte[] body, bool footer)
    {
        int n = body.Length;
        byte[] head = [(byte)'I', (byte)'D', (byte)'3', 4, 0, (byte)(footer ? 0x10 : 0),
            (byte)((n >> 21) & 0x7F), (byte)((n >> 14) & 0x7F), (byte)((n >> 7) & 0x7F), (byte)(n & 0x7F)];
        byte[] foot = footer ? [(byte)'3', (byte)'D', (byte)'I', .. head[3..]] : [];
        return [.. head, .. body, .. foot];
    }

    private static byte[] Id3v1()
    {
        var tag = new byte[128];
        "TAG"u8.CopyTo(tag);
        tag[127] = 0xFF; // genre "none"
        return tag;
    }
}
