/*
 * Throws ten thousand damaged frames at FrameCodec.TryDecode and demands that each one either
 * decodes or returns an error, without an exception and within a memory bound. Each round picks a
 * valid frame from Seeds, damages a copy in Mutate, decodes it and counts the outcome. At the end
 * the largest allocation is checked, and the counts must show that the listed outcomes all
 * occurred.
 */
using System.Buffers.Binary;
using Com.Proto;
using CheckpointRush.Game.Net;
using Google.Protobuf;

namespace CheckpointRush.Game.Tests.Net;

public class FrameFuzzTests
{
    private const int Rounds = 10_000;

    // Generous: one decode may hold a 4 MiB inflate buffer, its growth steps and the final copy.
    private const long MaxBytesPerDecode = 24L * 1024 * 1024;

    [Fact]
    public void Ten_thousand_mutated_frames_decode_or_break_cleanly_within_bounded_memory()
    {
        // A fixed seed repeats the same sequence of frames, so the round number in a failure
        // message leads back to the same frame.
        var random = new Random(20260101);
        var seeds = Seeds();
        var outcomes = new Dictionary<FrameError, int>();
        long worstAllocation = 0;

        for (int round = 0; round < Rounds; round++)
        {
            var frame = Mutate(seeds[random.Next(seeds.Length)], random);
            // Taken after the mutation, so only the decode is measured; the counter covers this
            // thread alone.
            long before = GC.GetAllocatedBytesForCurrentThread();

            bool ok;
            FrameError error;
            try
            {
                ok = FrameCodec.TryDecode(frame, out var message, out error);
                if (ok)
                    Assert.NotNull(message);
            }
            catch (Exception e)
            {
                Assert.Fail($"round {round}: {e.GetType().Name} escaped for a {frame.Length}-byte frame: {e.Message}");
                // Never reached, since Assert.Fail throws, but without it the compiler would not
                // accept ok and error as assigned below.
                throw;
            }

            worstAllocation = Math.Max(worstAllocation, GC.GetAllocatedBytesForCurrentThread() - before);
            // Success and FrameError.None must go together, so a caller may test either one.
            Assert.Equal(ok, error == FrameError.None);
            outcomes[error] = outcomes.GetValueOrDefault(error) + 1;
        }

        Assert.True(worstAllocation < MaxBytesPerDecode, $"one decode allocated {worstAllocation} bytes");
        // The mutations must actually reach the deep failure paths, not only the header checks.
        foreach (var expected in new[] { FrameError.None, FrameError.Truncated, FrameError.NegativeLength, FrameError.BadGzip, FrameError.BadEnvelope, FrameError.TooLarge })
            Assert.True(outcomes.GetValueOrDefault(expected) > 0, $"no round ended as {expected}: {string.Join(", ", outcomes)}");
    }

    /// <summary>
    /// Covers the different shapes of frame: Login is always gzipped, ModuleData is gzipped for its
    /// 3000 characters, and HeartBeat is the smallest with an empty body.
    /// </summary>
    private static byte[][] Seeds()
    {
        // Inflates to more than twice the allowed size although its compressed frame is small, so
        // the decoder has to stop while inflating.
        var bomb = new CMsg { Cmd = 1002, Body = ByteString.CopyFrom(new byte[FrameCodec.MaxInflatedBytes * 2]) };
        return
        [
            FrameCodec.EncodeMessage(CMD.Login, SampleFrames.Login()),
            FrameCodec.EncodeMessage(CMD.LoginSuccess, SampleFrames.LoginSuccess()),
            FrameCodec.EncodeMessage(CMD.ModuleData, new Msg_4002_ { Module = { new MModule { Type = 2, ModuleData = new string('m', 3000) } } }),
            FrameCodec.EncodeMessage(CMD.HeartBeat, new Msg_1002()),
            FrameCodec.Encode(GZipHelper.Compress(bomb.ToByteArray()), FrameCodec.GzipFlag),
        ];
    }

    private static byte[] Mutate(byte[] seed, Random random)
    {
        // The seeds are reused in later rounds, so the damage is done to a copy.
        var frame = (byte[])seed.Clone();
        // Next(6) gives 0 to 5, so the default branch is the sixth kind of damage.
        switch (random.Next(6))
        {
            case 0: // flip a few bytes anywhere, header included
                // Hits one to five positions. The XOR value is never 0, so each hit changes its
                // byte, though two hits on one position may cancel out.
                for (int i = random.Next(1, 6); i > 0; i--)
                    frame[random.Next(frame.Length)] ^= (byte)random.Next(1, 256);
                return frame;
            case 1: // flip bytes in the payload only, so the header still announces the right length
                for (int i = random.Next(1, 4); i > 0 && frame.Length > FrameCodec.HeaderSize; i--)
                    frame[random.Next(FrameCodec.HeaderSize, frame.Length)] ^= (byte)random.Next(1, 256);
                return frame;
            case 2: // cut short
                // The new length is at most one byte less than the full frame and may be 0.
                return frame[..random.Next(frame.Length)];
            case 3: // absurd length field
                // Half of the lengths are negative. The rest start at the whole frame's length,
                // which is already more than the payload behind the header.
                BinaryPrimitives.WriteInt32BigEndian(frame, random.Next(2) == 0 ? random.Next(int.MinValue, 0) : random.Next(frame.Length, int.MaxValue));
                return frame;
            case 4: // toggle the flag
                // A gzipped payload is then parsed as an envelope, or a plain envelope is unpacked
                // as gzip.
                frame[4] = frame[4] == FrameCodec.GzipFlag ? FrameCodec.PlainFlag : FrameCodec.GzipFlag;
                return frame;
            default: // random bytes behind a valid header
                // Up to 2047 bytes. Encode writes the matching length, so the noise gets past the
                // header checks and reaches the gzip or envelope parser, depending on the random
                // flag.
                var noise = new byte[random.Next(0, 2048)];
                random.NextBytes(noise);
                return FrameCodec.Encode(noise, (byte)random.Next(2));
        }
    }
}
