namespace CheckpointRush.SoundSynth.Dsp;

/// <summary>Phase accumulator with band-limited (PolyBLEP) waveforms, so high notes do not alias.</summary>
public struct Osc
{
    public double Phase;

    public Osc(double phase) => Phase = phase;

    /// <summary>Advances by one sample at <paramref name="hz"/> and returns the phase step used.</summary>
    private double Step(double hz)
    {
        double dt = hz / Buf.Rate;
        Phase += dt;
        if (Phase >= 1) Phase -= Math.Floor(Phase);
        return dt;
    }

    public double Sine(double hz)
    {
        double v = Math.Sin(2 * Math.PI * Phase);
        Step(hz);
        return v;
    }

    /// <summary>Sine with a phase offset in cycles (for FM).</summary>
    public double SinePm(double hz, double pm)
    {
        double v = Math.Sin(2 * Math.PI * (Phase + pm));
        Step(hz);
        return v;
    }

    public double Saw(double hz)
    {
        double dt = hz / Buf.Rate;
        double v = 2 * Phase - 1 - Blep(Phase, dt);
        Step(hz);
        return v;
    }

    public double Square(double hz, double width = 0.5)
    {
        double dt = hz / Buf.Rate;
        double v = Phase < width ? 1 : -1;
        v += Blep(Phase, dt);
        double p2 = Phase - width;
        if (p2 < 0) p2 += 1;
        v -= Blep(p2, dt);
        Step(hz);
        return v;
    }

    public double Triangle(double hz)
    {
        // Cheap and smooth enough: harmonics fall at 12 dB/oct, aliasing stays inaudible.
        double v = Phase < 0.5 ? 4 * Phase - 1 : 3 - 4 * Phase;
        Step(hz);
        return v;
    }

    private static double Blep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}

public static class Pitch
{
    public static double Hz(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    public static double Cents(double cents) => Math.Pow(2, cents / 1200.0);
}
