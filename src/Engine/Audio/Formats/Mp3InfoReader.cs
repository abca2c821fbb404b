using System.Buffers.Binary;

namespace CheckpointRush.Engine.Audio.Formats;

/// <summary>
/// Finds an MPEG audio stream's length by walking its frame headers the way the device's
/// decoder does, so the clock and what is heard agree. ID3v2 tags at the front are skipped.
/// Sync is taken on a run of frames (ten, or up to the end of the data); after that a frame
/// plays when the next frame follows it or the data ends with it, and the frame before a tag
/// or junk is lost while sync is sought again. The decoder plays a Xing/Info frame as silence
/// and keeps the encoder's delay and padding; when that frame carries a LAME tag, the length
/// is cut to the samples that were encoded, so loops join without a gap.
/// </summary>
internal static class Mp3InfoReader
{
    /// <summary>Frames in a row that prove a sync; fewer will do when they run to the end of the data.</summary>
    private const int SyncRun = 10;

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

    /// <summary>The decoder's own lag in samples; the padding a LAME tag records already covers it.</summary>
    private const int DecoderDelay = 529;

    private const int LameTagSize = 36;

    public static AudioClipInfo Read(ReadOnlySpan<byte> d)
    {
        int pos = SkipId3v2(d);
        FrameHeader first = default, current = default;
        int firstAt = 0;
        bool found = false, synced = false;
        long frames = 0;
        while (pos + 4 <= d.Length)
        {
            if (synced && FrameHeader.TryRead(d, pos, out var h) && h.SameStream(current) && NextFollows(d, pos, h))
            {
                frames += h.SamplesPerFrame;
                pos += h.Length;
                continue;
            }
            int at = FindSync(d, pos, out h);
            if (at < 0)
                break;
            if (!found)
            {
                first = h;
                firstAt = at;
                found = true;
            }
            current = h;
            synced = true;
            frames += h.SamplesPerFrame;
            pos = at + h.Length;
        }
        if (!found)
            throw new InvalidDataException("no MPEG audio frame found");
        if (!TryReadLameTag(d, firstAt, first, out var tag))
            return new AudioClipInfo(first.Channels, first.SampleRate, frames);

        // Decoded, the tag frame comes first (as silence), then the encoder's delay, then the
        // decoder's lag. The padding is counted from the end of the stream the encoder wrote,
        // which is further than the decoder gets when it drops the frame before a trailing tag.
        long written = tag.Frames >= 0 ? (tag.Frames + 1) * first.SamplesPerFrame : frames;
        long start = Math.Min(frames, first.SamplesPerFrame + tag.Delay + DecoderDelay);
        long end = Math.Min(frames, written - tag.Padding + DecoderDelay);
        return new AudioClipInfo(first.Channels, first.SampleRate, Math.Max(0, end - start), start, Gapless: true);
    }

    /// <summary>What a LAME tag says: the encoder's delay and padding, and the frames after the tag frame (-1 if not given).</summary>
    private readonly record struct LameTag(int Delay, int Padding, long Frames);

    /// <summary>
    /// Reads the LAME tag of the Xing/Info frame at <paramref name="at"/>. A tag whose checksum
    /// fails is ignored: trimming by a damaged one would cut real samples.
    /// </summary>
    private static bool TryReadLameTag(ReadOnlySpan<byte> d, int at, FrameHeader h, out LameTag tag)
    {
        tag = default;
        if (h.Layer != 3)
            return false;
        var frame = d.Slice(at, Math.Min(h.Length, d.Length - at));
        int xing = h.SideInfoEnd;
        if (xing + 8 > frame.Length)
            return false;
        var id = frame.Slice(xing, 4);
        if (!id.SequenceEqual("Xing"u8) && !id.SequenceEqual("Info"u8))
            return false;
        // Optional fields, by flag: frame count, byte count, seek table, quality.
        uint flags = BinaryPrimitives.ReadUInt32BigEndian(frame.Slice(xing + 4, 4));
        int lame = xing + 8 + ((flags & 1) != 0 ? 4 : 0) + ((flags & 2) != 0 ? 4 : 0)
                   + ((flags & 4) != 0 ? 100 : 0) + ((flags & 8) != 0 ? 4 : 0);
        if (lame + LameTagSize > frame.Length || !frame.Slice(lame, 4).SequenceEqual("LAME"u8))
            return false;
        // The tag ends with a CRC-16 of the frame up to it.
        if (Crc16(frame[..(lame + 34)]) != BinaryPrimitives.ReadUInt16BigEndian(frame.Slice(lame + 34, 2)))
            return false;
        long count = (flags & 1) != 0 ? BinaryPrimitives.ReadUInt32BigEndian(frame.Slice(xing + 8, 4)) : -1;
        int bits = (frame[lame + 21] << 16) | (frame[lame + 22] << 8) | frame[lame + 23];
        tag = new LameTag(bits >> 12, bits & 0xFFF, count);
        return true;
    }

    private static ushort Crc16(ReadOnlySpan<byte> data)
    {
        int crc = 0;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int i = 0; i < 8; i++)
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xA001 : crc >> 1;
        }
        return (ushort)crc;
    }

    private static bool NextFollows(ReadOnlySpan<byte> d, int pos, FrameHeader h)
    {
        int next = pos + h.Length;
        return next == d.Length || (FrameHeader.TryRead(d, next, out var n) && n.SameStream(h));
    }

    /// <summary>The first header at or after <paramref name="from"/> that starts a run of frames.</summary>
    private static int FindSync(ReadOnlySpan<byte> d, int from, out FrameHeader header)
    {
        for (int pos = from; pos + 4 <= d.Length; pos++)
        {
            if (FrameHeader.TryRead(d, pos, out header) && StartsRun(d, pos, header))
                return pos;
        }
        header = default;
        return -1;
    }

    private static bool StartsRun(ReadOnlySpan<byte> d, int pos, FrameHeader h)
    {
        int at = pos, length = h.Length;
        for (int matched = 0; matched < SyncRun; matched++)
        {
            at += length;
            if (at + 4 > d.Length)
                return matched > 0;
            if (!FrameHeader.TryRead(d, at, out var next) || !next.SameStream(h))
                return false;
            length = next.Length;
        }
        return true;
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

    private readonly record struct FrameHeader(int Version, int Layer, int SampleRate, int Channels, int Length, int SamplesPerFrame, bool HasCrc)
    {
        // Version: 1, 2 or 25 (MPEG-2.5). Layer: 1, 2 or 3.
        public bool SameStream(FrameHeader o) => Version == o.Version && Layer == o.Layer && SampleRate == o.SampleRate;

        /// <summary>Where a layer III frame's data starts: after the header, its CRC and the side information.</summary>
        public int SideInfoEnd => 4 + (HasCrc ? 2 : 0) + (Version == 1 ? (Channels == 1 ? 17 : 32) : (Channels == 1 ? 9 : 17));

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
            bool crc = (d[pos + 1] & 1) == 0;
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
            h = new FrameHeader(version, layer, rate, channels, length, samples, crc);
            return true;
        }
    }
}
