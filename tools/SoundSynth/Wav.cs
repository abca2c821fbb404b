/*
 * Turns float sample buffers into WAV bytes and reads such bytes back into integer samples. Encode
 * sizes the whole file up front, writes the fixed 44-byte header, then interleaves the samples
 * through Quantise. Decode doesn't assume that layout: it walks the chunks, needs a fmt chunk
 * before data, and returns one array per channel at the first data chunk.
 */
using System.Buffers.Binary;
using CheckpointRush.SoundSynth.Dsp;

namespace CheckpointRush.SoundSynth;

/// <summary>16-bit PCM RIFF/WAVE files, mono or stereo.</summary>
public static class Wav
{
    public static byte[] Encode(Buf b, int channels)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels));
        // Three stereo frames give 12 data bytes and a 56-byte file.
        int dataBytes = b.Length * channels * 2;
        var bytes = new byte[44 + dataBytes];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own 8-byte header, hence 36 rather than 44; Decode rejects
        // a mismatch.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], Buf.Rate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], Buf.Rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        int o = 44;
        for (int i = 0; i < b.Length; i++)
        {
            // The left sample comes first in each frame; mono output takes only L.
            BinaryPrimitives.WriteInt16LittleEndian(s[o..], Quantise(b.L[i]));
            o += 2;
            if (channels == 2)
            {
                BinaryPrimitives.WriteInt16LittleEndian(s[o..], Quantise(b.R[i]));
                o += 2;
            }
        }
        return bytes;
    }

    /// <summary>
    /// Clamping comes before the cast, so loud input flattens at the limit instead of wrapping to
    /// the opposite sign: 1.5 gives 32767. The range is symmetric, so -32768 is never produced.
    /// </summary>
    public static short Quantise(float v) => (short)Math.Clamp(Math.Round(v * 32767.0), -32767, 32767);

    /// <summary>Reads a 16-bit PCM file back (the checks use it, also on decoded MP3s).</summary>
    public static (int Channels, int Rate, short[][] Samples) Decode(byte[] bytes)
    {
        var s = bytes.AsSpan();
        if (!s[..4].SequenceEqual("RIFF"u8) || !s[8..12].SequenceEqual("WAVE"u8)) throw new InvalidDataException("not a RIFF/WAVE file");
        if (BinaryPrimitives.ReadInt32LittleEndian(s[4..]) != bytes.Length - 8) throw new InvalidDataException("RIFF size does not match the file");
        int pos = 12, channels = 0, rate = 0, bits = 0;
        while (pos + 8 <= bytes.Length)
        {
            var id = s.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(s[(pos + 4)..]);
            // The body is cut at the end of the file, so a data chunk that declares more than is
            // there yields the samples present.
            var body = s.Slice(pos + 8, Math.Min(size, bytes.Length - pos - 8));
            if (id.SequenceEqual("fmt "u8))
            {
                if (BinaryPrimitives.ReadInt16LittleEndian(body) != 1) throw new InvalidDataException("not PCM");
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
                int blockAlign = BinaryPrimitives.ReadInt16LittleEndian(body[12..]);
                // Stereo at 44100 Hz must declare 4 bytes per frame and 176400 per second.
                if (blockAlign != channels * 2 || BinaryPrimitives.ReadInt32LittleEndian(body[8..]) != rate * blockAlign)
                    throw new InvalidDataException("inconsistent fmt chunk");
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Both values stay 0 until a fmt chunk is read, which is how a wrong chunk order
                // shows up here.
                if (bits != 16 || channels == 0) throw new InvalidDataException("data before a 16-bit fmt chunk");
                // Integer division drops an incomplete last frame.
                int frames = body.Length / (2 * channels);
                var ch = new short[channels][];
                for (int c = 0; c < channels; c++) ch[c] = new short[frames];
                for (int i = 0; i < frames; i++)
                    for (int c = 0; c < channels; c++)
                        ch[c][i] = BinaryPrimitives.ReadInt16LittleEndian(body[((i * channels + c) * 2)..]);
                return (channels, rate, ch);
            }
            // RIFF pads odd-sized chunks to an even length: a size of 5 advances 14 bytes.
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }
}
