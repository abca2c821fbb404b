namespace CheckpointRush.Engine.Rendering;

/// <summary>Smooth 1D gradient noise in [-1, 1], the same for the same input on every run.</summary>
internal static class Noise
{
    public static float Gradient(float x, int seed)
    {
        int i = (int)MathF.Floor(x);
        float f = x - i;
        float g0 = Slope(i, seed), g1 = Slope(i + 1, seed);
        float u = f * f * f * (f * (f * 6f - 15f) + 10f);
        // Each lattice point's line, blended; the factor keeps the result within [-1, 1].
        return (g0 * f + (g1 * (f - 1f) - g0 * f) * u) * 2f;
    }

    private static float Slope(int i, int seed)
    {
        uint h = (uint)i * 0x9E3779B1u ^ (uint)seed * 0x85EBCA77u;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        return (h & 0xFFFF) / 32767.5f - 1f;
    }
}
