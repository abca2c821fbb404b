namespace CheckpointRush.SoundSynth.Dsp;

/// <summary>Envelope shapes as plain functions of time, in seconds.</summary>
public static class Env
{
    /// <summary>
    /// Attack-decay-sustain-release. The note is held for <paramref name="hold"/> seconds,
    /// then releases from whatever level it had reached.
    /// </summary>
    public static double Adsr(double t, double hold, double a, double d, double s, double r)
    {
        if (t < 0) return 0;
        if (t < hold) return Ads(t, a, d, s);
        double x = (t - hold) / r;
        if (x >= 1) return 0;
        double from = Ads(hold, a, d, s);
        double k = 1 - x;
        return from * k * k;
    }

    private static double Ads(double t, double a, double d, double s)
    {
        if (t < a)
        {
            double x = t / a;
            return x * (2 - x); // quick start, soft arrival at full level
        }
        double y = (t - a) / d;
        return y >= 1 ? s : s + (1 - s) * (1 - y) * (1 - y);
    }

    /// <summary>Exponential decay with a short linear attack that keeps the onset click-free.</summary>
    public static double Perc(double t, double attack, double tau)
    {
        if (t < 0) return 0;
        if (t < attack) return t / attack;
        return Math.Exp(-(t - attack) / tau);
    }

    /// <summary>Raised-cosine fade from 1 to 0 over [start, start+len].</summary>
    public static double FadeOut(double t, double start, double len)
    {
        if (t <= start) return 1;
        if (t >= start + len) return 0;
        return 0.5 + 0.5 * Math.Cos(Math.PI * (t - start) / len);
    }

    public static double Db(double db) => Math.Pow(10, db / 20);

    public static double ToDb(double v) => v <= 0 ? -200 : 20 * Math.Log10(v);
}
