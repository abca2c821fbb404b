namespace CheckpointRush.SoundSynth.Dsp;

/// <summary>
/// Trapezoidal state-variable filter: stays stable while its cutoff sweeps every sample,
/// which the plucks and the brass need.
/// </summary>
public sealed class Svf
{
    private double _ic1, _ic2, _a1, _a2, _a3, _k;
    public double Low, Band, High;

    public Svf(double hz, double q) => Set(hz, q);

    public void Set(double hz, double q)
    {
        double g = Math.Tan(Math.PI * Math.Clamp(hz, 10, Buf.Rate * 0.45) / Buf.Rate);
        _k = 1 / q;
        _a1 = 1 / (1 + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    public void Run(double x)
    {
        double v3 = x - _ic2;
        double v1 = _a1 * _ic1 + _a2 * v3;
        double v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        Low = v2;
        Band = v1;
        High = x - _k * v1 - v2;
    }

    public double Lp(double x) { Run(x); return Low; }
    public double Bp(double x) { Run(x); return Band; }
    public double Hp(double x) { Run(x); return High; }
}

/// <summary>One-pole low-pass, used for damping inside echoes and for smoothing.</summary>
public struct OnePole
{
    private double _a;
    public double Z;

    public OnePole(double hz) { _a = 0; Z = 0; Set(hz); }

    public void Set(double hz) => _a = 1 - Math.Exp(-2 * Math.PI * hz / Buf.Rate);

    public double Lp(double x) => Z += _a * (x - Z);

    public double Hp(double x) => x - Lp(x);
}

/// <summary>Removes DC so offsets from asymmetric waveforms never reach the file.</summary>
public struct DcBlock
{
    private double _x1, _y1;

    public double Run(double x)
    {
        double y = x - _x1 + 0.9975 * _y1;
        _x1 = x;
        _y1 = y;
        return y;
    }
}
