/*
 * Renders pitched notes by direct synthesis, one call of Play per note. Each Play builds its own
 * oscillators and filter, turns seconds into a start sample and a length with Start and Count,
 * then computes sample by sample and adds the result to the buffer, so overlapping notes sum.
 * Nothing about a note is kept in the instrument afterwards, and one instance can play chords and
 * overlapping notes. What does carry over is the random generator: where a voice draws phases from
 * it, the order of Play calls decides which note gets which phase.
 */
using CheckpointRush.SoundSynth.Dsp;

namespace CheckpointRush.SoundSynth.Music;

/// <summary>A pitched voice. Each note is rendered on its own and added into the buffer.</summary>
public abstract class Instrument(Rng rng)
{
    /// <summary>
    /// Drawn from inside Play, mostly for start phases. An extra draw in one voice shifts the
    /// values that later draws from the same generator receive.
    /// </summary>
    protected readonly Rng Rng = rng;

    /// <summary>Plays a note starting at <paramref name="t0"/> seconds, held <paramref name="hold"/> seconds.</summary>
    public abstract void Play(Buf b, double t0, double hold, double midi, double vel, double pan);

    /// <summary>
    /// Rounds to the nearest sample instead of truncating. A jittered note near time zero can give
    /// a negative index, which Play passes on to the buffer as it is.
    /// </summary>
    protected static long Start(double t0) => (long)Math.Round(t0 * Buf.Rate);

    protected static int Count(double seconds) => Buf.ToSamples(seconds);

    /// <summary>
    /// Returns a factor to multiply a frequency by, not an offset. It is exactly 1 until delay, and
    /// the sine then starts from zero, so the pitch leaves the plain note without a jump. The depth
    /// grows over 0.3 s: with delay 0.22 and 14 cents, at t = 0.37 it is 0.15 / 0.3 * 14 = 7 cents.
    /// </summary>
    protected static double Vibrato(double t, double delay, double rate, double cents)
    {
        if (t < delay) return 1;
        double depth = Math.Min(1, (t - delay) / 0.3) * cents;
        return Pitch.Cents(depth * Math.Sin(2 * Math.PI * rate * (t - delay)));
    }
}

/// <summary>Warm pad: three detuned saws spread across the sides, low-passed, slow swell.</summary>
public sealed class Pad(Rng rng, double cutoff = 1500, double attack = 0.45, double release = 1.1) : Instrument(rng)
{
    public override void Play(Buf b, double t0, double hold, double midi, double vel, double pan)
    {
        double f = Pitch.Hz(midi);
        // Random start phases keep the three saws, and the stacked notes of a chord, from all
        // beginning at the same point of their cycle.
        var o0 = new Osc(Rng.Unit());
        var o1 = new Osc(Rng.Unit());
        var o2 = new Osc(Rng.Unit());
        var fl = new Svf(cutoff, 0.7);
        var fr = new Svf(cutoff, 0.7);
        double lfoPhase = Rng.Unit();
        var (gl, gr) = Buf.PanGains(pan);
        long s0 = Start(t0);
        // The envelope still sounds after hold, so the loop must also cover the release; stopping
        // at hold would cut the note off.
        int n = Count(hold + release);
        double up = Pitch.Cents(8), down = Pitch.Cents(-8);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Buf.Rate;
            double env = Env.Adsr(t, hold, attack, 0.8, 0.8, release) * vel;
            // The filter is retuned every 32 samples, starting with sample 0, to spare the cost of
            // doing it per sample. The 0.25 Hz sine moves the cutoff by 18 percent, so 1500 Hz
            // drifts between 1230 and 1770 over four seconds.
            if ((i & 31) == 0)
            {
                double c = cutoff * (1 + 0.18 * Math.Sin(2 * Math.PI * (0.25 * t + lfoPhase)));
                fl.Set(c, 0.7);
                fr.Set(c, 0.7);
            }
            // Each saw is read once per sample and reused for both sides. The flat one leans left
            // and the sharp one right, with mirrored weights that add up to 1.25 on each side, so
            // the pad is wide but balanced.
            double a = o0.Saw(f * down), m = o1.Saw(f), c2 = o2.Saw(f * up);
            double l = fl.Lp(a * 0.6 + m * 0.45 + c2 * 0.2);
            double r = fr.Lp(c2 * 0.6 + m * 0.45 + a * 0.2);
            b.Add(s0 + i, l * env * gl, r * env * gr);
        }
    }
}

