/*
 * Synthesises drum hits and adds them to a Buf at a start time in seconds, on top of what is
 * already there. Each hit builds fresh oscillators and filters, then shapes tone and noise sample
 * by sample with decay envelopes and scales the result by vel. The random generator is the only
 * state shared between hits, so adding, removing or reordering calls changes the noise of those
 * that follow. Samples outside the buffer wrap round on a loop and are dropped on a one-shot.
 */
using CheckpointRush.SoundSynth.Dsp;

namespace CheckpointRush.SoundSynth.Music;

/// <summary>Synthesised drum kit. Every hit draws its noise from the kit's own seeded generator.</summary>
public sealed class Drums(Rng rng)
{
    // Inharmonic square tones under the hats and cymbal give them a metallic edge.
    private static readonly double[] Metal = [317, 436, 521, 613, 731, 859];

    /// <summary>
    /// Hits begin on a whole sample; a negative time gives a negative index, which Buf.Index
    /// resolves.
    /// </summary>
    private static long Start(double t0) => (long)Math.Round(t0 * Buf.Rate);

    public void Kick(Buf b, double t0, double vel, double tone = 1)
    {
        var body = new Osc(0);
        var clickLp = new OnePole(3000);
        int n = Buf.ToSamples(0.5);
        long s0 = Start(t0);
        double norm = Math.Tanh(1.6);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Buf.Rate;
            // The pitch falls from 161 Hz towards 46 Hz, passing about 88 Hz after 30 ms, and tone
            // scales the whole sweep.
            double hz = (46 + 115 * Math.Exp(-t / 0.03)) * tone;
            // The fade ends at 0.42 + 0.08 = 0.5 s, exactly where the sample count stops, so
            // change them together or the body is cut off with a click. The other drums pair their
            // fade and length the same way.
            double y = body.Sine(hz) * Env.Perc(t, 0.0008, 0.3) * Env.FadeOut(t, 0.42, 0.08);
            y += clickLp.Lp(rng.Bipolar()) * Math.Exp(-t / 0.004) * 0.6;
            // Dividing by norm maps a y of 1 back to 1 after the soft clipping. Because vel is
            // applied afterwards, a quieter kick keeps the same distortion.
            b.AddPan(s0 + i, Math.Tanh(1.6 * y) / norm * vel, 0);
        }
    }

    public void Snare(Buf b, double t0, double vel, double pan = 0.05)
    {
        var t1 = new Osc(0);
        var t2 = new Osc(0);
        var bp = new Svf(3800, 0.7);
        var hp = new Svf(1200, 0.7);
        int n = Buf.ToSamples(0.35);
        long s0 = Start(t0);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Buf.Rate;
            // The lower tone starts 30% sharp, near 244 Hz, and settles at 188 Hz within a few
            // tens of milliseconds.
            double tone = t1.Sine(188 * (1 + 0.3 * Math.Exp(-t / 0.01))) * Math.Exp(-t / 0.05) * 0.55
                        + t2.Sine(331) * Math.Exp(-t / 0.03) * 0.3;
            double noise = hp.Hp(bp.Bp(rng.Bipolar()) * 1.6) * Env.Perc(t, 0.0005, 0.11);
            double y = (tone + noise * 0.9) * Env.FadeOut(t, 0.3, 0.05);
            b.AddPan(s0 + i, y * vel, pan);
        }
    }

    public void Clap(Buf b, double t0, double vel, double pan = -0.1)
    {
        var bp = new Svf(1300, 1.4);
        int n = Buf.ToSamples(0.3);
        long s0 = Start(t0);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Buf.Rate;
            double env = 0;
            // Three short bursts start at 0, 11 and 22 ms, and the longer tail below at 33 ms.
            // Perc is zero before its start, so later ones stay silent until due. Taking the
            // maximum rather than the sum stops overlaps from piling up: the first burst has
            // dropped to about 0.22 when the second begins.
            for (int k = 0; k < 3; k++) env = Math.Max(env, Env.Perc(t - k * 0.011, 0.0005, 0.007));
            env = Math.Max(env, 0.6 * Env.Perc(t - 0.033, 0.001, 0.1));
            double y = bp.Bp(rng.Bipolar()) * env * 2.2 * Env.FadeOut(t, 0.25, 0.05);
            b.AddPan(s0 + i, y * vel, pan);
        }
    }

    public void Hat(Buf b, double t0, double vel, bool open, double pan = 0.25)
    {
        // ToArray is needed because Osc is a struct whose phase must advance in place, and because
        // a lazy Select would draw new random phases each time it was enumerated.
        var osc = Metal.Select(_ => new Osc(rng.Unit())).ToArray();
        var bp = new Svf(9500, 1.1);
        var hp = new Svf(7000, 0.7);
        double tau = open ? 0.22 : 0.03;
        int n = Buf.ToSamples(open ? 0.9 : 0.15);
        long s0 = Start(t0);
        double end = n / (double)Buf.Rate;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Buf.Rate;
            double m = 0;
            for (int k = 0; k < osc.Length; k++) m += osc[k].Square(Metal[k] * 1.7);
            double y = hp.Hp(bp.Bp(m * 0.12 + rng.Bipolar() * 0.5));
            // Nothing cuts an open hat short when a closed one follows; the two simply add up.
            y *= Env.Perc(t, 0.0004, tau) * Env.FadeOut(t, end - 0.04, 0.04);
            b.AddPan(s0 + i, y * vel * 1.4, pan);
        }
    }

    public void Shaker(Buf b, double t0, double vel, double pan = -0.3)
    {
        var bp = new Svf(6500, 1.2);
        int n = Buf.ToSamples(0.12);
        long s0 = Start(t0);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Buf.Rate;
            double env = t < 0.012 ? t / 0.012 : Math.Exp(-(t - 0.012) / 0.035);
            // The envelope is still at about 8% when the fade starts at 0.1 s, so without it the
            // hit would end in an audible step.
            double y = bp.Bp(rng.Bipolar()) * env * Env.FadeOut(t, 0.1, 0.02);
            b.AddPan(s0 + i, y * vel * 1.2, pan);
        }
    }

    public void Crash(Buf b, double t0, double vel, double pan = -0.2)
    {
        var osc = Metal.Select(_ => new Osc(rng.Unit())).ToArray();
        var hpL = new Svf(4200, 0.7);
        var hpR = new Svf(4200, 0.7);
        var bp = new Svf(6000, 0.6);
        int n = Buf.ToSamples(2.6);
        long s0 = Start(t0);
        // The sides carry different signals, so AddPan, which takes a single value, does not fit;
        // the gains are worked out once here and applied by hand.
        var (gl, gr) = Buf.PanGains(pan);
        double end = n / (double)Buf.Rate;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Buf.Rate;
            double m = 0;
            for (int k = 0; k < osc.Length; k++) m += osc[k].Square(Metal[k] * 2.3 * (1 + 0.002 * k));
            // The slow and fast decays weigh 0.65 + 0.35 = 1, so the level peaks near 1 once the 1
            // ms attack is over.
            double env = (0.65 * Math.Exp(-t / 0.9) + 0.35 * Math.Exp(-t / 0.12)) * Math.Min(1, t / 0.001) * Env.FadeOut(t, end - 0.2, 0.2);
            double core = bp.Bp(m * 0.08);
            // Each side draws its own noise for width, while the metallic core is common to both.
            // The filters are separate because each holds the history of its own side.
            double l = hpL.Hp(core + rng.Bipolar() * 0.6);
            double r = hpR.Hp(core + rng.Bipolar() * 0.6);
            b.Add(s0 + i, l * env * vel * gl, r * env * vel * gr);
        }
    }

    public void Tom(Buf b, double t0, double vel, double hz, double pan)
    {
        var body = new Osc(0);
        var lp = new OnePole(2500);
        int n = Buf.ToSamples(0.45);
        long s0 = Start(t0);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Buf.Rate;
            // The pitch starts at 1.5 times hz and falls towards it: for 100 Hz, from 150 to about
            // 118 after 20 ms.
            double y = body.Sine(hz * (1 + 0.5 * Math.Exp(-t / 0.02))) * Env.Perc(t, 0.0008, 0.16);
            y += lp.Lp(rng.Bipolar()) * Math.Exp(-t / 0.01) * 0.3;
            b.AddPan(s0 + i, y * vel * Env.FadeOut(t, 0.4, 0.05), pan);
        }
    }
}
