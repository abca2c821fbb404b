/*
 * Makes WAVE data in memory for the audio tests, so they need no sound files. Sine fills a data
 * chunk through WriteSample and passes it to Build with a header from Fmt. Tests can also give
 * Build their own chunks, to omit, reorder or add some. Samples reads back what a 16-bit Sine call
 * wrote.
 */
using System.Buffers.Binary;
using System.Text;

namespace CheckpointRush.Engine.Tests.Audio;

/// <summary>Builds WAVE files byte by byte, including the odd layouts real writers produce.</summary>
internal static class TestWav
{
    /// <summary>A 16-bit PCM (or 8/24/32-bit, or float) tone.</summary>
    public static byte[] Sine(int frames, int rate, int channels, int bits = 16, bool asFloat = false)
    {
        int block = channels * bits / 8;
        var data = new byte[frames * block];
        for (int i = 0; i < frames; i++)
        {
            // A 440 Hz tone at half of full scale, which leaves the integer conversions in
            // WriteSample well clear of overflow.
            double s = 0.5 * Math.Sin(2 * Math.PI * 440 * i / rate);
            // Channels are interleaved and carry the same value. In 24-bit stereo, frame 1,
            // channel 1 starts at byte (1 * 2 + 1) * 24 / 8 = 9.
            for (int c = 0; c < channels; c++)
                WriteSample(data.AsSpan((i * channels + c) * bits / 8, bits / 8), s, bits, asFloat);
        }
        return Build(Fmt(asFloat ? 3 : 1, channels, rate, bits), ("data", data));
    }

    /// <summary>
    /// Pass block for compressed formats: 4-bit mono would otherwise come out as 1 * 4 / 8 = 0
    /// bytes per block. The byte rate at offset 8 is derived from it too.
    /// </summary>
    public static byte[] Fmt(int tag, int channels, int rate, int bits, int block = -1)
    {
        var fmt = new byte[16];
        if (block < 0)
            block = channels * bits / 8;
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(0), (ushort)tag);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(2), (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(4), (uint)rate);
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(8), (uint)(rate * block));
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(12), (ushort)block);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(14), (ushort)bits);
        return fmt;
    }

    /// <summary>The 40-byte extensible header, naming <paramref name="subTag"/> in its GUID.</summary>
    public static byte[] FmtExtensible(int subTag, int channels, int rate, int bits)
    {
        var fmt = new byte[40];
        Fmt(0xFFFE, channels, rate, bits).CopyTo(fmt, 0);
        // 22 is the size of the extension after this field: 40 - 18. The channel mask at 20 stays
        // 0, and the format tag takes the first two bytes of the GUID at 24.
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(16), 22);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(18), (ushort)bits);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(24), (ushort)subTag);
        return fmt;
    }

    /// <summary>A RIFF/WAVE file of the given chunks, odd sizes padded as the format asks.</summary>
    public static byte[] Build(params (string Id, byte[] Body)[] chunks) => Build(Fmt(1, 1, 8000, 16), chunks, withFmt: false);

    public static byte[] Build(byte[] fmt, params (string Id, byte[] Body)[] chunks) => Build(fmt, chunks, withFmt: true);

    private static byte[] Build(byte[] fmt, (string Id, byte[] Body)[] chunks, bool withFmt)
    {
        using var ms = new MemoryStream();
        ms.Write("RIFF"u8);
        ms.Write(new byte[4]);
        ms.Write("WAVE"u8);
        if (withFmt)
            Chunk(ms, "fmt ", fmt);
        foreach (var (id, body) in chunks)
            Chunk(ms, id, body);
        var bytes = ms.ToArray();
        // The RIFF size leaves out the 8 bytes of id and size before it, and is known only once
        // all chunks are written.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), (uint)(bytes.Length - 8));
        return bytes;
    }

    public static byte[] Silence(int bytes) => new byte[bytes];

    /// <summary>The samples of a 16-bit file made by <see cref="Sine"/> (its data starts at byte 44).</summary>
    public static short[] Samples(byte[] wav)
    {
        // 44 is 12 bytes of RIFF header, 8 + 16 of fmt chunk and 8 of data header; a chunk placed
        // before data would shift it. The result stays interleaved.
        var samples = new short[(wav.Length - 44) / 2];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 2 * i));
        return samples;
    }

    /// <summary>
    /// The id must be four ASCII characters. The stored size excludes the padding byte: a 3-byte
    /// body is stored as 3 but takes 8 + 3 + 1 = 12 bytes.
    /// </summary>
    private static void Chunk(Stream s, string id, byte[] body)
    {
        s.Write(Encoding.ASCII.GetBytes(id));
        Span<byte> size = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(size, (uint)body.Length);
        s.Write(size);
        s.Write(body);
        if ((body.Length & 1) != 0)
            s.WriteByte(0);
    }

    /// <summary>
    /// The span must hold the whole sample; a float needs 4 bytes, so asFloat goes with 32 bits.
    /// </summary>
    private static void WriteSample(Span<byte> into, double s, int bits, bool asFloat)
    {
        if (asFloat)
        {
            BinaryPrimitives.WriteSingleLittleEndian(into, (float)s);
            return;
        }
        switch (bits)
        {
            // 8-bit WAVE samples are unsigned around 128: 0.5 becomes 128 + 63 = 191.
            case 8: into[0] = (byte)(128 + (int)(s * 127)); break;
            case 16: BinaryPrimitives.WriteInt16LittleEndian(into, (short)(s * short.MaxValue)); break;
            case 24:
                int v = (int)(s * 8_388_607);
                into[0] = (byte)v; into[1] = (byte)(v >> 8); into[2] = (byte)(v >> 16);
                break;
            default: BinaryPrimitives.WriteInt32LittleEndian(into, (int)(s * int.MaxValue)); break;
        }
    }
}
