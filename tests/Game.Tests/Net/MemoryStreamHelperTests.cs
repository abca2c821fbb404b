/*
 * Checks the binary layout that MemoryStreamHelper reads and writes: fixed-width little-endian
 * numbers, one-byte booleans, and UTF-8 strings behind a two-byte length. Reads and writes share
 * one Position, so a round trip has to rewind and then read in the order of writing.
 */
using CheckpointRush.Game.Net;

namespace CheckpointRush.Game.Tests.Net;

public class MemoryStreamHelperTests
{
    [Fact]
    public void Every_width_round_trips_at_its_extremes()
    {
        using var stream = new MemoryStreamHelper();
        stream.WriteShort(short.MinValue);
        stream.WriteUShort(ushort.MaxValue);
        stream.WriteInt(int.MinValue);
        stream.WriteUInt(uint.MaxValue);
        stream.WriteLong(long.MinValue);
        stream.WriteULong(ulong.MaxValue);
        stream.WriteFloat(float.Epsilon);
        stream.WriteDouble(double.NegativeInfinity);
        stream.WriteBool(true);
        stream.WriteBool(false);
        stream.WriteUTF8String("终点 Checkpoint");
        stream.WriteUTF8String("");

        // A string costs its two length bytes plus its UTF-8 bytes: 6 for the two Chinese
        // characters and 11 for " Checkpoint" with its space. The empty string is just its length,
        // which makes 63 bytes in all.
        Assert.Equal(2 + 2 + 4 + 4 + 8 + 8 + 4 + 8 + 1 + 1 + (2 + 6 + 11) + 2, stream.Length);
        stream.Position = 0;
        Assert.Equal(short.MinValue, stream.ReadShort());
        Assert.Equal(ushort.MaxValue, stream.ReadUShort());
        Assert.Equal(int.MinValue, stream.ReadInt());
        Assert.Equal(uint.MaxValue, stream.ReadUInt());
        Assert.Equal(long.MinValue, stream.ReadLong());
        Assert.Equal(ulong.MaxValue, stream.ReadULong());
        Assert.Equal(float.Epsilon, stream.ReadFloat());
        Assert.Equal(double.NegativeInfinity, stream.ReadDouble());
        Assert.True(stream.ReadBool());
        Assert.False(stream.ReadBool());
        Assert.Equal("终点 Checkpoint", stream.ReadUTF8String());
        Assert.Equal("", stream.ReadUTF8String());
        // Ending exactly at the length shows that no read took more or fewer bytes than its write
        // produced.
        Assert.Equal(stream.Length, stream.Position);
    }

    [Fact]
    public void Values_are_laid_out_little_endian()
    {
        using var stream = new MemoryStreamHelper();
        stream.WriteInt(0x01020304);
        stream.WriteShort(0x0506);
        stream.WriteUTF8String("é");

        // The low byte comes first, so 0x01020304 becomes 4, 3, 2, 1. The string follows as length
        // 2, 0 and the two UTF-8 bytes of é.
        Assert.Equal(new byte[] { 4, 3, 2, 1, 6, 5, 2, 0, 0xC3, 0xA9 }, stream.ToArray());
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(0xFF, false)]
    public void Only_the_byte_1_reads_as_true(byte value, bool expected)
    {
        using var stream = new MemoryStreamHelper([value]);
        Assert.Equal(expected, stream.ReadBool());
    }

    [Fact]
    public void A_string_of_65535_bytes_fits_and_65536_is_refused_without_writing()
    {
        using var stream = new MemoryStreamHelper();
        // 65535 is the largest length that the two-byte prefix can hold.
        stream.WriteUTF8String(new string('a', 65535));
        Assert.Equal(2 + 65535, stream.Length);

        var error = Assert.Throws<InvalidCastException>(() => stream.WriteUTF8String(new string('a', 65536)));
        Assert.Equal("字符串超出范围", error.Message);
        // The unchanged length shows that the size is checked before the prefix is written; a lone
        // prefix would shift all later reads.
        Assert.Equal(2 + 65535, stream.Length);

        // The limit is on bytes, not characters: 21846 three-byte characters are 65538 bytes.
        Assert.Throws<InvalidCastException>(() => stream.WriteUTF8String(new string('终', 21846)));
    }

    [Fact]
    public void Reading_past_the_end_fails_and_leaves_the_position()
    {
        using var stream = new MemoryStreamHelper([1, 2, 3]);

        // Four bytes are wanted and three exist. The failed read must consume nothing, so the
        // short after it still starts at the first byte and gives 0x0201.
        Assert.Throws<EndOfStreamException>(() => stream.ReadInt());
        Assert.Equal(0, stream.Position);
        Assert.Equal(0x0201, stream.ReadShort());

        // The prefix promises 5 bytes but only one follows, which must fail instead of returning a
        // shortened string.
        using var shortString = new MemoryStreamHelper([5, 0, (byte)'a']);
        Assert.Throws<EndOfStreamException>(() => shortString.ReadUTF8String());
    }
}
