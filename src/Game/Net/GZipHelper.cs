using System.Buffers.Binary;
using System.IO.Compression;

namespace CheckpointRush.Game.Net;

/// <summary>Gzip (RFC 1952) of whole byte arrays, as used by the server link.</summary>
public static class GZipHelper
{
    /// <summary>Inflated size beyond which a payload is refused: a tiny frame must not be able to claim gigabytes.</summary>
    public const int DefaultMaxInflatedBytes = 4 * 1024 * 1024;

    private const int ChunkSize = 1024;

    // The encoder writes nothing at all for empty input; this is the complete member for zero bytes.
    private static readonly byte[] EmptyMember =
        [0x1f, 0x8b, 8, 0, 0, 0, 0, 0, 0, 3, 3, 0, 0, 0, 0, 0, 0, 0, 0, 0];

    /// <summary>Returns one complete gzip member holding <paramref name="data"/>, at the default level.</summary>
    public static byte[] Compress(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return Compress(data.AsSpan());
    }

    public static byte[] Compress(ReadOnlySpan<byte> data)
    {
        if (data.IsEmpty)
            return (byte[])EmptyMember.Clone();
        using var output = new MemoryStream(data.Length / 2 + 32);
        using (var gzip = new GZipStream(output, CompressionLevel.Optimal, leaveOpen: true))
        {
            gzip.Write(data);
        }
        return output.ToArray();
    }

    /// <summary>Inflates a whole gzip payload, at most <see cref="DefaultMaxInflatedBytes"/>.</summary>
    /// <exception cref="InvalidDataException">The data is not gzip, or inflates beyond the limit.</exception>
    public static byte[] Decompress(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return Decompress(data, 0, data.Length, DefaultMaxInflatedBytes);
    }

    /// <summary>Inflates <paramref name="count"/> bytes from <paramref name="index"/>, at most <paramref name="maxBytes"/>.</summary>
    /// <exception cref="InvalidDataException">The data is not gzip, or inflates beyond the limit.</exception>
    public static byte[] Decompress(byte[] data, int index, int count, int maxBytes)
    {
        if (!TryDecompress(data, index, count, maxBytes, out var inflated))
            throw new InvalidDataException($"gzip payload inflates beyond {maxBytes} bytes");
        return inflated;
    }

    /// <summary>
    /// Inflates 1 KiB at a time and gives up (false) as soon as the output would pass
    /// <paramref name="maxBytes"/>, so a small bomb never costs more than the limit.
    /// </summary>
    /// <exception cref="InvalidDataException">The data is not one complete gzip member.</exception>
    public static bool TryDecompress(byte[] data, int index, int count, int maxBytes, out byte[] inflated)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        inflated = [];
        if (count < EmptyMember.Length)
            throw new InvalidDataException($"{count} bytes are too few for a gzip member");
        using var input = new MemoryStream(data, index, count, writable: false);
        using var gzip = new GZipStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream();
        Span<byte> chunk = stackalloc byte[ChunkSize];
        int read;
        while ((read = gzip.Read(chunk)) > 0)
        {
            if (output.Length + read > maxBytes)
                return false;
            output.Write(chunk[..read]);
        }

        // The inflater stops quietly when the input runs out mid-stream; the member's trailer
        // (size modulo 2^32) tells a cut-off payload from a complete one.
        uint declaredSize = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(index + count - 4, 4));
        if (declaredSize != (uint)output.Length)
            throw new InvalidDataException("gzip member is incomplete");
        inflated = output.ToArray();
        return true;
    }
}
