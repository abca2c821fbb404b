using System.Numerics;
using CheckpointRush.Engine.Mathematics;

namespace CheckpointRush.ArtKit;

/// <summary>
/// A picture being painted, rows top first. Colours go in and come out straight (0..1, not
/// multiplied by alpha); inside, each texel is kept premultiplied, so painting is the plain
/// "over" operator: result = source + destination × (1 − source alpha). A shape covers a texel
/// by how far the texel's centre lies inside its edge (see <see cref="Coverage"/>).
/// </summary>
public sealed class Raster
{
    private readonly Vector4[] _px;

    public Raster(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new Vector4[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    public Vector4 this[int x, int y]
    {
        get => _px[y * Width + x];
        set => _px[y * Width + x] = value;
    }

    /// <summary>Paints a shape in one colour over what is there.</summary>
    public void Fill(Shape shape, Color color, float opacity = 1f) => Fill(shape, _ => color, opacity);

    /// <summary>Paints a shape in one colour, visiting only the texels of a box around it (left, top, right, bottom).</summary>
    public void Fill(Shape shape, Color color, (float Left, float Top, float Right, float Bottom) bounds)
    {
        int x0 = Math.Max(0, (int)bounds.Left - 2), x1 = Math.Min(Width - 1, (int)bounds.Right + 2);
        int y0 = Math.Max(0, (int)bounds.Top - 2), y1 = Math.Min(Height - 1, (int)bounds.Bottom + 2);
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float cover = Coverage(shape(new Vector2(x + 0.5f, y + 0.5f)));
                if (cover > 0f)
                    Over(x, y, color, cover);
            }
        }
    }

