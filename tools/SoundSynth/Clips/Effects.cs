/*
 * Synthesizes short sound effects sample by sample into stereo buffers. A clip method allocates a
 * Buf of fixed length, adds its layers at their start times, then applies whole-buffer steps such
 * as reverb, saturation and the closing fade, whose order matters. Clips with random parts seed
 * one Rng from a fixed name and pass it through their helpers, so a render repeats exactly, but
 * adding or reordering a random draw changes the sounds after it.
 */
using CheckpointRush.SoundSynth.Dsp;
using CheckpointRush.SoundSynth.Music;

namespace CheckpointRush.SoundSynth.Clips;

/// <summary>The short one-shot effects.</summary>
public static class Effects
{
    /// <summary>Button click: a short high tick over a tiny wooden body.</summary>
    public static Buf Click()
    {
        var rng = new Rng(Rng.SeedOf("click"));
        var b = Buf.Seconds(0.07);
        var tick = new Osc(0);
        var body = new Osc(0);
        var hp = new Svf(3000, 0.7);
        for (int i = 0; i < b.Length; i++)
        {
            double t = (double)i / Buf.Rate;
            // The pitch drops from 2300 Hz towards 1700 Hz with a 4 ms time constant; after 4 ms
            // it is near 1921 Hz.
            double y = tick.Sine(1700 + 600 * Math.Exp(-t / 0.004)) * Env.Perc(t, 0.0004, 0.007);
            y += body.Sine(880) * Env.Perc(t, 0.0006, 0.012) * 0.45;
            y += hp.Hp(rng.Bipolar()) * Math.Exp(-t / 0.0015) * 0.35;
            // The fade starts at 60 ms and lasts 10 ms, ending with the 70 ms buffer. A new buffer
            // length needs new fade times.
            b.AddPan(i, y * Env.FadeOut(t, 0.06, 0.01), 0);
        }
        return b;
    }

    /// <summary>Checkpoint chime: a quick rising E major arpeggio of bells with a sparkle on top.</summary>
    public static Buf Chime()
    {
        var rng = new Rng(Rng.SeedOf("chime"));
        var b = Buf.Seconds(1.1);
        var bell = new Bell(rng, ratio: 4, index: 2.4, decay: 0.32);
        var sparkle = new Bell(rng, ratio: 3.5, index: 1.0, decay: 0.16);
        string[] notes = ["B5", "E6", "G#6", "B6"];
        for (int k = 0; k < notes.Length; k++)
        {
            int m = Score.Midi(notes[k]);
            // Notes start 55 ms apart, so the last and loudest one enters at 165 ms while the
            // earlier ones still ring.
            double t0 = k * 0.055;
            double vel = k == notes.Length - 1 ? 1.0 : 0.75;
            bell.Play(b, t0, 0.1, m, vel, 0);
            sparkle.Play(b, t0 + 0.004, 0.05, m + 12, vel * 0.35, 0);
        }
        // The reverb reads the finished dry mix; a note added after this line would stay dry. The
        // fade comes last so that it covers the reverb tail as well.
        var wet = b.Process(new Reverb(size: 0.7, damp: 0.3, preDelay: 0.01, gain: 0.025));
        wet.MixInto(b, 0.6);
        FadeTail(b, 0.15);
        return b;
    }

    /// <summary>Countdown warning: three beeps one second apart, for the last three seconds.</summary>
    public static Buf Warning()
    {
        // The third beep starts at 2 s and its 0.2 s loop ends at 2.2 s, which leaves 0.25 s for
        // the reverb.
        var b = Buf.Seconds(2.45);
        for (int k = 0; k < 3; k++)
        {
            // Fresh oscillators and filter for each beep, so the three start from the same state
            // and sound identical.
            var sq = new Osc(0);
            var si = new Osc(0);
            var lp = new Svf(2800, 0.7);
            // The beep index doubles as its start time in seconds.
            long s0 = Buf.ToSamples(k);
            int n = Buf.ToSamples(0.2);
            for (int i = 0; i < n; i++)
            {
                double t = (double)i / Buf.Rate;
                double env = Env.Adsr(t, 0.14, 0.003, 0.05, 0.85, 0.05);
                double y = si.Sine(880) * 0.75 + lp.Lp(sq.Square(880, 0.5)) * 0.25;
                b.AddPan(s0 + i, y * env, 0);
            }
        }
        var wet = b.Process(new Reverb(size: 0.5, damp: 0.5, preDelay: 0.005, gain: 0.02));
        wet.MixInto(b, 0.3);
        FadeTail(b, 0.1);
        return b;
    }

