/*
 * Fixes the wire format of FrameCodec. A frame is a four-byte big-endian payload length, one flag
 * byte, then a CMsg envelope holding the command number and the body, gzipped as a whole when the
 * flag says so. The tests encode and decode frames, look at single bytes, and feed in frames that
 * are broken in one chosen way. TryDecode must answer those with false, a null message and a
 * specific FrameError rather than an exception.
 */
using System.Buffers.Binary;
using Com.Proto;
using CheckpointRush.Game.Net;
using Google.Protobuf;

namespace CheckpointRush.Game.Tests.Net;

public class FrameCodecTests
{
    // A Msg_1003 whose string field makes the serialized body exactly this long (tag 1 byte, length varint 2 bytes).
    private static Msg_1003 BodyOfSize(int size)
    {
        // The three bytes of overhead hold only while the string is 128 to 16383 characters long,
        // since that range needs a two-byte length; the assert catches a size outside it. For 1000
        // the string has 997 characters.
        var body = new Msg_1003 { Values = new string('x', size - 3) };
        Assert.Equal(size, body.CalculateSize());
        return body;
    }

    private static int Length(byte[] frame) => BinaryPrimitives.ReadInt32BigEndian(frame);

    [Theory]
    [InlineData(1000, FrameCodec.PlainFlag)]
    [InlineData(1001, FrameCodec.GzipFlag)]
    public void Bodies_over_1000_bytes_are_compressed_and_the_length_counts_the_sent_payload(int bodySize, byte expectedFlag)
    {
        var frame = FrameCodec.EncodeMessage(CMD.Command, BodyOfSize(bodySize));

        // Index 4 is the flag, right after the four length bytes.
        Assert.Equal(expectedFlag, frame[4]);
        // The length counts the bytes actually sent, so for a gzipped frame it is the compressed
        // size.
        Assert.Equal(frame.Length - FrameCodec.HeaderSize, Length(frame));
        if (expectedFlag == FrameCodec.GzipFlag)
            Assert.True(Length(frame) < bodySize, "a run of x should shrink under gzip");

        Assert.True(FrameCodec.TryDecode(frame, out var message, out var error), error.ToString());
        Assert.Equal((int)CMD.Command, message.Cmd);
        Assert.Equal(bodySize, message.Body.Length);
    }

    [Fact]
    public void Compression_is_decided_by_the_body_but_wraps_the_whole_envelope()
    {
        var frame = FrameCodec.EncodeMessage(CMD.Command, BodyOfSize(1001));
        // Unpacking everything after the header gives a full envelope, so the command number is
        // compressed too.
        var envelope = CMsg.Parser.ParseFrom(GZipHelper.Decompress(frame[FrameCodec.HeaderSize..]));

        Assert.Equal((int)CMD.Command, envelope.Cmd);
        Assert.Equal(BodyOfSize(1001), Msg_1003.Parser.ParseFrom(envelope.Body));
    }

    [Fact]
    public void Login_is_always_compressed_even_when_tiny()
    {
        var frame = FrameCodec.EncodeMessage(CMD.Login, new Msg_2001 { AccountId = 1 });

        Assert.Equal(FrameCodec.GzipFlag, frame[4]);
        // The payload starts at index 5, and 0x1f 0x8b are the two bytes that open every gzip
        // stream.
        Assert.Equal(0x1f, frame[5]);
        Assert.Equal(0x8b, frame[6]);
    }

    [Fact]
    public void An_empty_body_is_carried_as_a_present_empty_field()
    {
        // The payload is five bytes. 1002 is 7 * 128 + 106, so its varint is 0x6A with the
        // continuation bit set, 0xEA, followed by 0x07.
        var frame = FrameCodec.EncodeMessage(CMD.HeartBeat, new Msg_1002());

        // cmd = 1002 (field 1 varint), body = "" (field 2, length 0)
        Assert.Equal(new byte[] { 0, 0, 0, 5, 0, 0x08, 0xEA, 0x07, 0x12, 0x00 }, frame);
        Assert.True(FrameCodec.TryDecode(frame, out var message, out _));
        // The two bytes 0x12 0x00 make the body present; had they been left out, it would read as
        // empty but HasBody would be false.
        Assert.True(message.HasBody);
        Assert.True(message.Body.IsEmpty);
    }

