/*
 * Holds the colours, pixel grid and noise for painting tileable pictures. Image stores
 * straight-alpha Rgba values and wraps each coordinate, so painting past one edge continues at the
 * opposite one. Rect blends through Rgba.Over, while Grain scales the colours by ValueNoise, whose
 * lattice wraps too.
 */
namespace CheckpointRush.TrackBuilder.Art;

/// <summary>A linear RGBA colour, channels 0..1.</summary>
internal readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    /// <summary>
    /// Six digits give an opaque colour, eight carry alpha last: "#FF8000" becomes 1, 0.502, 0 with
    /// alpha 1.
    /// </summary>
    public static Rgba Hex(string hex)
    {
        uint v = Convert.ToUInt32(hex.TrimStart('#'), 16);
        return hex.TrimStart('#').Length == 8
            ? new Rgba((v >> 24 & 255) / 255f, (v >> 16 & 255) / 255f, (v >> 8 & 255) / 255f, (v & 255) / 255f)
            : new Rgba((v >> 16 & 255) / 255f, (v >> 8 & 255) / 255f, (v & 255) / 255f);
    }

    public Rgba Scale(float k) => new(R * k, G * k, B * k, A);

    /// <summary>
    /// t is not clamped, so values outside 0..1 extrapolate.
    /// </summary>
    public static Rgba Mix(Rgba a, Rgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>Paints <paramref name="top"/> over this colour by its alpha.</summary>
    public Rgba Over(Rgba top)
    {
        float a = top.A + A * (1 - top.A);
        if (a <= 1e-6f)
            return new Rgba(0, 0, 0, 0);
        // The lower colour counts only as far as the top lets it through. Dividing by the joint
        // alpha returns to straight alpha, which is why near-zero alpha leaves early.
        float k = A * (1 - top.A);
        return new Rgba((top.R * top.A + R * k) / a, (top.G * top.A + G * k) / a, (top.B * top.A + B * k) / a, a);
    }
}

/// <summary>A picture being painted; row 0 is the top of the file.</summary>
internal sealed class Image(int width, int height)
{
    private readonly Rgba[] _px = new Rgba[width * height];

    public int Width { get; } = width;
    public int Height { get; } = height;

    public Rgba this[int x, int y]
    {
        get => _px[Wrap(y, Height) * Width + Wrap(x, Width)];
        set => _px[Wrap(y, Height) * Width + Wrap(x, Width)] = value;
    }

    public void Fill(Rgba c) => Array.Fill(_px, c);

    /// <summary>Fills a rectangle, wrapping at the edges so tiles stay seamless.</summary>
    public void Rect(int x0, int y0, int w, int h, Rgba c)
    {
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
                this[x, y] = this[x, y].Over(c);
    }

    /// <summary>Multiplies every texel by a little value noise, for surfaces that are not flat paint.</summary>
    public void Grain(int seed, float amount, int cell = 4)
    {
        var noise = new ValueNoise(seed);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                // Coarse patches weigh 65% and per-texel speckle 35%. The periods are whole cells,
                // so width and height should be multiples of cell for a seamless result, and never
                // smaller than it, since a period of 0 makes Tiled divide by zero.
                float n = noise.Tiled(x / (float)cell, y / (float)cell, Width / cell, Height / cell) * 0.65f
                    + noise.Tiled(x, y, Width, Height) * 0.35f;
                var c = this[x, y];
                // Noise of 0.5 changes nothing; an amount of 0.05 scales between 0.95 and 1.05.
                float k = 1f + (n - 0.5f) * 2f * amount;
                this[x, y] = new Rgba(c.R * k, c.G * k, c.B * k, c.A);
            }
    }

    /// <summary>
    /// C# keeps the sign in %, so the second step is needed: -1 with n = 64 gives 63.
    /// </summary>
    private static int Wrap(int v, int n) => ((v % n) + n) % n;
}

/// <summary>Smooth noise on an integer lattice that can wrap, so textures tile.</summary>
internal sealed class ValueNoise(int seed)
{
    private float Hash(int x, int y)
    {
        // Relies on unchecked integer overflow to mix the bits; equal seed and point give an equal
        // value in 0..1.
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 144665);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0xFFFFFF;
    }

    public float Tiled(float x, float y, int periodX, int periodY)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        // Smoothstep flattens the slope at lattice points to hide the grid: 0.25 becomes 0.156.
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        // With a period of 16, point 16 reads point 0, so the last cell blends into the first.
        float H(int a, int b) => Hash(((a % periodX) + periodX) % periodX, ((b % periodY) + periodY) % periodY);
        float top = H(x0, y0) + (H(x0 + 1, y0) - H(x0, y0)) * fx;
        float bottom = H(x0, y0 + 1) + (H(x0 + 1, y0 + 1) - H(x0, y0 + 1)) * fx;
        return top + (bottom - top) * fy;
    }
}
