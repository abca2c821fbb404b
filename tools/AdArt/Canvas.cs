using System.Numerics;
using CheckpointRush.ArtKit;
using CheckpointRush.Engine.Mathematics;

namespace CheckpointRush.AdArt;

/// <summary>
/// An opaque picture painted with signed-distance shapes on the shared raster: each shape
/// covers a pixel by how far the pixel's centre lies inside its edge, which gives smooth edges
/// without supersampling. Colours are the palette's (r, g, b, opacity) vectors.
/// </summary>
internal sealed class Canvas
{
    private readonly Raster _raster;

    public Canvas(int width, int height) => _raster = new Raster(width, height);

    public int Width => _raster.Width;

    public int Height => _raster.Height;

    /// <summary>Paints every pixel with a colour of its position (backgrounds); the picture is opaque, so their opacity is not used.</summary>
    public void Fill(Func<float, float, Vector4> colour) =>
        _raster.Paint(p =>
        {
            var c = colour(p.X, p.Y);
            return new Color(c.X, c.Y, c.Z, 1f);
        });

    /// <summary>Blends <paramref name="colour"/> where <paramref name="distance"/> is below 0, within the box (left, top, right, bottom).</summary>
    public void Shape(Func<Vector2, float> distance, Vector4 colour, (float L, float T, float R, float B) bounds) =>
        _raster.Fill(p => distance(p), new Color(colour.X, colour.Y, colour.Z, colour.W), bounds);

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

    /// <summary>Rows top to bottom, 8-bit RGBA, every pixel opaque.</summary>
    public byte[] ToRgba() => _raster.ToOpaqueRgba();
}
