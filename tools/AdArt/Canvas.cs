using System.Numerics;

namespace CheckpointRush.AdArt;

/// <summary>
/// A picture painted with signed-distance shapes: each shape covers a pixel by how far the
/// pixel's centre lies inside its edge, which gives smooth edges without supersampling.
/// </summary>
internal sealed class Canvas
{
    private readonly Vector4[] _pixels;

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        _pixels = new Vector4[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Paints every pixel with a colour of its position (backgrounds).</summary>
    public void Fill(Func<float, float, Vector4> colour)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                _pixels[y * Width + x] = colour(x + 0.5f, y + 0.5f);
    }

    /// <summary>Blends <paramref name="colour"/> where <paramref name="distance"/> is below 0, within the box (left, top, right, bottom).</summary>
    public void Shape(Func<Vector2, float> distance, Vector4 colour, (float L, float T, float R, float B) bounds)
    {
        int x0 = Math.Max(0, (int)bounds.L - 2), x1 = Math.Min(Width - 1, (int)bounds.R + 2);
        int y0 = Math.Max(0, (int)bounds.T - 2), y1 = Math.Min(Height - 1, (int)bounds.B + 2);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float d = distance(new Vector2(x + 0.5f, y + 0.5f));
                float cover = Math.Clamp(0.5f - d, 0, 1) * colour.W;
                if (cover <= 0)
                    continue;
                ref var p = ref _pixels[y * Width + x];
                var c = new Vector4(colour.X, colour.Y, colour.Z, 1);
                p = p * (1 - cover) + c * cover;
            }
    }

    public void Circle(Vector2 centre, float radius, Vector4 colour) =>
        Shape(p => Vector2.Distance(p, centre) - radius, colour, (centre.X - radius, centre.Y - radius, centre.X + radius, centre.Y + radius));

    public void Ring(Vector2 centre, float radius, float thickness, Vector4 colour) =>
        Shape(p => Math.Abs(Vector2.Distance(p, centre) - radius) - thickness / 2, colour,
            (centre.X - radius - thickness, centre.Y - radius - thickness, centre.X + radius + thickness, centre.Y + radius + thickness));

    /// <summary>A line with round ends.</summary>
    public void Segment(Vector2 a, Vector2 b, float width, Vector4 colour)
    {
        var ab = b - a;
        float len2 = Math.Max(ab.LengthSquared(), 1e-6f);
        float r = width / 2;
        Shape(p =>
        {
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1);
            return Vector2.Distance(p, a + ab * t) - r;
        }, colour, (Math.Min(a.X, b.X) - r, Math.Min(a.Y, b.Y) - r, Math.Max(a.X, b.X) + r, Math.Max(a.Y, b.Y) + r));
    }

    /// <summary>A rectangle of <paramref name="size"/> with round corners, turned by <paramref name="degrees"/> about its centre.</summary>
    public void Box(Vector2 centre, Vector2 size, float corner, float degrees, Vector4 colour)
    {
        float a = degrees * MathF.PI / 180, cos = MathF.Cos(a), sin = MathF.Sin(a);
        var half = size / 2 - new Vector2(corner);
        float reach = size.Length() / 2 + 1;
        Shape(p =>
        {
            var d = p - centre;
            var local = new Vector2(d.X * cos + d.Y * sin, -d.X * sin + d.Y * cos);
            var q = Vector2.Abs(local) - half;
            return Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0) - corner;
        }, colour, (centre.X - reach, centre.Y - reach, centre.X + reach, centre.Y + reach));
    }

    /// <summary>Rows top to bottom, 8-bit RGBA.</summary>
    public byte[] ToRgba()
    {
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < _pixels.Length; i++)
        {
            var p = Vector4.Clamp(_pixels[i], Vector4.Zero, Vector4.One);
            bytes[i * 4] = (byte)MathF.Round(p.X * 255);
            bytes[i * 4 + 1] = (byte)MathF.Round(p.Y * 255);
            bytes[i * 4 + 2] = (byte)MathF.Round(p.Z * 255);
            bytes[i * 4 + 3] = 255;
        }
        return bytes;
    }
}
