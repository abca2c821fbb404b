namespace CheckpointRush.ArtKit;

/// <summary>Smooth noise on an integer lattice that can wrap, so textures tile. Same seed, same values.</summary>
public sealed class ValueNoise(int seed)
{
    private float Hash(int x, int y)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 144665);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0xFFFFFF;
    }

    /// <summary>Noise in 0..1 at (x, y), repeating every <paramref name="periodX"/> by <paramref name="periodY"/> lattice cells.</summary>
    public float Tiled(float x, float y, int periodX, int periodY)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float H(int a, int b) => Hash(((a % periodX) + periodX) % periodX, ((b % periodY) + periodY) % periodY);
        float top = H(x0, y0) + (H(x0 + 1, y0) - H(x0, y0)) * fx;
        float bottom = H(x0, y0 + 1) + (H(x0 + 1, y0 + 1) - H(x0, y0 + 1)) * fx;
        return top + (bottom - top) * fy;
    }
}
