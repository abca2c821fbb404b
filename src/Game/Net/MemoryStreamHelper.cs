using System.Buffers.Binary;
using System.Text;

namespace CheckpointRush.Game.Net;

/// <summary>
/// In-memory byte stream with fixed-width little-endian reads and writes and a
/// length-prefixed UTF-8 string. Created empty it grows as written; created over an
/// array it reads (and overwrites) that array without growing.
/// </summary>
public sealed class MemoryStreamHelper : MemoryStream
{
    private const string StringTooLong = "字符串超出范围";

    public MemoryStreamHelper()
    {
    }

    public MemoryStreamHelper(byte[] buffer) : base(buffer)
    {
    }

    public short ReadShort() => BinaryPrimitives.ReadInt16LittleEndian(Take(stackalloc byte[2]));
    public ushort ReadUShort() => BinaryPrimitives.ReadUInt16LittleEndian(Take(stackalloc byte[2]));
    public int ReadInt() => BinaryPrimitives.ReadInt32LittleEndian(Take(stackalloc byte[4]));
    public uint ReadUInt() => BinaryPrimitives.ReadUInt32LittleEndian(Take(stackalloc byte[4]));
    public long ReadLong() => BinaryPrimitives.ReadInt64LittleEndian(Take(stackalloc byte[8]));
    public ulong ReadULong() => BinaryPrimitives.ReadUInt64LittleEndian(Take(stackalloc byte[8]));
    public float ReadFloat() => BinaryPrimitives.ReadSingleLittleEndian(Take(stackalloc byte[4]));
    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(Take(stackalloc byte[8]));

    /// <summary>True only for the byte 1; any other byte reads as false.</summary>
    public bool ReadBool() => Take(stackalloc byte[1])[0] == 1;

    public string ReadUTF8String()
    {
        int length = ReadUShort();
        if (length == 0)
            return string.Empty;
        return Encoding.UTF8.GetString(Take(new byte[length]));
    }

    public void WriteShort(short value)
    {
        Span<byte> b = stackalloc byte[2];
        BinaryPrimitives.WriteInt16LittleEndian(b, value);
        Write(b);
    }

    public void WriteUShort(ushort value)
    {
        Span<byte> b = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(b, value);
        Write(b);
    }

    public void WriteInt(int value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, value);
        Write(b);
    }

    public void WriteUInt(uint value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(b, value);
        Write(b);
    }

    public void WriteLong(long value)
    {
        Span<byte> b = stackalloc byte[8];
        BinaryPrimitives.WriteInt64LittleEndian(b, value);
        Write(b);
    }

    public void WriteULong(ulong value)
    {
        Span<byte> b = stackalloc byte[8];
        BinaryPrimitives.WriteUInt64LittleEndian(b, value);
        Write(b);
    }

    public void WriteFloat(float value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(b, value);
        Write(b);
    }

    public void WriteDouble(double value)
    {
        Span<byte> b = stackalloc byte[8];
        BinaryPrimitives.WriteDoubleLittleEndian(b, value);
        Write(b);
    }

    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    /// <summary>Writes the UTF-8 byte count as an unsigned 16-bit value, then the bytes.</summary>
    /// <exception cref="InvalidCastException">The UTF-8 form is 65536 bytes or longer; nothing is written.</exception>
    public void WriteUTF8String(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var bytes = Encoding.UTF8.GetBytes(value);
        if (bytes.Length > ushort.MaxValue)
            throw new InvalidCastException(StringTooLong);
        WriteUShort((ushort)bytes.Length);
        Write(bytes);
    }

    /// <summary>Fills <paramref name="buffer"/> from the stream, or fails without moving the position.</summary>
    private Span<byte> Take(Span<byte> buffer)
    {
        long left = Length - Position;
        if (left < buffer.Length)
            throw new EndOfStreamException($"need {buffer.Length} bytes at position {Position}, {Math.Max(left, 0)} left");
        ReadExactly(buffer);
        return buffer;
    }
}
