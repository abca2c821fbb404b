using CheckpointRush.SoundSynth.Dsp;

namespace CheckpointRush.SoundSynth.Clips;

/// <summary>
/// The car's engine loop. The game plays it from pitch 0.1 at a standstill to about 2 at top
/// speed, so it is built as a four-cylinder engine at mid revs: firing pulses at 90 Hz through
/// exhaust resonances, a crank hum at 45 Hz with its harmonics, and a little intake hiss.
/// Everything repeats exactly over the loop: a whole number of crank turns and firings, noise
/// drawn once for the loop, filters run round the loop before the kept pass.
/// </summary>
public static class Engine
{
    public const double CrankHz = 45;           // firing at 90 Hz: two firings per crank turn
    public const int FiringPeriod = 490;        // 44100 / 90
    public const int Firings = 144;             // 1.6 s
    public const int Length = FiringPeriod * Firings;

    public static Buf Render()
    {
        var rng = new Rng(Rng.SeedOf("engine"));
        var pulses = new Buf(Length, loop: true);
        double[] cylinder = [1.0, 0.84, 0.95, 0.78];
        for (int k = 0; k < Firings; k++)
        {
            // Half a period in, so the loop point falls between two firings.
            long at = (long)k * FiringPeriod + FiringPeriod / 2 + (long)Math.Round(rng.Range(-5, 5));
            double gain = cylinder[k % 4] * rng.Range(0.93, 1.07);
            int n = Buf.ToSamples(0.02);
            for (int i = 0; i < n; i++)
            {
                double t = (double)i / Buf.Rate;
                double shape = Math.Exp(-t / 0.0012) * (1 - Math.Exp(-t / 0.00025));
                double burst = rng.Bipolar() * Math.Exp(-t / 0.004) * 0.35;
                pulses.AddPan(at + i, (shape * 2.2 + burst) * gain, 0);
            }
        }
        var exhaust = pulses.Process(new Exhaust(), warmLaps: 2);

        var noise = new Buf(Length, loop: true);
        for (int i = 0; i < Length; i++)
        {
            double phase = (i % FiringPeriod) / (double)FiringPeriod;
            double pump = 0.55 + 0.45 * Math.Exp(-phase * 6);
            noise.AddPan(i, rng.Bipolar() * pump, 0);
        }
        var hiss = noise.Process(new Hiss(), warmLaps: 2);

        var outBuf = new Buf(Length, loop: true);
        int harmonics = 120;
        var amps = new double[harmonics + 1];
        var phases = new double[harmonics + 1];
        for (int h = 1; h <= harmonics; h++)
        {
            // Even harmonics of the crank are the firing rate and its overtones; odd ones come
            // from uneven cylinders and give the rumble.
            double basis = h % 2 == 0 ? 1.0 : 0.35;
            amps[h] = basis / Math.Pow(h, 0.95) * (h * CrankHz < 6000 ? 1 : 0.3) * rng.Range(0.7, 1.0);
            phases[h] = rng.Unit();
        }
        for (int i = 0; i < Length; i++)
        {
            double t = (double)i / Buf.Rate;
            double hum = 0;
            for (int h = 1; h <= harmonics; h++) hum += amps[h] * Math.Sin(2 * Math.PI * (h * CrankHz * t + phases[h]));
            double y = exhaust.L[i] * 0.75 + hum * 0.22 + hiss.L[i] * 0.12;
            outBuf.AddPan(i, Math.Tanh(1.3 * y), 0);
        }
        return outBuf.Process(new HighPass(), warmLaps: 2);
    }

    /// <summary>Exhaust pipe resonances plus the low body of each pulse.</summary>
    private sealed class Exhaust : IStereoProcess
    {
        private readonly (Svf F, double Gain)[] _bank =
        [
            (new Svf(180, 2.5), 1.0), (new Svf(430, 3.0), 0.7), (new Svf(1150, 4.0), 0.35), (new Svf(2600, 3.0), 0.15),
        ];
        private readonly Svf _body = new(260, 0.7);

        public void Process(double inL, double inR, out double outL, out double outR)
        {
            double y = _body.Lp(inL) * 1.1;
            foreach (var (f, g) in _bank) y += f.Bp(inL) * g;
            outL = outR = y;
        }
    }

    private sealed class Hiss : IStereoProcess
    {
        private readonly Svf _bp = new(3200, 0.8);

        public void Process(double inL, double inR, out double outL, out double outR) => outL = outR = _bp.Bp(inL);
    }

    private sealed class HighPass : IStereoProcess
    {
        private readonly Svf _hp = new(28, 0.7);

        public void Process(double inL, double inR, out double outL, out double outR) => outL = outR = _hp.Hp(inL);
    }
}
