/*
 * Adds echo and reverb to a stereo signal, chains such processes, and limits peaks. Echo, Reverb
 * and Chain handle one sample pair per Process call and rely on delay lines and filter state kept
 * between calls, so samples must come in time order and an instance carries its tail into whatever
 * it is fed next. Buf.Process drives them, and for a loop it runs the signal through beforehand so
 * that state has built up. Limiter works on a whole Buf in place instead, since it must know of a
 * peak before reaching it.
 */
namespace CheckpointRush.SoundSynth.Dsp;

/// <summary>Stereo echo; with ping-pong on, the repeats alternate between the sides.</summary>
public sealed class Echo : IStereoProcess
{
    private readonly float[] _l, _r;
    private int _pos;
    private readonly double _feedback, _wet;
    private readonly bool _pingPong;
    private OnePole _dampL, _dampR;

    public Echo(double seconds, double feedback, double wet, bool pingPong = true, double dampHz = 3500)
    {
        // A time that rounds to zero still gets one slot, because Process indexes the line before
        // it tests for the wrap.
        int n = Math.Max(1, Buf.ToSamples(seconds));
        _l = new float[n];
        _r = new float[n];
        _feedback = feedback;
        _wet = wet;
        _pingPong = pingPong;
        _dampL = new OnePole(dampHz);
        _dampR = new OnePole(dampHz);
    }

    public void Process(double inL, double inR, out double outL, out double outR)
    {
        // Reading before the write below makes the delay the full line length, as the slot still
        // holds what was stored that many samples ago.
        double dl = _l[_pos], dr = _r[_pos];
        if (_pingPong)
        {
            // Input enters only the left line, and each line feeds the other. With feedback 0.5
            // and damping ignored, a click of 1 on both sides returns left after n samples at 1,
            // right after 2n at 0.5 and left after 3n at 0.25, all scaled by wet.
            double mono = (inL + inR) * 0.5;
            _l[_pos] = (float)(mono + _dampR.Lp(dr) * _feedback);
            _r[_pos] = (float)(_dampL.Lp(dl) * _feedback);
        }
        else
        {
            _l[_pos] = (float)(inL + _dampL.Lp(dl) * _feedback);
            _r[_pos] = (float)(inR + _dampR.Lp(dr) * _feedback);
        }
        if (++_pos == _l.Length) _pos = 0;
        outL = inL + dl * _wet;
        outR = inR + dr * _wet;
    }
}

/// <summary>
/// Small plate-like reverb: a pre-delay, eight damped feedback combs in parallel and four
/// all-passes in series per side. Delay lengths are primes, offset between the sides for width.
/// Output is wet only; mix it in through a send.
/// </summary>
public sealed class Reverb : IStereoProcess
{
    private static readonly int[] CombLengths = [1123, 1201, 1289, 1361, 1433, 1511, 1579, 1657];
    private static readonly int[] PassLengths = [557, 443, 347, 227];
    private const int Spread = 29;

    private readonly Comb[] _combL, _combR;
    private readonly Pass[] _passL, _passR;
    private readonly float[] _pre;
    private int _prePos;
    private readonly double _gain;

    /// <summary>
    /// The size argument is the comb feedback, not a delay length: it sets how long the tail lasts
    /// and must stay below 1 for the tail to die away.
    /// </summary>
    public Reverb(double size = 0.84, double damp = 0.35, double preDelay = 0.02, double gain = 0.03)
    {
        _combL = CombLengths.Select(n => new Comb(n, size, damp)).ToArray();
        _combR = CombLengths.Select(n => new Comb(n + Spread, size, damp)).ToArray();
        _passL = PassLengths.Select(n => new Pass(n)).ToArray();
        _passR = PassLengths.Select(n => new Pass(n + Spread)).ToArray();
        _pre = new float[Math.Max(1, Buf.ToSamples(preDelay))];
        _gain = gain;
    }

