using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using Com.Proto;
using Google.Protobuf;

namespace CheckpointRush.Game.Net;

/// <summary>
/// One frame per WebSocket message: payload length (int32, big-endian), a flag byte
/// (1 = gzip), then the serialized <see cref="CMsg"/> or its gzip.
/// </summary>
public static class FrameCodec
{
    public const int HeaderSize = 5;
    public const byte PlainFlag = 0;
    public const byte GzipFlag = 1;

    /// <summary>Bodies longer than this are sent compressed.</summary>
    public const int CompressAboveBodyBytes = 1000;

    /// <summary>Largest WebSocket message the link accepts.</summary>
    public const int MaxMessageBytes = 1024 * 1024;

    /// <summary>Largest envelope a compressed payload may inflate to.</summary>
    public const int MaxInflatedBytes = GZipHelper.DefaultMaxInflatedBytes;

    /// <summary>Lays out header and payload in a new array of payload length + 5.</summary>
    public static byte[] Encode(ReadOnlySpan<byte> payload, byte flag)
    {
        var frame = new byte[HeaderSize + payload.Length];
        WriteHeader(frame, payload.Length, flag);
        payload.CopyTo(frame.AsSpan(HeaderSize));
        return frame;
    }

    /// <summary>
    /// Wraps <paramref name="body"/> in a <see cref="CMsg"/> and frames it. The envelope is
    /// gzipped when the body is over 1000 bytes, and always for LOGIN.
    /// </summary>
    public static byte[] EncodeMessage(int cmd, IMessage body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var bodyBytes = body.ToByteArray();
        var envelope = new CMsg { Cmd = cmd, Body = UnsafeByteOperations.UnsafeWrap(bodyBytes) };
        if (cmd == (int)CMD.Login || bodyBytes.Length > CompressAboveBodyBytes)
            return Encode(GZipHelper.Compress(envelope.ToByteArray()), GzipFlag);

        // Plain: serialize the envelope straight behind the header, no intermediate copy.
        int size = envelope.CalculateSize();
        var frame = new byte[HeaderSize + size];
        WriteHeader(frame, size, PlainFlag);
        envelope.WriteTo(frame.AsSpan(HeaderSize, size));
        return frame;
    }

    public static byte[] EncodeMessage(CMD cmd, IMessage body) => EncodeMessage((int)cmd, body);

    /// <summary>
    /// Decodes the first <paramref name="count"/> bytes of <paramref name="buffer"/> as one frame.
    /// Never throws for bad input: a frame that cannot be used comes back as false with the reason.
    /// Bytes after the announced payload are ignored.
    /// </summary>
    public static bool TryDecode(byte[] buffer, int count, [NotNullWhen(true)] out CMsg? message, out FrameError error)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, buffer.Length);
        message = null;
        error = Check(buffer, count, out int length);
        if (error != FrameError.None)
            return false;

        try
        {
            if (buffer[4] == GzipFlag)
            {
                if (!GZipHelper.TryDecompress(buffer, HeaderSize, length, MaxInflatedBytes, out var inflated))
                {
                    error = FrameError.TooLarge;
                    return false;
                }
                message = CMsg.Parser.ParseFrom(inflated);
            }
            else
            {
                message = CMsg.Parser.ParseFrom(buffer, HeaderSize, length);
            }
            return true;
        }
        catch (InvalidDataException)
        {
            error = FrameError.BadGzip;
        }
        catch (InvalidProtocolBufferException)
        {
            error = FrameError.BadEnvelope;
        }
        message = null;
        return false;
    }

    public static bool TryDecode(byte[] frame, [NotNullWhen(true)] out CMsg? message, out FrameError error) =>
        TryDecode(frame, frame.Length, out message, out error);

    private static FrameError Check(byte[] buffer, int count, out int length)
    {
        length = 0;
        if (count > MaxMessageBytes)
            return FrameError.TooLarge;
        if (count < HeaderSize)
            return FrameError.TooShort;
        length = BinaryPrimitives.ReadInt32BigEndian(buffer);
        if (length < 0)
            return FrameError.NegativeLength;
        if (length > count - HeaderSize)
            return FrameError.Truncated;
        return FrameError.None;
    }

    private static void WriteHeader(Span<byte> frame, int payloadLength, byte flag)
    {
        BinaryPrimitives.WriteInt32BigEndian(frame, payloadLength);
        frame[4] = flag;
    }
}