    [Fact]
    public void An_envelope_with_no_fields_reads_as_its_defaults()
    {
        // Five header bytes with a length of 0 form a complete frame, and zero bytes are a valid
        // envelope in protobuf.
        Assert.True(FrameCodec.TryDecode(FrameCodec.Encode([], 0), out var message, out _));

        Assert.Equal(0, message.Cmd);
        Assert.Equal(-1, message.ServerTime);
        Assert.False(message.HasBody);
        Assert.True(message.Body.IsEmpty);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(0xFF)]
    public void Any_flag_other_than_1_means_plain(byte flag)
    {
        // These bytes are not gzip, so decoding succeeds only if the flag is taken as plain.
        var payload = new CMsg { Cmd = 1004 }.ToByteArray();

        Assert.True(FrameCodec.TryDecode(FrameCodec.Encode(payload, flag), out var message, out _));
        Assert.Equal(1004, message.Cmd);
    }

    [Fact]
    public void Bytes_after_the_announced_payload_are_ignored()
    {
        var frame = FrameCodec.EncodeMessage(CMD.ServerTime, new Msg_1004_ { Time = 5 });
        // The same three bytes make an unreadable envelope in BrokenFrames, so parsing past the
        // announced length would show.
        var padded = frame.Concat(new byte[] { 0xFF, 0xFF, 0xFF }).ToArray();

        Assert.True(FrameCodec.TryDecode(padded, out var message, out _));
        Assert.Equal(5, Msg_1004_.Parser.ParseFrom(message.Body).Time);
    }

    [Fact]
    public void Decoding_reads_only_the_received_count_of_a_larger_buffer()
    {
        var frame = FrameCodec.EncodeMessage(CMD.ServerTime, new Msg_1004_ { Time = 5 });
        var buffer = new byte[4096];
        frame.CopyTo(buffer, 0);

        Assert.True(FrameCodec.TryDecode(buffer, frame.Length, out _, out _));
        // The last byte is in the buffer but not in the received count, so the announced length
        // reaches one byte too far.
        Assert.False(FrameCodec.TryDecode(buffer, frame.Length - 1, out _, out var error));
        Assert.Equal(FrameError.Truncated, error);
    }

