/*
 * Turns a raw pixel buffer into a complete PNG held in memory. Encode checks the buffer's size,
 * filters the rows into a zlib stream and passes each payload to WriteChunk, which frames it with
 * a length, a type and a checksum from Crc. The checksum table is built once, when the type is
 * initialised, and only read afterwards.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace CheckpointRush.AdArt;

/// <summary>Writes 8-bit RGBA PNG files: signature, IHDR, one zlib IDAT, IEND.</summary>
internal static class Png
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary><paramref name="rgba"/> holds rows top to bottom, four bytes a pixel.</summary>
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"expected {width * height * 4} bytes, got {rgba.Length}", nameof(rgba));
        using var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

        // The last three bytes stay zero, which in PNG means deflate compression, the standard
        // filter set and no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // colour type: RGBA
        WriteChunk(file, "IHDR", header);

        using var packed = new MemoryStream();
        // The stream must be disposed before packed is read, since closing it writes the last
        // compressed block and the zlib checksum.
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var row = new byte[1 + width * 4];
            // Starts as zeros because PNG treats the row above the first as zero, so row 0 is
            // stored unchanged.
            var previous = new byte[width * 4];
            for (int y = 0; y < height; y++)
            {
                // The "up" filter: flat colour areas compress to almost nothing.
                row[0] = 2;
                for (int i = 0; i < width * 4; i++)
                {
                    byte value = rgba[y * width * 4 + i];
                    // The difference wraps modulo 256: 10 below 250 gives -240, stored as 16, and
                    // a decoder gets 250 + 16 = 266, which wraps to 10.
                    row[1 + i] = (byte)(value - previous[i]);
                    previous[i] = value;
                }
                z.Write(row);
            }
        }
        WriteChunk(file, "IDAT", packed.ToArray());
        WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void WriteChunk(Stream to, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        to.Write(four);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        to.Write(typeBytes);
        to.Write(data);
        // The checksum covers type and data but not the length, so the first result is fed into
        // the second call; inversion happens only once, at the end.
        uint crc = Crc(Crc(0xFFFFFFFF, typeBytes), data) ^ 0xFFFFFFFF;
        BinaryPrimitives.WriteUInt32BigEndian(four, crc);
        to.Write(four);
    }

    private static uint Crc(uint crc, byte[] bytes)
    {
        foreach (byte b in bytes)
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // One step per bit of the index: 128 shifts down to 1 in seven steps, and the eighth
            // gives 0xEDB88320.
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
