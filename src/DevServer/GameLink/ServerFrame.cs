/*
 * Converts between protobuf messages and the binary frames of the game link. Encode wraps a body
 * in a CMsg, compresses the envelope when the body is large and puts the 5-byte header in front.
 * TryDecode goes the other way, checking the header before it touches the payload, and reports bad
 * input as an error text, which GameSession uses as the close reason.
 */
using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.IO.Compression;
using Com.Proto;
using Google.Protobuf;

namespace CheckpointRush.DevServer.GameLink;

/// <summary>
/// The server's side of the frame format: int32 big-endian payload length, a flag byte
/// (1 = gzip), the serialized CMsg. Written apart from the game's codec so that each side
/// checks the other against the format rather than against shared code.
/// </summary>
internal static class ServerFrame
{
    /// <summary>
    /// Applies to the whole message, header included; GameSession enforces it after login.
    /// </summary>
    public const int MaxMessageBytes = 1024 * 1024;
    /// <summary>
    /// Bounds the memory one small compressed message can take up when inflated.
    /// </summary>
    public const int MaxInflatedBytes = 4 * 1024 * 1024;
    /// <summary>
    /// Compared with the body, not the envelope: a body of 1000 bytes goes out plain, one of 1001
    /// compressed.
    /// </summary>
    private const int CompressAboveBodyBytes = 1000;
    private const int HeaderSize = 5;

    public static byte[] Encode(CMD cmd, IMessage body, long serverTimeMs)
    {
        var bodyBytes = body.ToByteArray();
        // UnsafeWrap shares the array instead of copying it, so bodyBytes must not change before
        // the envelope is serialized.
        var envelope = new CMsg { Cmd = (int)cmd, Body = UnsafeByteOperations.UnsafeWrap(bodyBytes), ServerTime = serverTimeMs }.ToByteArray();
        bool compress = bodyBytes.Length > CompressAboveBodyBytes;
        var payload = compress ? Gzip(envelope) : envelope;
        var frame = new byte[HeaderSize + payload.Length];
        BinaryPrimitives.WriteInt32BigEndian(frame, payload.Length);
        frame[4] = compress ? (byte)1 : (byte)0;
        payload.CopyTo(frame, HeaderSize);
        return frame;
    }

    public static bool TryDecode(byte[] buffer, int count, [NotNullWhen(true)] out CMsg? message, out string error)
    {
        message = null;
        if (count < HeaderSize)
            return Fail("frame shorter than its header", out error);
        int length = BinaryPrimitives.ReadInt32BigEndian(buffer);
        // A 10-byte message has room for a payload of 5, so a length of 6 fails. A shorter length
        // passes, and the bytes after the payload are ignored.
        if (length < 0 || length > count - HeaderSize)
            return Fail($"length field {length} does not fit the {count}-byte message", out error);

        try
        {
            // Any flag other than 1 is read as an uncompressed payload.
            message = buffer[4] == 1
                ? CMsg.Parser.ParseFrom(Gunzip(buffer, HeaderSize, length))
                : CMsg.Parser.ParseFrom(buffer, HeaderSize, length);
            error = "";
            return true;
        }
        catch (InvalidDataException e)
        {
            return Fail("payload does not inflate: " + e.Message, out error);
        }
        catch (InvalidProtocolBufferException e)
        {
            return Fail("payload is not an envelope: " + e.Message, out error);
        }
    }

    private static bool Fail(string reason, out string error)
    {
        error = reason;
        return false;
    }

    private static byte[] Gzip(byte[] data)
    {
        using var output = new MemoryStream();
        // The inner block disposes the gzip stream before ToArray, because the last data and the
        // trailer are written on dispose.
        using (var gzip = new GZipStream(output, CompressionLevel.Optimal, leaveOpen: true))
            gzip.Write(data);
        return output.ToArray();
    }

    /// <summary>
    /// Inflates chunk by chunk and checks the limit before each write, so output never holds more
    /// than MaxInflatedBytes. The last 4 bytes must give the inflated size: 3000 bytes end in B8 0B
    /// 00 00. An empty payload is refused as incomplete.
    /// </summary>
    private static byte[] Gunzip(byte[] buffer, int offset, int count)
    {
        using var gzip = new GZipStream(new MemoryStream(buffer, offset, count, writable: false), CompressionMode.Decompress);
        using var output = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = gzip.Read(chunk)) > 0)
        {
            if (output.Length + read > MaxInflatedBytes)
                throw new InvalidDataException($"inflates beyond {MaxInflatedBytes} bytes");
            output.Write(chunk, 0, read);
        }
        // A cut-off member inflates quietly to a prefix; its size trailer gives it away.
        if (count < 8 || BinaryPrimitives.ReadUInt32LittleEndian(buffer.AsSpan(offset + count - 4)) != (uint)output.Length)
            throw new InvalidDataException("incomplete gzip member");
        return output.ToArray();
    }
}
