using CheckpointRush.Engine.Mathematics;

namespace CheckpointRush.ArtKit;

/// <summary>
/// A seamless texture being painted: straight colours, coordinates that wrap at the edges (so
/// what runs off one side comes in at the other) and rows top first. Unlike <see cref="Raster"/>
/// a clear texel keeps the colour it was given, so a tile can choose what its transparent parts
/// filter towards.
/// </summary>
public sealed class Tile(int width, int height)
{
    private readonly Color[] _px = new Color[width * height];

    public int Width { get; } = width;

    public int Height { get; } = height;

    public Color this[int x, int y]
    {
        get => _px[Wrap(y, Height) * Width + Wrap(x, Width)];
        set => _px[Wrap(y, Height) * Width + Wrap(x, Width)] = value;
    }

    public void Fill(Color c) => Array.Fill(_px, c);

    /// <summary>Paints a rectangle over what is there, wrapping at the edges.</summary>
    public void Rect(int x0, int y0, int w, int h, Color c)
    {
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
                this[x, y] = Blend.Over(this[x, y], c);
    }

    /// <summary>Multiplies every texel by a little value noise that tiles, for surfaces that are not flat paint.</summary>
    public void Grain(int seed, float amount, int cell = 4)
    {
        var noise = new ValueNoise(seed);
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float n = noise.Tiled(x / (float)cell, y / (float)cell, Width / cell, Height / cell) * 0.65f
                    + noise.Tiled(x, y, Width, Height) * 0.35f;
                this[x, y] = Blend.Scale(this[x, y], 1f + (n - 0.5f) * 2f * amount);
            }
        }
    }

    /// <summary>Straight RGBA bytes, rows top first.</summary>
    public byte[] ToRgba()
    {
        var bytes = new byte[_px.Length * 4];
        for (int i = 0; i < _px.Length; i++)
        {
            var c = _px[i];
            bytes[i * 4] = Blend.ToByte(c.R);
            bytes[i * 4 + 1] = Blend.ToByte(c.G);
            bytes[i * 4 + 2] = Blend.ToByte(c.B);
            bytes[i * 4 + 3] = Blend.ToByte(c.A);
        }
        return bytes;
    }

    private static int Wrap(int v, int n) => ((v % n) + n) % n;
}
