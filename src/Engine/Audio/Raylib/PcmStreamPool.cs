using System.Runtime.InteropServices;
using CheckpointRush.Engine.Logging;
using RL = Raylib_cs;

namespace CheckpointRush.Engine.Audio.Raylib;

/// <summary>
/// A clip's decoded samples as the audio thread sees them: 16-bit, interleaved, cut to what is
/// heard. Native memory, so the audio thread never touches a managed object.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal unsafe struct PcmBlock
{
    public short* Samples;
    public int Frames;
    public int Channels;
}

/// <summary>What one stream's fill needs; shared between the game thread and the audio thread.</summary>
[StructLayout(LayoutKind.Sequential, Size = 64)] // a cache line each, so slots do not share one
internal struct StreamSlot
{
    /// <summary>A <see cref="PcmBlock"/>*, or 0 while the slot is free. Set by the game thread.</summary>
    public nint Pcm;

    /// <summary>The next frame to send. Only the audio thread touches it.</summary>
    public long Cursor;

    /// <summary>-1, or the frame the next fill starts from: how the game thread moves the cursor.</summary>
    public long SeekTo;

    /// <summary>Nonzero: wrap at the end; otherwise go quiet there.</summary>
    public int Loop;

    /// <summary>The channel count of the stream this slot fills.</summary>
    public int Channels;
}

/// <summary>
/// Raylib audio streams that the audio thread fills from decoded samples, wrapping at the loop
/// point on the exact sample. Pitch and volume stay raylib's. A fill neither allocates nor locks:
/// it reads the slot table and the samples, which stay allocated while any stream can call back.
/// raylib's stream callback carries no user pointer, so each slot has its own entry point.
/// </summary>
internal sealed unsafe partial class PcmStreamPool : IDisposable
{
    public const int Capacity = 32;

    // Never freed: a fill already under way may still read it after its stream was stopped.
    private static readonly StreamSlot* Slots = (StreamSlot*)NativeMemory.AllocZeroed(Capacity, (nuint)sizeof(StreamSlot));

    private readonly RL.AudioStream[] _streams = new RL.AudioStream[Capacity];
    private readonly int[] _rates = new int[Capacity];
    private readonly bool[] _busy = new bool[Capacity];
    private readonly long[] _freedAt = new long[Capacity];
    private long _frees;

    /// <summary>
    /// A stopped stream set to play <paramref name="pcm"/> from <paramref name="startFrame"/>;
    /// -1 when every slot is busy or the stream cannot be made.
    /// </summary>
    public int Take(PcmBlock* pcm, int rate, long startFrame, bool loop)
    {
        int channels = pcm->Channels;
        int slot = PickFree(rate, channels);
        if (slot < 0)
            return -1;
        var s = Slots + slot;
        if (!IsLoaded(slot) || _rates[slot] != rate || s->Channels != channels)
        {
            // Unloading takes raylib's audio lock, so no fill of the old stream runs past here.
            if (IsLoaded(slot))
                RL.Raylib.UnloadAudioStream(_streams[slot]);
            Volatile.Write(ref s->Pcm, 0);
            var stream = RL.Raylib.LoadAudioStream((uint)rate, 16, (uint)channels);
            if (!RL.Raylib.IsAudioStreamValid(stream))
            {
                _streams[slot] = default;
                Log.Error($"Audio: no {rate} Hz, {channels}-channel stream could be opened.");
                return -1;
            }
            _streams[slot] = stream;
            _rates[slot] = rate;
            s->Channels = channels;
            RL.Raylib.SetAudioStreamCallback(stream, Entry(slot));
        }
        Volatile.Write(ref s->Pcm, (nint)pcm);
        Volatile.Write(ref s->Loop, loop ? 1 : 0);
        Interlocked.Exchange(ref s->SeekTo, Math.Max(0, startFrame));
        _busy[slot] = true;
        return slot;
    }

    /// <summary>True when every slot is playing something.</summary>
    public bool IsFull => Array.IndexOf(_busy, false) < 0;

