namespace CheckpointRush.SoundSynth.Dsp;

/// <summary>
/// A stereo render target. A looping buffer wraps writes past either end back into range,
/// so note tails that cross the loop point land at the start and the loop joins seamlessly.
/// </summary>
public sealed class Buf
{
    public const int Rate = 44100;

    public readonly int Length;
    public readonly bool Loop;
    public readonly float[] L;
    public readonly float[] R;

    public Buf(int length, bool loop)
    {
        Length = length;
        Loop = loop;
        L = new float[length];
        R = new float[length];
    }

    public static Buf Seconds(double seconds) => new((int)Math.Round(seconds * Rate), false);

    public static int ToSamples(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>Maps a sample index into the buffer, or -1 when a one-shot buffer has no room for it.</summary>
    public long Index(long i)
    {
        if (Loop)
        {
            i %= Length;
            return i < 0 ? i + Length : i;
        }
        return (ulong)i < (ulong)Length ? i : -1;
    }

    public void Add(long i, double l, double r)
    {
        long j = Index(i);
        if (j < 0) return;
        L[j] += (float)l;
        R[j] += (float)r;
    }

    /// <summary>Equal-power pan, -1 left .. +1 right.</summary>
    public void AddPan(long i, double v, double pan)
    {
        var (gl, gr) = PanGains(pan);
        Add(i, v * gl, v * gr);
    }

    public static (double L, double R) PanGains(double pan)
    {
        double a = (Math.Clamp(pan, -1, 1) + 1) * Math.PI / 4;
        return (Math.Cos(a), Math.Sin(a));
    }

    public void MixInto(Buf dst, double gain)
    {
        for (int i = 0; i < Length && i < dst.Length; i++)
        {
            dst.L[i] += (float)(L[i] * gain);
            dst.R[i] += (float)(R[i] * gain);
        }
    }

    public void Scale(double gain)
    {
        for (int i = 0; i < Length; i++)
        {
            L[i] = (float)(L[i] * gain);
            R[i] = (float)(R[i] * gain);
        }
    }

    public double Peak()
    {
        double p = 0;
        for (int i = 0; i < Length; i++) p = Math.Max(p, Math.Max(Math.Abs(L[i]), Math.Abs(R[i])));
        return p;
    }

    public double Rms()
    {
        double s = 0;
        for (int i = 0; i < Length; i++) s += L[i] * (double)L[i] + R[i] * (double)R[i];
        return Math.Sqrt(s / Math.Max(1, 2.0 * Length));
    }

    /// <summary>Folds both channels into the left one (mono clips).</summary>
    public void ToMono()
    {
        for (int i = 0; i < Length; i++)
        {
            float m = (L[i] + R[i]) * 0.5f;
            L[i] = m;
            R[i] = m;
        }
    }

    /// <summary>
    /// Runs a stateful stereo process over the buffer. For a loop the signal is fed round
    /// <paramref name="warmLaps"/> times first so filter and echo state at the start equals
    /// the state at the end, and the result repeats without a seam.
    /// </summary>
    public Buf Process(IStereoProcess fx, int warmLaps = 1)
    {
        var outBuf = new Buf(Length, Loop);
        if (Loop)
        {
            for (int lap = 0; lap < warmLaps; lap++)
                for (int i = 0; i < Length; i++) fx.Process(L[i], R[i], out _, out _);
        }
        for (int i = 0; i < Length; i++)
        {
            fx.Process(L[i], R[i], out double l, out double r);
            outBuf.L[i] = (float)l;
            outBuf.R[i] = (float)r;
        }
        return outBuf;
    }
}

public interface IStereoProcess
{
    void Process(double inL, double inR, out double outL, out double outR);
}
