/*
 * Turns raw RGBA bytes into a complete PNG held in memory. Encode writes the signature, then the
 * IHDR, IDAT and IEND chunks in the order the format demands, and Chunk frames them with a length
 * and a checksum from Crc. The checksum table is built once, when the type is initialised, and is
 * only read afterwards.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace CheckpointRush.UiArt;

/// <summary>Writes 8-bit RGBA PNG files (rows top first, straight alpha). Same pixels, same bytes.</summary>
public static class Png
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4)
            throw new ArgumentException("pixel data does not match the size", nameof(rgba));
        using var file = new MemoryStream();
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);

        // The last three bytes stay zero: deflate compression, the standard filter set and no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(file, "IHDR", header);

        // Each row with the "up" filter: smooth gradients compress well and decoding stays trivial.
        int stride = width * 4;
        // One extra byte per row holds that row's filter type.
        var filtered = new byte[(stride + 1) * height];
        for (int y = 0; y < height; y++)
        {
            int o = y * (stride + 1);
            filtered[o] = 2;
            for (int x = 0; x < stride; x++)
            {
                byte up = y > 0 ? rgba[(y - 1) * stride + x] : (byte)0;
                // The difference wraps modulo 256, and the decoder's addition wraps back: 10 under
                // 12 is stored as 254, and 254 + 12 gives 10 again.
                filtered[o + 1 + x] = (byte)(rgba[y * stride + x] - up);
            }
        }
        using (var packed = new MemoryStream())
        {
            // The compressor must be disposed before the buffer is read, because closing it writes
            // the final block and checksum. leaveOpen keeps the buffer usable after that.
            using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
                z.Write(filtered);
            Chunk(file, "IDAT", packed.ToArray());
        }
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The length counts the data alone, but the checksum covers type and data, so the running
        // value passes from one call to the next and is inverted once at the end.
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        Span<byte> c = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(c, crc);
        s.Write(c);
    }

    private static uint Crc(uint crc, byte[] data)
    {
        foreach (byte b in data)
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
