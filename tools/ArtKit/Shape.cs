using System.Numerics;

namespace CheckpointRush.ArtKit;

/// <summary>
/// A shape as a signed distance in pixels (negative inside), in image coordinates: x right,
/// y down, pixel centres at half-integers. Edges are anti-aliased from the distance.
/// </summary>
public delegate float Shape(Vector2 p);

public static class Shapes
{
    public static Shape Circle(Vector2 c, float r) => p => Vector2.Distance(p, c) - r;

    /// <summary>A box from its centre and half size, corners rounded by <paramref name="r"/>.</summary>
    public static Shape RoundBox(Vector2 c, Vector2 half, float r) => p =>
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    };

    /// <summary>A box from its edges (left, top, right, bottom).</summary>
    public static Shape RoundRect(float left, float top, float right, float bottom, float r) =>
        RoundBox(new Vector2((left + right) / 2, (top + bottom) / 2), new Vector2((right - left) / 2, (bottom - top) / 2), r);

    /// <summary>A stroke from a to b, <paramref name="width"/> wide, with round ends.</summary>
    public static Shape Capsule(Vector2 a, Vector2 b, float width) => p =>
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(Vector2.Dot(ba, ba), 1e-6f), 0f, 1f);
        return (pa - ba * h).Length() - width / 2;
    };

    /// <summary>A stroke along a path of points.</summary>
    public static Shape Polyline(float width, params Vector2[] points)
    {
        var parts = new Shape[points.Length - 1];
        for (int i = 0; i < parts.Length; i++)
            parts[i] = Capsule(points[i], points[i + 1], width);
        return Union(parts);
    }

    /// <summary>A closed polygon; <paramref name="round"/> grows it with rounded corners.</summary>
    public static Shape Polygon(float round, params Vector2[] v) => p =>
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
                s = -s;
        }
        return s * MathF.Sqrt(d) - round;
    };

    /// <summary>A ring around <paramref name="c"/>: radius to the middle of the band, band width.</summary>
    public static Shape Ring(Vector2 c, float r, float width) => p => MathF.Abs(Vector2.Distance(p, c) - r) - width / 2;

    /// <summary>
    /// Part of a ring with round ends, from <paramref name="startDeg"/> over <paramref name="sweepDeg"/>
    /// degrees; 0° points right and angles grow clockwise on screen.
    /// </summary>
    public static Shape Arc(Vector2 c, float r, float width, float startDeg, float sweepDeg)
    {
        float a0 = startDeg * MathF.PI / 180f;
        float a1 = (startDeg + sweepDeg) * MathF.PI / 180f;
        var e0 = c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r;
        var e1 = c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r;
        return p =>
        {
            var d = p - c;
            float a = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
            float rel = ((a - startDeg) % 360f + 360f) % 360f;
            if (rel <= sweepDeg)
                return MathF.Abs(d.Length() - r) - width / 2;
            return MathF.Min(Vector2.Distance(p, e0), Vector2.Distance(p, e1)) - width / 2;
        };
    }

    /// <summary>A star of <paramref name="points"/> points, the first pointing up.</summary>
    public static Shape Star(Vector2 c, float outer, float inner, int points, float round)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / points;
            float r = (i & 1) == 0 ? outer : inner;
            v[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Polygon(round, v);
    }

    public static Shape Ellipse(Vector2 c, Vector2 radii, float rotationDeg)
    {
        float a = -rotationDeg * MathF.PI / 180f;
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        float k = MathF.Min(radii.X, radii.Y);
        return p =>
        {
            var d = p - c;
            var q = new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
            // Scaled distance: close enough near the edge, which is all anti-aliasing needs.
            return (new Vector2(q.X / radii.X, q.Y / radii.Y).Length() - 1f) * k;
        };
    }

    public static Shape Union(params Shape[] shapes) => p =>
    {
        float d = float.MaxValue;
        foreach (var s in shapes)
            d = MathF.Min(d, s(p));
        return d;
    };

    /// <summary><paramref name="a"/> with <paramref name="cut"/> taken out of it.</summary>
    public static Shape Subtract(Shape a, Shape cut) => p => MathF.Max(a(p), -cut(p));

    public static Shape Intersect(Shape a, Shape b) => p => MathF.Max(a(p), b(p));

    /// <summary>Grows (positive) or shrinks the shape.</summary>
    public static Shape Grow(Shape s, float by) => p => s(p) - by;

    public static Shape Move(Shape s, Vector2 by) => p => s(p - by);

    /// <summary>Turns the shape about <paramref name="c"/> (clockwise on screen).</summary>
    public static Shape Turn(Shape s, Vector2 c, float deg)
    {
        float a = -deg * MathF.PI / 180f;
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        return p =>
        {
            var d = p - c;
            return s(c + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos));
        };
    }

    /// <summary>Scales a shape drawn on a 96-unit grid to a square of <paramref name="size"/> pixels.</summary>
    public static Shape Fit(Shape s, float gridSize, float size, Vector2 origin)
    {
        float k = gridSize / size;
        return p => s((p - origin) * k) / k;
    }
}
