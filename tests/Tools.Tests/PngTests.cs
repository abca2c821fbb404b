/*
 * Checks Png.Encode by reading its output back with a decoder written here, independent of the
 * writer. Chunks verifies the signature and splits the file into type, data and CRC; Decode builds
 * on it, taking the size from the first chunk, inflating the second and undoing the row filters.
 * The decoder handles just what these tests need: one IDAT chunk straight after the header, and
 * row filters 0 and 2.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using CheckpointRush.ArtKit;

namespace CheckpointRush.Tools.Tests;

/// <summary>The PNG writer, read back by a small decoder of its own.</summary>
public sealed class PngTests
{
    /// <summary>
    /// Two rows of three RGBA pixels, 24 bytes. The clear blue pixel shows that colour survives
    /// under zero alpha, and 10 below 255 makes the Up filter wrap.
    /// </summary>
    private static readonly byte[] ThreeByTwo =
    [
        255, 0, 0, 255,   0, 255, 0, 128,   0, 0, 255, 0,
        10, 20, 30, 40,   10, 20, 30, 40,   250, 251, 252, 253,
    ];

    [Theory]
    [InlineData(PngRowFilter.None)]
    [InlineData(PngRowFilter.Up)]
    public void What_is_written_decodes_to_the_same_pixels(PngRowFilter filter)
    {
        var file = Png.Encode(3, 2, ThreeByTwo, filter);

        var (width, height, pixels) = Decode(file);

        Assert.Equal((3, 2), (width, height));
        Assert.Equal(ThreeByTwo, pixels);
    }

    [Fact]
    public void Every_chunk_carries_the_crc_of_its_type_and_data()
    {
        var file = Png.Encode(3, 2, ThreeByTwo);
        var chunks = Chunks(file);

        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.Select(c => c.Type));
        // The CRC covers the four type bytes and the data, but not the length in front of them.
        foreach (var (type, data, crc) in chunks)
            Assert.Equal(Png.Crc32([.. Encoding.ASCII.GetBytes(type), .. data]), crc);
        Assert.Equal(0xAE426082u, chunks[^1].Crc); // the CRC every PNG ends with
    }

    [Fact]
    public void The_same_pixels_give_the_same_bytes_and_a_wrong_size_is_refused()
    {
        // The clone has equal content in another array, so the output must depend on the bytes
        // alone.
        Assert.Equal(Png.Encode(3, 2, ThreeByTwo), Png.Encode(3, 2, (byte[])ThreeByTwo.Clone()));
        // 2 x 2 pixels need 16 bytes and 24 are given; the message must state the needed size.
        var e = Assert.Throws<ArgumentException>(() => Png.Encode(2, 2, ThreeByTwo));
        Assert.Contains("16 bytes", e.Message);
        // An empty array does match 0 x 2 pixels, so it is the zero width itself that must be
        // refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => Png.Encode(0, 2, []));
    }

    private static List<(string Type, byte[] Data, uint Crc)> Chunks(byte[] file)
    {
        Assert.Equal([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A], file[..8]);
        var list = new List<(string, byte[], uint)>();
        for (int at = 8; at < file.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            string type = Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, length).ToArray();
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at + 8 + length));
            list.Add((type, data, crc));
            // 12 is the length, type and CRC fields of 4 bytes each; an empty IEND therefore still
            // moves the position to the end of the file.
            at += 12 + length;
        }
        return list;
    }

    private static (int Width, int Height, byte[] Pixels) Decode(byte[] file)
    {
        var chunks = Chunks(file);
        var header = chunks[0].Data;
        int width = BinaryPrimitives.ReadInt32BigEndian(header), height = BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(4));
        Assert.Equal((8, 6), (header[8], header[9])); // 8 bits, RGBA
        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress))
            z.CopyTo(inflated);
        var raw = inflated.ToArray();
        int stride = width * 4;
        // Each row has one filter byte in front: (12 + 1) * 2 = 26 for the sample.
        Assert.Equal((stride + 1) * height, raw.Length);
        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                byte value = raw[y * (stride + 1) + 1 + x];
                // Up adds the decoded byte above, so rows must be decoded from the top, with 0
                // standing in above the first. The cast wraps modulo 256: 11 stored under 255
                // gives 266, which is 10.
                pixels[y * stride + x] = filter switch
                {
                    0 => value,
                    2 => (byte)(value + (y > 0 ? pixels[(y - 1) * stride + x] : 0)),
                    _ => throw new InvalidDataException($"row filter {filter}"),
                };
            }
        }
        return (width, height, pixels);
    }
}
