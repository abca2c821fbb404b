using System.Buffers.Binary;

namespace CheckpointRush.Engine.Audio.Formats;

/// <summary>
/// Reads the RIFF chunks of a WAVE file: the "fmt " chunk gives channels and rate, the "data"
/// chunk's size (or the "fact" sample count for compressed formats) gives the length.
/// </summary>
internal static class WavInfoReader
{
    private const int Pcm = 1;
    private const int AdPcm = 2;
    private const int IeeeFloat = 3;
    private const int ALaw = 6;
    private const int MuLaw = 7;
    private const int ImaAdPcm = 0x11;
    private const int Extensible = 0xFFFE;

    public static AudioClipInfo Read(ReadOnlySpan<byte> d)
    {
        if (d.Length < 12 || !d[..4].SequenceEqual("RIFF"u8) || !d.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF/WAVE file");

        int formatTag = -1, channels = 0, rate = 0, blockAlign = 0;
        long factFrames = -1;
        long dataBytes = -1;
        int pos = 12;
        while (pos + 8 <= d.Length)
        {
            var id = d.Slice(pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(d.Slice(pos + 4, 4));
            int body = pos + 8;
            long available = d.Length - body;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || available < 16)
                    throw new InvalidDataException("the fmt chunk is too short");
                formatTag = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(body + 2, 2));
                rate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(d.Slice(body + 4, 4)), int.MaxValue);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(body + 12, 2));
                // The extensible header names the real format in the first two bytes of its GUID.
                if (formatTag == Extensible && size >= 40 && available >= 26)
                    formatTag = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(body + 24, 2));
            }
            else if (id.SequenceEqual("fact"u8) && size >= 4 && available >= 4)
            {
                factFrames = BinaryPrimitives.ReadUInt32LittleEndian(d.Slice(body, 4));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // A writer that never came back to fill in the size (or a cut file) leaves
                // less than it claims: what is there is what plays.
                dataBytes = Math.Min(size, available);
                if (formatTag >= 0)
                    break;
            }
            // Chunks are padded to an even size.
            long next = body + size + (size & 1);
            if (next > d.Length)
                break;
            pos = (int)next;
        }

        if (formatTag < 0)
            throw new InvalidDataException("no fmt chunk");
        if (dataBytes < 0)
            throw new InvalidDataException("no data chunk");
        if (channels == 0 || rate == 0 || blockAlign == 0)
            throw new InvalidDataException($"bad format values (channels {channels}, rate {rate}, block {blockAlign})");

        long frames = formatTag switch
        {
            Pcm or IeeeFloat or ALaw or MuLaw => dataBytes / blockAlign,
            AdPcm or ImaAdPcm when factFrames >= 0 => factFrames,
            AdPcm or ImaAdPcm => throw new InvalidDataException("a compressed WAVE file without a fact chunk"),
            _ => throw new InvalidDataException($"unsupported WAVE format 0x{formatTag:X4}"),
        };
        return new AudioClipInfo(channels, rate, frames);
    }
}