    public static TheoryData<string, byte[], FrameError> BrokenFrames()
    {
        var good = FrameCodec.EncodeMessage(CMD.ServerTime, new Msg_1004_ { Time = 123456789 });
        var negative = (byte[])good.Clone();
        BinaryPrimitives.WriteInt32BigEndian(negative, -1);
        var huge = (byte[])good.Clone();
        // Adding the header size to int.MaxValue would overflow an int and turn negative, so this
        // case catches a length check that wraps around.
        BinaryPrimitives.WriteInt32BigEndian(huge, int.MaxValue);
        var notGzip = FrameCodec.Encode(new CMsg { Cmd = 1 }.ToByteArray(), FrameCodec.GzipFlag);
        var cutGzip = FrameCodec.EncodeMessage(CMD.Login, new Msg_2001 { GateToken = new string('t', 200) });
        // The first 20 bytes of the gzip stream are framed again with a correct length, so the
        // only fault left is the unfinished stream.
        cutGzip = FrameCodec.Encode(cutGzip.AsSpan(FrameCodec.HeaderSize, 20), FrameCodec.GzipFlag);
        // Every byte has its continuation bit set, so the first field tag never ends.
        var badEnvelope = FrameCodec.Encode(new byte[] { 0xFF, 0xFF, 0xFF }, FrameCodec.PlainFlag);
        // 0x08 opens the command field, and 0x80 announces a further varint byte that is not
        // there.
        var cutVarint = FrameCodec.Encode(new byte[] { 0x08, 0x80 }, FrameCodec.PlainFlag);
        // 0x12 opens the body field and 0x7F announces 127 bytes, but only one follows.
        var bodyPastEnd = FrameCodec.Encode(new byte[] { 0x12, 0x7F, 0x01 }, FrameCodec.PlainFlag);

        return new TheoryData<string, byte[], FrameError>
        {
            { "empty message", [], FrameError.TooShort },
            { "length only", [0, 0, 0, 0], FrameError.TooShort },
            { "negative length", negative, FrameError.NegativeLength },
            { "length past the end", good[..^1], FrameError.Truncated },
            { "int.MaxValue length", huge, FrameError.Truncated },
            { "gzip flag on plain bytes", notGzip, FrameError.BadGzip },
            { "gzip cut short", cutGzip, FrameError.BadGzip },
            { "garbage envelope", badEnvelope, FrameError.BadEnvelope },
            { "varint cut short", cutVarint, FrameError.BadEnvelope },
            { "body longer than the payload", bodyPastEnd, FrameError.BadEnvelope },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenFrames))]
    public void Broken_frames_are_reported_not_thrown(string name, byte[] frame, FrameError expected)
    {
        Assert.False(FrameCodec.TryDecode(frame, out var message, out var error), name);
        Assert.Null(message);
        Assert.Equal(expected, error);
    }

    [Fact]
    public void A_message_over_1_MiB_is_too_large()
    {
        // Built here rather than as case data: xunit would serialise a 1 MiB array at discovery.
        Assert.False(FrameCodec.TryDecode(new byte[FrameCodec.MaxMessageBytes + 1], out var message, out var error));
        // A zeroed array reads as a plain frame of length 0 with ignored bytes behind it, so
        // nothing but its size can cause the rejection.
        Assert.Null(message);
        Assert.Equal(FrameError.TooLarge, error);
    }

    [Theory]
    [InlineData(FrameCodec.MaxInflatedBytes, true)]
    [InlineData(FrameCodec.MaxInflatedBytes + 1, false)]
    public void A_compressed_envelope_may_inflate_to_4_MiB_and_no_further(int envelopeSize, bool accepted)
    {
        // cmd (3 bytes) + body tag (1) + length varint (4) + body
        var envelope = new CMsg { Cmd = 1002, Body = ByteString.CopyFrom(new byte[envelopeSize - 8]) };
        // A body of about 4 MiB needs a four-byte length varint, which gives the 8 bytes of
        // overhead; the assert confirms that the envelope hits the limit exactly or passes it by
        // one.
        Assert.Equal(envelopeSize, envelope.CalculateSize());
        var frame = FrameCodec.Encode(GZipHelper.Compress(envelope.ToByteArray()), FrameCodec.GzipFlag);
        // Zeros compress so well that the frame stays below the message limit, leaving the
        // inflated size as the only limit under test.
        Assert.True(frame.Length < FrameCodec.MaxMessageBytes);

        Assert.Equal(accepted, FrameCodec.TryDecode(frame, out _, out var error));
        Assert.Equal(accepted ? FrameError.None : FrameError.TooLarge, error);
    }

    [Fact]
    public void A_login_success_round_trips_with_every_field()
    {
        var sent = SampleFrames.LoginSuccess();
        var frame = FrameCodec.EncodeMessage(CMD.LoginSuccess, sent);

        // The sample's body is not over 1000 bytes and only Login is compressed regardless of
        // size; a larger sample would change this flag.
        Assert.Equal(FrameCodec.PlainFlag, frame[4]);
        Assert.True(FrameCodec.TryDecode(frame, out var message, out _));
        Assert.Equal((int)CMD.LoginSuccess, message.Cmd);
        Assert.Equal(sent, Msg_2002_.Parser.ParseFrom(message.Body));
    }
}
