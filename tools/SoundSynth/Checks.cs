namespace CheckpointRush.SoundSynth;

/// <summary>
/// How a loop meets itself: the samples either side of the seam, the step and the change of
/// slope across it, and the RMS of the same quantities just either side of the seam.
/// </summary>
public sealed record Seam(double First, double Last, double Jump, double SlopeChange, double LocalStepRms, double LocalCurveRms)
{
    public double JumpRatio => Jump / Math.Max(LocalStepRms, 1e-6);
    public double SlopeRatio => SlopeChange / Math.Max(LocalCurveRms, 1e-6);
}

/// <summary>Level figures of one file, in dB relative to full scale.</summary>
public sealed record Measure(int Channels, int Frames, double PeakDb, double RmsDb, Seam? Seam)
{
    public static Measure Of(short[][] ch, bool loop)
    {
        double peak = 0, sum = 0;
        foreach (var c in ch)
            foreach (short v in c)
            {
                double x = v / 32768.0;
                peak = Math.Max(peak, Math.Abs(x));
                sum += x * x;
            }
        int frames = ch[0].Length;
        double rms = Math.Sqrt(sum / Math.Max(1, frames * ch.Length));
        Seam? seam = null;
        if (loop) seam = ch.Select(SeamOf).MaxBy(s => Math.Max(s.JumpRatio, s.SlopeRatio));
        return new Measure(ch.Length, frames, Db(peak), Db(rms), seam);
    }

    /// <summary>
    /// Compares the step across the seam (last sample to first) with the steps just either side
    /// of it: a loop rendered round its own end looks there like anywhere else, a cut stands out.
    /// </summary>
    private static Seam SeamOf(short[] c)
    {
        int n = c.Length;
        double X(int i) => c[((i % n) + n) % n] / 32768.0;
        const int window = 256;
        double steps = 0, curves = 0;
        int count = 0;
        for (int i = -window; i <= window; i++)
        {
            if (i is 0 or 1) continue; // the seam's own step and curves
            double step = X(i) - X(i - 1), curve = X(i) - 2 * X(i - 1) + X(i - 2);
            steps += step * step;
            curves += curve * curve;
            count++;
        }
        double jump = Math.Abs(X(0) - X(n - 1));
        double slopeChange = Math.Max(Math.Abs(X(0) - 2 * X(-1) + X(-2)), Math.Abs(X(1) - 2 * X(0) + X(-1)));
        return new Seam(X(0), X(n - 1), jump, slopeChange, Math.Sqrt(steps / count), Math.Sqrt(curves / count));
    }

    private static double Db(double v) => v <= 0 ? -200 : 20 * Math.Log10(v);

    /// <summary>What is wrong with a clip, if anything: clipping, silence, or a step at the loop seam.</summary>
    public IEnumerable<string> Problems()
    {
        if (PeakDb >= -0.05) yield return $"peak {PeakDb:F2} dBFS: clipped";
        if (RmsDb < -45) yield return $"rms {RmsDb:F1} dBFS: nearly silent";
        if (Seam is { } s)
        {
            // Across the seam the signal must move like it does around it: within four times the
            // local RMS step and curve (a cut in music lands far beyond that), or below 1e-3 anyway.
            if (s.JumpRatio > 4 && s.Jump > 1e-3) yield return $"seam jump {s.Jump:F5} is {s.JumpRatio:F1} x the local RMS step";
            if (s.SlopeRatio > 4 && s.SlopeChange > 1e-3) yield return $"seam slope change {s.SlopeChange:F5} is {s.SlopeRatio:F1} x the local RMS curve";
        }
    }

    public override string ToString()
    {
        string text = $"{(Channels == 1 ? "mono" : "stereo")} {Frames / 44100.0:F3} s  peak {PeakDb:F2} dBFS  rms {RmsDb:F1} dBFS";
        if (Seam is { } s)
            text += $"  seam first {s.First:+0.0000;-0.0000} last {s.Last:+0.0000;-0.0000} jump {s.Jump:F5} ({s.JumpRatio:F2} x local RMS step) slope change {s.SlopeChange:F5} ({s.SlopeRatio:F2} x local RMS curve)";
        return text;
    }
}