    public void Play(int slot) => RL.Raylib.PlayAudioStream(_streams[slot]);

    public void Pause(int slot) => RL.Raylib.PauseAudioStream(_streams[slot]);

    public void Resume(int slot) => RL.Raylib.ResumeAudioStream(_streams[slot]);

    public void Seek(int slot, long frame) => Interlocked.Exchange(ref Slots[slot].SeekTo, Math.Max(0, frame));

    public void Set(int slot, float volume, float pitch, bool loop)
    {
        Volatile.Write(ref Slots[slot].Loop, loop ? 1 : 0);
        RL.Raylib.SetAudioStreamVolume(_streams[slot], volume);
        RL.Raylib.SetAudioStreamPitch(_streams[slot], pitch);
    }

    /// <summary>Stops the stream and frees its slot; the stream is kept for the next clip of its format.</summary>
    public void Release(int slot)
    {
        RL.Raylib.StopAudioStream(_streams[slot]);
        Volatile.Write(ref Slots[slot].Pcm, 0);
        _busy[slot] = false;
        _freedAt[slot] = ++_frees;
    }

    public void Dispose()
    {
        for (int i = 0; i < Capacity; i++)
        {
            if (IsLoaded(i))
                RL.Raylib.UnloadAudioStream(_streams[i]);
            _streams[i] = default;
            _busy[i] = false;
            Volatile.Write(ref Slots[i].Pcm, 0);
        }
    }

    /// <summary>
    /// Copies frames from <paramref name="samples"/> at <paramref name="cursor"/> into
    /// <paramref name="output"/>, wrapping to the first frame at the end when looping and
    /// filling with silence after it otherwise. Returns the cursor after the last frame sent.
    /// </summary>
    internal static int Copy(ReadOnlySpan<short> samples, int channels, int cursor, bool loop, Span<short> output)
    {
        int frames = samples.Length / channels;
        cursor = Math.Clamp(cursor, 0, frames);
        int written = 0;
        while (written < output.Length && frames > 0)
        {
            if (cursor == frames)
            {
                if (!loop)
                    break;
                cursor = 0;
            }
            int n = Math.Min(output.Length - written, (frames - cursor) * channels);
            samples.Slice(cursor * channels, n).CopyTo(output[written..]);
            written += n;
            cursor += n / channels;
        }
        output[written..].Clear();
        return cursor;
    }

    // On the audio thread, inside raylib's mixer.
    private static void Fill(int slot, void* buffer, uint frames)
    {
        var s = Slots + slot;
        int channels = s->Channels;
        var output = new Span<short>(buffer, (int)frames * channels);
        long seek = Interlocked.Exchange(ref s->SeekTo, -1);
        if (seek >= 0)
            s->Cursor = seek;
        var pcm = (PcmBlock*)Volatile.Read(ref s->Pcm);
        if (pcm == null || pcm->Channels != channels)
        {
            output.Clear();
            return;
        }
        var samples = new ReadOnlySpan<short>(pcm->Samples, pcm->Frames * channels);
        int cursor = (int)Math.Min(s->Cursor, pcm->Frames);
        s->Cursor = Copy(samples, channels, cursor, Volatile.Read(ref s->Loop) != 0, output);
    }

    private bool IsLoaded(int slot) => _streams[slot].Buffer != 0;

    /// <summary>A free slot: the longest free one whose stream has this format, else the longest free one.</summary>
    private int PickFree(int rate, int channels)
    {
        int best = -1, bestSame = -1;
        for (int i = 0; i < Capacity; i++)
        {
            if (_busy[i])
                continue;
            if (best < 0 || _freedAt[i] < _freedAt[best])
                best = i;
            bool same = IsLoaded(i) && _rates[i] == rate && Slots[i].Channels == channels;
            if (same && (bestSame < 0 || _freedAt[i] < _freedAt[bestSame]))
                bestSame = i;
        }
        return bestSame >= 0 ? bestSame : best;
    }
}
