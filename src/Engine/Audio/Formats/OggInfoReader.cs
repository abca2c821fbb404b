using System.Buffers.Binary;

namespace CheckpointRush.Engine.Audio.Formats;

/// <summary>
/// Reads an Ogg Vorbis file: channels and rate from the identification header on the first
/// page, the length from the granule position (a count of sample frames) of the stream's last page.
/// </summary>
internal static class OggInfoReader
{
    private const int PageHeaderSize = 27;

    public static AudioClipInfo Read(ReadOnlySpan<byte> d)
    {
        if (!TryPage(d, 0, out int firstBody, out _, out uint serial))
            throw new InvalidDataException("not an Ogg file");
        var packet = d[firstBody..];
        if (packet.Length >= 8 && packet[..8].SequenceEqual("OpusHead"u8))
            throw new InvalidDataException("Ogg Opus is not supported; use Vorbis");
        if (packet.Length < 16 || packet[0] != 1 || !packet.Slice(1, 6).SequenceEqual("vorbis"u8))
            throw new InvalidDataException("the Ogg stream is not Vorbis");
        int channels = packet[11];
        long rate = BinaryPrimitives.ReadUInt32LittleEndian(packet.Slice(12, 4));
        if (channels == 0 || rate == 0 || rate > int.MaxValue)
            throw new InvalidDataException($"bad Vorbis header (channels {channels}, rate {rate})");

        long frames = LastGranule(d, serial);
        return new AudioClipInfo(channels, (int)rate, Math.Max(0, frames));
    }

    /// <summary>Walks back from the end to the last whole page of the stream that ends a packet.</summary>
    private static long LastGranule(ReadOnlySpan<byte> d, uint serial)
    {
        int end = d.Length;
        while (end > 0)
        {
            int at = d[..end].LastIndexOf("OggS"u8);
            if (at < 0)
                break;
            if (TryPage(d, at, out _, out long granule, out uint s) && s == serial && granule != -1)
                return granule;
            end = at;
        }
        return 0;
    }

    private static bool TryPage(ReadOnlySpan<byte> d, int at, out int bodyStart, out long granule, out uint serial)
    {
        bodyStart = 0;
        granule = -1;
        serial = 0;
        if (at + PageHeaderSize > d.Length || !d.Slice(at, 4).SequenceEqual("OggS"u8) || d[at + 4] != 0)
            return false;
        int segments = d[at + 26];
        if (at + PageHeaderSize + segments > d.Length)
            return false;
        int bodySize = 0;
        for (int i = 0; i < segments; i++)
            bodySize += d[at + PageHeaderSize + i];
        bodyStart = at + PageHeaderSize + segments;
        if (bodyStart + bodySize > d.Length)
            return false; // a cut page
        granule = BinaryPrimitives.ReadInt64LittleEndian(d.Slice(at + 6, 8));
        serial = BinaryPrimitives.ReadUInt32LittleEndian(d.Slice(at + 14, 4));
        return true;
    }
}