/// <summary>Electric-piano-like FM voice: the bright attack mellows as the index decays.</summary>
public sealed class Keys(Rng rng) : Instrument(rng)
{
    public override void Play(Buf b, double t0, double hold, double midi, double vel, double pan)
    {
        double f = Pitch.Hz(midi);
        var car = new Osc(0);
        var mod = new Osc(0);
        var tine = new Osc(0);
        var (gl, gr) = Buf.PanGains(pan);
        long s0 = Start(t0);
        const double release = 0.35;
        int n = Count(hold + release);
        double tremPhase = Rng.Unit();
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Buf.Rate;
            // The index starts at 1.85 * vel and settles towards 0.25 * vel, so harder notes are
            // brighter as well as louder.
            double index = vel * (1.6 * Math.Exp(-t / 0.35) + 0.25);
            // Dividing by 2 pi turns an index in radians into cycles. The second term, at 14 times
            // the note, has a time constant of 15 ms and only colours the strike.
            double pm = index * mod.Sine(f) / (2 * Math.PI) + 0.35 * Math.Exp(-t / 0.015) * tine.Sine(f * 14) / (2 * Math.PI);
            double y = car.SinePm(f, pm);
            // Perc is given no hold time, so the second factor does the release: 1 until hold,
            // then a straight line to 0 over 0.35 s, which is 0.5 at hold + 0.175. Math.Max stops
            // it going negative if rounding adds a sample at the end.
            double env = Env.Perc(t, 0.002, 1.3) * (t < hold ? 1 : Math.Max(0, 1 - (t - hold) / release));
            // Applied with opposite signs to the two sides, so the sound sways between them with
            // gains from 0.88 to 1.12 instead of pulsing in level.
            double trem = 0.12 * Math.Sin(2 * Math.PI * (4.2 * t + tremPhase));
            double v = y * env * vel;
            b.Add(s0 + i, v * gl * (1 + trem), v * gr * (1 - trem));
        }
    }
}

/// <summary>Bass: a sine body under a plucked, low-passed saw.</summary>
public sealed class Bass(Rng rng, double bite = 900, double sawMix = 0.5) : Instrument(rng)
{
    public override void Play(Buf b, double t0, double hold, double midi, double vel, double pan)
    {
        double f = Pitch.Hz(midi);
        var sub = new Osc(0);
        var saw = new Osc(Rng.Unit());
        var flt = new Svf(400, 1.1);
        long s0 = Start(t0);
        const double release = 0.07;
        int n = Count(hold + release);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Buf.Rate;
            // Sample 0 passes this test, so the 400 Hz given to the constructor is replaced before
            // any sound goes through. With bite 900 and vel 1 the cutoff falls from 1060 Hz
            // towards 160 and is near 491 after 0.12 s.
            if ((i & 15) == 0) flt.Set(160 + bite * vel * Math.Exp(-t / 0.12), 1.1);
            // Only the saw is filtered. The sine bypasses the filter and keeps the low end steady
            // while the cutoff closes.
            double y = sub.Sine(f) * 0.75 + flt.Lp(saw.Saw(f)) * sawMix;
            double env = Env.Adsr(t, hold, 0.004, 0.3, 0.7, release) * vel;
            b.AddPan(s0 + i, y * env, pan);
        }
    }
}

/// <summary>Soft lead: narrow pulse plus triangle, gentle vibrato.</summary>
public sealed class SoftLead(Rng rng) : Instrument(rng)
{
    public override void Play(Buf b, double t0, double hold, double midi, double vel, double pan)
    {
        double f = Pitch.Hz(midi);
        var p = new Osc(0);
        var tri = new Osc(0.25);
        // The cutoff stays fixed for the whole note, so the loop has no retuning step.
        var flt = new Svf(2600, 0.8);
        long s0 = Start(t0);
        const double release = 0.2;
        int n = Count(hold + release);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Buf.Rate;
            // Both oscillators get the same wobbling frequency; separate values would make them
            // drift apart and beat.
            double hz = f * Vibrato(t, 0.22, 5.3, 14);
            double y = flt.Lp(p.Square(hz, 0.32) * 0.35 + tri.Triangle(hz) * 0.8);
            double env = Env.Adsr(t, hold, 0.018, 0.3, 0.72, release) * vel;
            b.AddPan(s0 + i, y * env, pan);
        }
    }
}

/// <summary>Bright lead for the race: two detuned saws and a sub square, filter opens on each note.</summary>
public sealed class SawLead(Rng rng) : Instrument(rng)
{
    public override void Play(Buf b, double t0, double hold, double midi, double vel, double pan)
    {
        double f = Pitch.Hz(midi);
        var a = new Osc(Rng.Unit());
        var c = new Osc(Rng.Unit());
        var sub = new Osc(0);
        var flt = new Svf(2000, 1.3);
        long s0 = Start(t0);
        const double release = 0.14;
        int n = Count(hold + release);
        double up = Pitch.Cents(7), down = Pitch.Cents(-7);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Buf.Rate;
            // The sweep runs from 4500 Hz down towards 1300 and does not depend on vel, so soft
            // notes are as bright as loud ones.
            if ((i & 15) == 0) flt.Set(1300 + 3200 * Math.Exp(-t / 0.22), 1.3);
            double hz = f * Vibrato(t, 0.25, 5.8, 18);
            // The square runs at half the frequency, one octave below, and follows the same
            // vibrato as the saws.
            double y = flt.Lp(a.Saw(hz * up) * 0.5 + c.Saw(hz * down) * 0.5 + sub.Square(hz * 0.5) * 0.25);
            double env = Env.Adsr(t, hold, 0.008, 0.25, 0.78, release) * vel;
            b.AddPan(s0 + i, y * env, pan);
        }
    }
}