    /// <summary>Sets every texel to a colour of its centre, replacing what is there (backgrounds).</summary>
    public void Paint(Func<Vector2, Color> paint)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                var c = paint(new Vector2(x + 0.5f, y + 0.5f));
                _px[y * Width + x] = new Vector4(c.R * c.A, c.G * c.A, c.B * c.A, c.A);
            }
        }
    }

    /// <summary>Paints a shape over what is there, its colour taken from <paramref name="paint"/> at each pixel.</summary>
    public void Fill(Shape shape, Func<Vector2, Color> paint, float opacity = 1f)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float cover = Coverage(shape(p)) * opacity;
                if (cover <= 0f)
                    continue;
                Over(x, y, paint(p), cover);
            }
        }
    }

    /// <summary>A soft shadow of the shape, moved and blurred, under what is painted next.</summary>
    public void Shadow(Shape shape, Vector2 offset, float sigma, Color color)
    {
        var mask = new float[Width * Height];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                mask[y * Width + x] = Coverage(shape(new Vector2(x + 0.5f, y + 0.5f) - offset));
        Blur(mask, Width, Height, sigma);
        for (int i = 0; i < mask.Length; i++)
        {
            if (mask[i] > 0f)
                Over(i % Width, i / Width, color, mask[i]);
        }
    }

    /// <summary>Paints another raster over this one with its top-left corner at (x, y).</summary>
    public void Draw(Raster other, int x, int y)
    {
        for (int j = 0; j < other.Height; j++)
        {
            int ty = y + j;
            if (ty < 0 || ty >= Height)
                continue;
            for (int i = 0; i < other.Width; i++)
            {
                int tx = x + i;
                if (tx < 0 || tx >= Width)
                    continue;
                var s = other[i, j];
                var d = this[tx, ty];
                this[tx, ty] = s + d * (1f - s.W);
            }
        }
    }

    /// <summary>
    /// Straight-alpha bytes for a PNG. Fully clear pixels take the colour of their nearest
    /// painted neighbours, so filtering at the edges never pulls in black.
    /// </summary>
    public byte[] ToRgba()
    {
        var color = new Vector3[_px.Length];
        var known = new bool[_px.Length];
        for (int i = 0; i < _px.Length; i++)
        {
            var p = _px[i];
            if (p.W > 0.5f / 255f)
            {
                color[i] = new Vector3(p.X, p.Y, p.Z) / p.W;
                known[i] = true;
            }
        }
        Bleed(color, known);
        var bytes = new byte[_px.Length * 4];
        for (int i = 0; i < _px.Length; i++)
        {
            var c = Vector3.Clamp(color[i], Vector3.Zero, Vector3.One);
            bytes[i * 4] = ToByte(c.X);
            bytes[i * 4 + 1] = ToByte(c.Y);
            bytes[i * 4 + 2] = ToByte(c.Z);
            bytes[i * 4 + 3] = ToByte(_px[i].W);
        }
        return bytes;
    }

    private void Bleed(Vector3[] color, bool[] known)
    {
        var next = new bool[known.Length];
        for (int pass = 0; pass < 6; pass++)
        {
            Array.Copy(known, next, known.Length);
            bool any = false;
            for (int y = 0; y < Height; y++)
            {
                for (int x = 0; x < Width; x++)
                {
                    int i = y * Width + x;
                    if (known[i])
                        continue;
                    var sum = Vector3.Zero;
                    int n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                    {
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if (nx < 0 || ny < 0 || nx >= Width || ny >= Height || !known[ny * Width + nx])
                                continue;
                            sum += color[ny * Width + nx];
                            n++;
                        }
                    }
                    if (n > 0)
                    {
                        color[i] = sum / n;
                        next[i] = true;
                        any = true;
                    }
                }
            }
            Array.Copy(next, known, known.Length);
            if (!any)
                break;
        }
        // Whatever is still far from any paint takes the picture's average colour.
        var avg = Vector3.Zero;
        int count = 0;
        for (int i = 0; i < known.Length; i++)
        {
            if (known[i])
            {
                avg += color[i];
                count++;
            }
        }
        if (count > 0)
            avg /= count;
        for (int i = 0; i < known.Length; i++)
        {
            if (!known[i])
                color[i] = avg;
        }
    }

    /// <summary>
    /// Opaque bytes (alpha 255) for pictures painted on a full background; channels are
    /// clamped as stored, so only use it where every texel is opaque.
    /// </summary>
    public byte[] ToOpaqueRgba()
    {
        var bytes = new byte[_px.Length * 4];
        for (int i = 0; i < _px.Length; i++)
        {
            var p = Vector4.Clamp(_px[i], Vector4.Zero, Vector4.One);
            bytes[i * 4] = (byte)MathF.Round(p.X * 255);
            bytes[i * 4 + 1] = (byte)MathF.Round(p.Y * 255);
            bytes[i * 4 + 2] = (byte)MathF.Round(p.Z * 255);
            bytes[i * 4 + 3] = 255;
        }
        return bytes;
    }

    /// <summary>Paints <paramref name="c"/> over texel (x, y) with a coverage of 0..1.</summary>
    public void Over(int x, int y, Color c, float cover)
    {
        float a = c.A * cover;
        var src = new Vector4(c.R * a, c.G * a, c.B * a, a);
        int i = y * Width + x;
        _px[i] = src + _px[i] * (1f - a);
    }

    /// <summary>How much of a pixel a shape covers, from the signed distance at its centre: 1 inside, 0 half a pixel out.</summary>
    public static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static void Blur(float[] a, int w, int h, float sigma)
    {
        if (sigma <= 0f)
            return;
        int r = (int)MathF.Ceiling(sigma * 3f);
        var k = new float[2 * r + 1];
        float sum = 0f;
        for (int i = -r; i <= r; i++)
        {
            k[i + r] = MathF.Exp(-(i * i) / (2f * sigma * sigma));
            sum += k[i + r];
        }
        for (int i = 0; i < k.Length; i++)
            k[i] /= sum;

        var tmp = new float[a.Length];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float s = 0f;
                for (int i = -r; i <= r; i++)
                {
                    int xx = x + i;
                    if (xx >= 0 && xx < w)
                        s += a[y * w + xx] * k[i + r];
                }
                tmp[y * w + x] = s;
            }
        }
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float s = 0f;
                for (int i = -r; i <= r; i++)
                {
                    int yy = y + i;
                    if (yy >= 0 && yy < h)
                        s += tmp[yy * w + x] * k[i + r];
                }
                a[y * w + x] = s;
            }
        }
    }
}
