namespace CheckpointRush.SoundSynth.Dsp;

/// <summary>SplitMix64: small, fast and the same on every machine, so renders repeat exactly.</summary>
public sealed class Rng
{
    private ulong _state;

    public Rng(ulong seed) => _state = seed;

    /// <summary>A seed from a name; string.GetHashCode differs per process, so it cannot be used.</summary>
    public static ulong SeedOf(string name)
    {
        ulong h = 14695981039346656037UL;
        foreach (char c in name)
        {
            h ^= c;
            h *= 1099511628211UL;
        }
        return h;
    }

    public ulong Next()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Unit() => (Next() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Uniform in [-1, 1).</summary>
    public double Bipolar() => Unit() * 2.0 - 1.0;

    public double Range(double lo, double hi) => lo + (hi - lo) * Unit();
}