/// <summary>Pluck for arpeggios: the filter snaps shut right after the attack.</summary>
public sealed class Pluck(Rng rng, double brightness = 4500, double decay = 0.22) : Instrument(rng)
{
    public override void Play(Buf b, double t0, double hold, double midi, double vel, double pan)
    {
        double f = Pitch.Hz(midi);
        var s = new Osc(Rng.Unit());
        var q = new Osc(Rng.Unit());
        var flt = new Svf(brightness, 1.8);
        long s0 = Start(t0);
        const double release = 0.06;
        int n = Count(hold + release + decay);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Buf.Rate;
            // The cutoff drops with a 60 ms time constant, so it is updated every 8 samples, more
            // often than in the slower voices, to keep the steps small. At the default brightness
            // and vel 1 it goes from 4950 Hz towards 450.
            if ((i & 7) == 0) flt.Set(450 + brightness * vel * Math.Exp(-t / 0.06), 1.8);
            double y = flt.Lp(s.Saw(f) * 0.6 + q.Square(f, 0.5) * 0.3);
            // Perc shapes the strike and the second factor closes the note within 60 ms after
            // hold, however long decay is.
            double env = Env.Perc(t, 0.001, decay) * (t < hold ? 1 : Math.Max(0, 1 - (t - hold) / release)) * vel;
            b.AddPan(s0 + i, y * env, pan);
        }
    }
}

/// <summary>Bell: FM with an integer ratio (a glockenspiel) or a non-integer one (a chime).</summary>
public sealed class Bell(Rng rng, double ratio = 4, double index = 2.2, double decay = 0.7) : Instrument(rng)
{
    public override void Play(Buf b, double t0, double hold, double midi, double vel, double pan)
    {
        double f = Pitch.Hz(midi);
        var car = new Osc(0);
        var mod = new Osc(0);
        var hi = new Osc(0);
        long s0 = Start(t0);
        // The bell rings for at least five times decay, 3.5 s by default, so a short hold does not
        // damp it.
        int n = Count(Math.Max(hold, decay * 5));
        // Keep the FM sidebands (about index + 1 of them each side) under 18 kHz: no aliasing on high notes.
        double topIndex = Math.Clamp((18000 - f) / (f * ratio) - 1, 0, index);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Buf.Rate;
            // With ratio 4, a 3000 Hz note is limited to 15000 / 12000 - 1 = 0.25, and from 3600
            // Hz up the limit is 0 and the carrier is unmodulated. Math.Clamp throws if its upper
            // bound is below 0, so index must not be negative.
            double ix = topIndex * Math.Exp(-t / (decay * 0.4));
            double y = car.SinePm(f, ix * mod.Sine(f * ratio) / (2 * Math.PI));
            y += 0.25 * hi.Sine(f * 2.76) * Math.Exp(-t / (decay * 0.3));
            // The fade takes its end from n, the length really rendered, and brings the last 50 ms
            // to silence so that the ring does not stop with a click.
            double env = Env.Perc(t, 0.0015, decay) * Env.FadeOut(t, n / (double)Buf.Rate - 0.05, 0.05) * vel;
            b.AddPan(s0 + i, y * env, pan);
        }
    }
}

/// <summary>Brass: detuned saws whose filter swells open at the start of each note.</summary>
public sealed class Brass(Rng rng) : Instrument(rng)
{
    public override void Play(Buf b, double t0, double hold, double midi, double vel, double pan)
    {
        double f = Pitch.Hz(midi);
        var o = new[] { new Osc(Rng.Unit()), new Osc(Rng.Unit()), new Osc(Rng.Unit()) };
        // Matched by position with the oscillators in o; both need three entries for the loop
        // below.
        double[] det = [Pitch.Cents(-6), 1, Pitch.Cents(6)];
        var flt = new Svf(800, 0.9);
        long s0 = Start(t0);
        const double release = 0.3;
        int n = Count(hold + release);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Buf.Rate;
            if ((i & 15) == 0)
            {
                // A rise with a 45 ms time constant times a slow fall from 1 to 0.65. At vel 1 the
                // cutoff starts at 350 Hz, swells, then settles near 350 + 3000 * 0.65 = 2300 Hz.
                double open = (1 - Math.Exp(-t / 0.045)) * (0.65 + 0.35 * Math.Exp(-t / 0.25));
                flt.Set(350 + 3000 * open * vel, 0.9);
            }
            double hz = f * Vibrato(t, 0.3, 5.2, 10);
            double y = 0;
            for (int k = 0; k < 3; k++) y += o[k].Saw(hz * det[k]);
            y = flt.Lp(y / 3);
            double env = Env.Adsr(t, hold, 0.03, 0.2, 0.8, release) * vel;
            b.AddPan(s0 + i, y * env, pan);
        }
    }
}
