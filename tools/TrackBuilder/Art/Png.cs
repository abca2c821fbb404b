/*
 * Encodes an Image as a complete PNG in memory. Encode first compresses all rows into one zlib
 * stream, then writes the signature and the IHDR, IDAT and IEND chunks in that order. Chunk frames
 * each one with its length, type and a checksum computed from CrcTable.
 */
using System.IO.Compression;

namespace CheckpointRush.TrackBuilder.Art;

/// <summary>Writes 8-bit RGBA images as PNG: one IDAT of unfiltered rows.</summary>
internal static class Png
{
    private static readonly uint[] CrcTable = MakeTable();

    public static byte[] Encode(Image img)
    {
        using var raw = new MemoryStream();
        // The inner scope must close before raw is read, because disposing the ZLibStream writes
        // its last block and checksum; leaveOpen keeps raw usable afterwards.
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var row = new byte[img.Width * 4 + 1];
            for (int y = 0; y < img.Height; y++)
            {
                // Each PNG row starts with a filter type; 0 means the bytes are stored as they
                // are.
                row[0] = 0;
                for (int x = 0; x < img.Width; x++)
                {
                    var c = img[x, y];
                    int i = 1 + x * 4;
                    row[i] = Byte(c.R);
                    row[i + 1] = Byte(c.G);
                    row[i + 2] = Byte(c.B);
                    row[i + 3] = Byte(c.A);
                }
                z.Write(row);
            }
        }
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // The last three bytes stay 0: standard compression, standard filtering, no interlacing.
        var ihdr = new byte[13];
        WriteBE(ihdr, 0, (uint)img.Width);
        WriteBE(ihdr, 4, (uint)img.Height);
        ihdr[8] = 8;  // bit depth
        ihdr[9] = 6;  // RGBA
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Clamping keeps channels that Grain pushed above 1 from wrapping: 1.2 gives 255, not 50.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        WriteBE(head, 0, (uint)data.Length);
        for (int i = 0; i < 4; i++)
            head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        uint crc = 0xFFFFFFFFu;
        // The checksum covers type and data but not the length, so it starts at byte 4.
        for (int i = 4; i < 8; i++)
            crc = CrcTable[(crc ^ head[i]) & 0xFF] ^ (crc >> 8);
        foreach (var b in data)
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        var tail = new byte[4];
        WriteBE(tail, 0, crc ^ 0xFFFFFFFFu);
        s.Write(tail);
    }

    /// <summary>
    /// PNG integers are big-endian: 258 is stored as 0, 0, 1, 2.
    /// </summary>
    private static void WriteBE(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }

    private static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Eight shifts with the reflected CRC-32 polynomial precompute the effect of one byte,
            // so Chunk needs a single lookup per byte.
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