    /// <summary>Car hits car: a dull thump, metal panels ringing and a short rattle.</summary>
    public static Buf CrashCar()
    {
        var rng = new Rng(Rng.SeedOf("crash-car"));
        var b = Buf.Seconds(1.0);
        Thump(b, rng, 0, 95, 48, 0.12, 0.9);
        Smack(b, rng, 0, 3200, 0.03, 0.8);
        // Mostly non-integer ratios, so the partials do not fuse into one musical note and the
        // result sounds like struck metal.
        double[] ratios = [1, 2.32, 4.25, 6.63, 9.38, 12.1];
        foreach (double basis in new[] { 380.0, 517.0 })
            for (int k = 0; k < ratios.Length; k++)
            {
                double hz = basis * ratios[k] * rng.Range(0.98, 1.02);
                // Higher modes start 2 ms later each, and are shorter and quieter: k = 0 has a
                // decay of 0.16 s and gain 0.45, k = 5 about 0.046 s and 0.11.
                Mode(b, 0.002 * k, hz, 0.16 / (1 + 0.5 * k), 0.45 / (1 + 0.6 * k));
            }
        Rattle(b, rng, 0.02, 0.4, 14, 2500, 0.25);
        // Saturate scales by the peak of the whole mix, so it has to follow the last layer; a
        // layer added later would escape both the scaling and the clipping.
        Saturate(b, 1.6);
        FadeTail(b, 0.2);
        return b;
    }

    /// <summary>Car hits a wall or building: a heavy low thud, crunch and falling debris.</summary>
    public static Buf CrashWall()
    {
        var rng = new Rng(Rng.SeedOf("crash-wall"));
        var b = Buf.Seconds(0.95);
        Thump(b, rng, 0, 72, 36, 0.2, 1.2);
        Smack(b, rng, 0, 1800, 0.07, 1.0);
        Mode(b, 0, 142, 0.12, 0.5);
        Mode(b, 0.001, 311, 0.08, 0.3);
        Mode(b, 0.002, 683, 0.05, 0.15);
        Rattle(b, rng, 0.0, 0.25, 40, 1400, 0.45);
        Rattle(b, rng, 0.08, 0.6, 18, 3200, 0.2);
        Saturate(b, 1.8);
        FadeTail(b, 0.2);
        return b;
    }

    /// <summary>Result fanfare: a brass triplet pickup into a held C major chord, timpani and cymbal.</summary>
    public static Buf Fanfare()
    {
        var rng = new Rng(Rng.SeedOf("fanfare"));
        var b = Buf.Seconds(2.9);
        var brass = new Brass(rng);
        // Length in seconds of one triplet step. The held chord starts at 6 × 0.15 = 0.9 s and
        // lasts 1.25 s, to 2.15 s, leaving 0.75 s of the buffer for release and reverb.
        const double tr = 0.15;
        (string Note, double At, double Len, double Vel)[] top =
        [
            ("G4", 0, tr * 0.85, 0.8), ("C5", tr, tr * 0.85, 0.85), ("E5", 2 * tr, tr * 0.85, 0.9),
            ("G5", 3 * tr, 2 * tr * 0.9, 1.0), ("E5", 5 * tr, tr * 0.8, 0.85), ("G5", 6 * tr, 1.25, 1.0),
        ];
        foreach (var (note, at, len, vel) in top) brass.Play(b, at, len, Score.Midi(note), vel, 0);
        foreach (var (note, pan) in new[] { ("C4", -0.5), ("E4", 0.4), ("G4", -0.2), ("C5", 0.25) })
            brass.Play(b, 6 * tr, 1.25, Score.Midi(note), 0.7, pan);
        foreach (var (note, pan) in new[] { ("C3", 0.0), ("G3", 0.2) })
            brass.Play(b, 3 * tr, 2 * tr * 0.9, Score.Midi(note), 0.55, pan);

        var kit = new Drums(rng);
        kit.Tom(b, 3 * tr, 0.6, 73, -0.2);
        kit.Tom(b, 6 * tr, 0.9, 65, -0.2);
        kit.Crash(b, 6 * tr, 0.22, 0.3);
        var bell = new Bell(rng, ratio: 4, index: 1.5, decay: 0.5);
        string[] sparkle = ["C6", "E6", "G6", "C7"];
        // The bells enter 50 ms after the chord, 60 ms apart, alternating between the two sides.
        for (int k = 0; k < sparkle.Length; k++) bell.Play(b, 6 * tr + 0.05 + k * 0.06, 0.1, Score.Midi(sparkle[k]), 0.3, k % 2 == 0 ? -0.4 : 0.4);

        var wet = b.Process(new Reverb(size: 0.8, damp: 0.35, preDelay: 0.02, gain: 0.03));
        wet.MixInto(b, 0.5);
        FadeTail(b, 0.35);
        return b;
    }

