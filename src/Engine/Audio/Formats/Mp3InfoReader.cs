namespace CheckpointRush.Engine.Audio.Formats;

/// <summary>
/// Finds an MPEG audio stream's length by walking its frame headers. ID3v2 tags at the front
/// are skipped; junk between frames is passed over until a header of the same stream turns up;
/// an ID3v1 or APE tag ends the walk. The length is what the decoder plays: every whole frame,
/// a Xing/Info frame included (it decodes as silence), with no gapless trimming.
/// </summary>
internal static class Mp3InfoReader
{
    // Kilobits per second by [version row, layer column, index]; row 0 is MPEG-1, row 1 MPEG-2 and 2.5.
    private static readonly short[,,] Bitrates =
    {
        {
            { 0, 32, 64, 96, 128, 160, 192, 224, 256, 288, 320, 352, 384, 416, 448 },
            { 0, 32, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 384 },
            { 0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320 },
        },
        {
            { 0, 32, 48, 56, 64, 80, 96, 112, 128, 144, 160, 176, 192, 224, 256 },
            { 0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160 },
            { 0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160 },
        },
    };

    private static readonly int[] Mpeg1Rates = [44100, 48000, 32000];

    public static AudioClipInfo Read(ReadOnlySpan<byte> d)
    {
        int pos = SkipId3v2(d);
        int first = FindFirstFrame(d, pos, out var locked);
        if (first < 0)
            throw new InvalidDataException("no MPEG audio frame found");

        long frames = 0;
        pos = first;
        while (pos + 4 <= d.Length)
        {
            if (FrameHeader.TryRead(d, pos, out var h) && h.SameStream(locked))
            {
                if (pos + h.Length > d.Length)
                    break; // a cut last frame does not decode
                frames += h.SamplesPerFrame;
                pos += h.Length;
                continue;
            }
            if (IsTrailingTag(d, pos))
                break;
            pos++;
        }
        return new AudioClipInfo(locked.Channels, locked.SampleRate, frames);
    }

    private static int SkipId3v2(ReadOnlySpan<byte> d)
    {
        int pos = 0;
        // Tags may be stacked; each is "ID3", version, flags, then a 28-bit sync-safe size.
        while (pos + 10 <= d.Length && d.Slice(pos, 3).SequenceEqual("ID3"u8)
               && d[pos + 6] < 0x80 && d[pos + 7] < 0x80 && d[pos + 8] < 0x80 && d[pos + 9] < 0x80)
        {
            int size = (d[pos + 6] << 21) | (d[pos + 7] << 14) | (d[pos + 8] << 7) | d[pos + 9];
            bool footer = (d[pos + 5] & 0x10) != 0;
            pos += 10 + size + (footer ? 10 : 0);
        }
        return Math.Min(pos, d.Length);
    }

    /// <summary>A header counts as the start only when the next frame (or the end of the data) follows it.</summary>
    private static int FindFirstFrame(ReadOnlySpan<byte> d, int from, out FrameHeader header)
    {
        for (int pos = from; pos + 4 <= d.Length; pos++)
        {
            if (!FrameHeader.TryRead(d, pos, out header))
                continue;
            int next = pos + header.Length;
            if (next == d.Length || (next < d.Length && (next + 4 > d.Length || IsTrailingTag(d, next))))
                return pos;
            if (FrameHeader.TryRead(d, next, out var second) && second.SameStream(header))
                return pos;
        }
        header = default;
        return -1;
    }

    private static bool IsTrailingTag(ReadOnlySpan<byte> d, int pos) =>
        (d.Length - pos == 128 && d.Slice(pos, 3).SequenceEqual("TAG"u8))
        || (pos + 8 <= d.Length && d.Slice(pos, 8).SequenceEqual("APETAGEX"u8));

    private readonly record struct FrameHeader(int Version, int Layer, int SampleRate, int Channels, int Length, int SamplesPerFrame)
    {
        // Version: 1, 2 or 25 (MPEG-2.5). Layer: 1, 2 or 3.
        public bool SameStream(FrameHeader o) => Version == o.Version && Layer == o.Layer && SampleRate == o.SampleRate;

        public static bool TryRead(ReadOnlySpan<byte> d, int pos, out FrameHeader h)
        {
            h = default;
            if (pos + 4 > d.Length || d[pos] != 0xFF || (d[pos + 1] & 0xE0) != 0xE0)
                return false;
            int versionBits = (d[pos + 1] >> 3) & 3;
            int layerBits = (d[pos + 1] >> 1) & 3;
            int bitrateIndex = d[pos + 2] >> 4;
            int rateIndex = (d[pos + 2] >> 2) & 3;
            // Reserved values; free-format streams (index 0) carry no frame length to walk by.
            if (versionBits == 1 || layerBits == 0 || bitrateIndex is 0 or 15 || rateIndex == 3)
                return false;
            int version = versionBits switch { 3 => 1, 2 => 2, _ => 25 };
            int layer = 4 - layerBits;
            int padding = (d[pos + 2] >> 1) & 1;
            int channels = (d[pos + 3] >> 6) == 3 ? 1 : 2;
            int rate = Mpeg1Rates[rateIndex] / (version == 1 ? 1 : version == 2 ? 2 : 4);
            int bitrate = Bitrates[version == 1 ? 0 : 1, layer - 1, bitrateIndex] * 1000;

            int length, samples;
            if (layer == 1)
            {
                length = (12 * bitrate / rate + padding) * 4;
                samples = 384;
            }
            else if (layer == 2 || version == 1)
            {
                length = 144 * bitrate / rate + padding;
                samples = 1152;
            }
            else
            {
                length = 72 * bitrate / rate + padding;
                samples = 576;
            }
            h = new FrameHeader(version, layer, rate, channels, length, samples);
            return true;
        }
    }
}