    public void Process(double inL, double inR, out double outL, out double outR)
    {
        // Both sides share this mono pre-delay, so their difference comes only from the Spread in
        // the later delays. At the defaults the left side first sounds after 882 + 1123 = 2005
        // samples, about 45 ms, and the right 29 samples later.
        double x = _pre[_prePos];
        _pre[_prePos] = (float)((inL + inR) * _gain);
        if (++_prePos == _pre.Length) _prePos = 0;

        double l = 0, r = 0;
        for (int i = 0; i < _combL.Length; i++)
        {
            l += _combL[i].Run(x);
            r += _combR[i].Run(x);
        }
        for (int i = 0; i < _passL.Length; i++)
        {
            l = _passL[i].Run(l);
            r = _passR[i].Run(r);
        }
        outL = l;
        outR = r;
    }

    private sealed class Comb(int n, double feedback, double damp)
    {
        private readonly float[] _buf = new float[n];
        private int _pos;
        private double _store;

        public double Run(double x)
        {
            double y = _buf[_pos];
            // Low-passing inside the loop makes highs fade faster than lows on each trip. A steady
            // level passes unchanged, so its loss per trip is set by feedback alone.
            _store = y * (1 - damp) + _store * damp;
            _buf[_pos] = (float)(x + _store * feedback);
            if (++_pos == _buf.Length) _pos = 0;
            return y;
        }
    }

    private sealed class Pass(int n)
    {
        private readonly float[] _buf = new float[n];
        private int _pos;

        public double Run(double x)
        {
            double b = _buf[_pos];
            // A click of 1 comes out as -1 at once, then as 1, 0.5, 0.25 and so on, n samples
            // apart.
            _buf[_pos] = (float)(x + b * 0.5);
            if (++_pos == _buf.Length) _pos = 0;
            return b - x;
        }
    }
}

/// <summary>
/// Look-ahead peak limiter on a whole buffer. The gain needed at each sample is ramped in
/// ahead of the peak and eased out after it, so peaks stay under the ceiling without
/// distortion. For loops both passes run round the buffer twice to settle across the seam.
/// </summary>
public static class Limiter
{
    public static double Apply(Buf b, double ceiling, double attackSec = 0.003, double releaseSec = 0.12)
    {
        int n = b.Length;
        var need = new double[n];
        for (int i = 0; i < n; i++)
        {
            // The louder side sets one gain for both, which keeps the stereo balance while
            // limiting.
            double p = Math.Max(Math.Abs(b.L[i]), Math.Abs(b.R[i]));
            need[i] = p > ceiling ? ceiling / p : 1;
        }

        int attack = Math.Max(1, Buf.ToSamples(attackSec));
        double step = 1.0 / attack;
        var g = new double[n];
        int laps = b.Loop ? 2 : 1;

        double cur = 1;
        // Going backwards, the gain may climb by only one step per sample, which played forwards
        // is a straight ramp down into the peak. The default attack is 132 samples, so a peak
        // needing gain 0.5 starts its ramp 66 samples early. On a loop the second lap overwrites
        // the first, carrying the ramp for an early peak back across the seam.
        for (int k = laps * n - 1; k >= 0; k--)
        {
            int i = k % n;
            cur = Math.Min(need[i], cur + step);
            g[i] = cur;
        }
        double rel = 1 - Math.Exp(-1 / (releaseSec * Buf.Rate));
        double h = 1;
        double minGain = 1;
        var final = new double[n];
        for (int k = 0; k < laps * n; k++)
        {
            int i = k % n;
            // Gain drops to g at once but recovers gradually towards 1. It never exceeds g, which
            // never exceeds need, so the ceiling still holds after smoothing.
            h = Math.Min(g[i], h + (1 - h) * rel);
            final[i] = h;
        }
        for (int i = 0; i < n; i++)
        {
            b.L[i] = (float)(b.L[i] * final[i]);
            b.R[i] = (float)(b.R[i] * final[i]);
            minGain = Math.Min(minGain, final[i]);
        }
        // The smallest gain applied, or 1 when nothing was limited or the buffer is empty.
        return minGain;
    }
}

/// <summary>Runs processes one after another.</summary>
public sealed class Chain(params IStereoProcess[] stages) : IStereoProcess
{
    public void Process(double inL, double inR, out double outL, out double outR)
    {
        outL = inL;
        outR = inR;
        // The inputs are passed by value, so a stage can overwrite outL and outR while still
        // reading its own input. With no stages the signal passes through unchanged.
        foreach (var s in stages) s.Process(outL, outR, out outL, out outR);
    }
}