    /// <summary>
    /// The low body of an impact: a sine gliding from fromHz to toHz, with some noise low-passed at
    /// 400 Hz. With 95 and 48 Hz, the glide has reached about 65 Hz after 25 ms.
    /// </summary>
    private static void Thump(Buf b, Rng rng, double t0, double fromHz, double toHz, double tau, double gain)
    {
        var o = new Osc(0);
        var lp = new OnePole(400);
        long s0 = Buf.ToSamples(t0);
        // Six decay times long. For CrashWall that is 1.2 s against a 0.95 s buffer, so the loop
        // relies on AddPan coping with positions past the end.
        int n = Buf.ToSamples(tau * 6);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Buf.Rate;
            double hz = toHz + (fromHz - toHz) * Math.Exp(-t / 0.025);
            double y = o.Sine(hz) + lp.Lp(rng.Bipolar()) * 0.4;
            b.AddPan(s0 + i, y * Env.Perc(t, 0.0008, tau) * gain, 0);
        }
    }

    /// <summary>The broadband impact itself: low-passed noise with a fast decay.</summary>
    private static void Smack(Buf b, Rng rng, double t0, double hz, double tau, double gain)
    {
        var lp = new Svf(hz, 0.8);
        long s0 = Buf.ToSamples(t0);
        int n = Buf.ToSamples(tau * 7);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Buf.Rate;
            b.AddPan(s0 + i, lp.Lp(rng.Bipolar()) * Env.Perc(t, 0.0005, tau) * gain * 1.5, 0);
        }
    }

    /// <summary>One ringing mode of a struck panel: a decaying sine.</summary>
    private static void Mode(Buf b, double t0, double hz, double tau, double gain)
    {
        var o = new Osc(0);
        long s0 = Buf.ToSamples(t0);
        int n = Buf.ToSamples(tau * 7);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Buf.Rate;
            b.AddPan(s0 + i, o.Sine(hz) * Env.Perc(t, 0.0005, tau) * gain, 0);
        }
    }

    /// <summary>Loose bits: short band-passed noise grains, thinning out over time.</summary>
    private static void Rattle(Buf b, Rng rng, double from, double to, int grains, double hz, double gain)
    {
        for (int g = 0; g < grains; g++)
        {
            double x = rng.Unit();
            // Squaring x crowds the grains towards the start: with the range 0.02 to 0.4, x = 0.5
            // lands at 0.115 s and not at the middle, 0.21 s.
            double t0 = from + (to - from) * x * x;
            // The level falls in a straight line to a fifth at the end of the range, then varies
            // at random per grain.
            double amp = gain * (1 - (t0 - from) / (to - from) * 0.8) * rng.Range(0.4, 1.0);
            var bp = new Svf(hz * rng.Range(0.7, 1.5), 2.5);
            long s0 = Buf.ToSamples(t0);
            // 20 ms is five times the grain's 4 ms decay.
            int n = Buf.ToSamples(0.02);
            for (int i = 0; i < n; i++)
            {
                double t = (double)i / Buf.Rate;
                b.AddPan(s0 + i, bp.Bp(rng.Bipolar()) * Env.Perc(t, 0.0003, 0.004) * amp * 3, 0);
            }
        }
    }

    /// <summary>Soft clipping after scaling the peak to 1, so the drive means the same for any level.</summary>
    private static void Saturate(Buf b, double drive)
    {
        // The floor of 1e-9 avoids dividing by zero on a silent buffer.
        b.Scale(1 / Math.Max(1e-9, b.Peak()));
        // Dividing by tanh(drive) keeps the peak at 1 while quieter samples rise: at a drive of
        // 1.6, a sample of 0.5 becomes about 0.72.
        double norm = Math.Tanh(drive);
        for (int i = 0; i < b.Length; i++)
        {
            b.L[i] = (float)(Math.Tanh(drive * b.L[i]) / norm);
            b.R[i] = (float)(Math.Tanh(drive * b.R[i]) / norm);
        }
    }

    /// <summary>A one-shot must end in silence, not mid-wave.</summary>
    public static void FadeTail(Buf b, double seconds)
    {
        // Limited to the buffer length, so a fade longer than the clip covers all of it and the
        // index below stays at or above 0.
        int n = Math.Min(b.Length, Buf.ToSamples(seconds));
        for (int k = 0; k < n; k++)
        {
            int i = b.Length - n + k;
            // Position and length are both in samples here, where Click passes seconds; the two
            // only have to share a unit.
            double g = Env.FadeOut(k, 0, n);
            b.L[i] = (float)(b.L[i] * g);
            b.R[i] = (float)(b.R[i] * g);
        }
    }
}
