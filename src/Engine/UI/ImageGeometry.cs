/*
 * Appends an image's geometry to the UIMesh it is handed, pairing each piece of the rectangle with
 * the matching piece of texture coordinates. Sliced cuts both into a three-by-three grid, while
 * Filled trims one quad along an axis or passes the work to Radial, which fans triangles around
 * the centre. Radial works in a square running from -1 to 1, where Boundary finds the edge points
 * and Map turns them into vertices. No state is held between calls, and y grows from the bottom
 * edge to the top throughout.
 */
using System.Numerics;

namespace CheckpointRush.Engine.UI;

/// <summary>The quads of sliced and filled images.</summary>
internal static class ImageGeometry
{
    /// <summary>
    /// Shrinks one side only, so the result never leaves the rectangle and stays centred. With
    /// aspect 2, a 300 by 100 rectangle is too wide: its width becomes 200 and X moves right by 50.
    /// </summary>
    public static UIRect FitAspect(UIRect rect, float aspect)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || aspect <= 0)
            return rect;
        if (rect.Width / rect.Height > aspect)
        {
            float w = rect.Height * aspect;
            return rect with { X = rect.X + (rect.Width - w) * 0.5f, Width = w };
        }
        float h = rect.Width / aspect;
        return rect with { Y = rect.Y + (rect.Height - h) * 0.5f, Height = h };
    }

    /// <summary>Nine quads: corners keep the border size (shrunk together when the rectangle is too small).</summary>
    public static void Sliced(UIMesh mesh, UIRect rect, Sprite sprite, float multiplier, bool fillCenter)
    {
        // The border is ordered left, bottom, right, top. The multiplier divides only the drawn
        // size, so an 8 texel border with multiplier 2 is drawn 4 wide.
        var b = sprite.Border / multiplier;
        float left = b.X, bottom = b.Y, right = b.Z, top = b.W;
        // Opposite borders that overlap shrink by one factor, keeping their proportion: 30 and 30
        // in a width of 40 become 20 and 20, leaving no middle. The second test avoids dividing by
        // zero when both are zero.
        if (left + right > rect.Width && left + right > 0)
        {
            float f = rect.Width / (left + right);
            left *= f;
            right *= f;
        }
        if (bottom + top > rect.Height && bottom + top > 0)
        {
            float f = rect.Height / (bottom + top);
            bottom *= f;
            top *= f;
        }
        Span<float> xs = [rect.X, rect.X + left, rect.XMax - right, rect.XMax];
        Span<float> ys = [rect.Y, rect.Y + bottom, rect.YMax - top, rect.YMax];

        var r = sprite.Rect;
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        var sb = sprite.Border;
        // Texture cuts use the unscaled border, so shrunken corners still show their whole
        // artwork, squeezed rather than cropped.
        Span<float> us = [r.X / tw, (r.X + sb.X) / tw, (r.XMax - sb.Z) / tw, r.XMax / tw];
        Span<float> vs = [r.Y / th, (r.Y + sb.Y) / th, (r.YMax - sb.W) / th, r.YMax / th];

        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                if (!fillCenter && i == 1 && j == 1)
                    continue;
                // Columns or rows without extent, such as a missing border or a middle squeezed to
                // nothing, add no quad.
                if (xs[i + 1] - xs[i] <= 0 || ys[j + 1] - ys[j] <= 0)
                    continue;
                mesh.AddRect(
                    new UIRect(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]),
                    new UIRect(us[i], vs[j], us[i + 1] - us[i], vs[j + 1] - vs[j]),
                    Color32.White);
            }
        }
    }

    public static void Filled(UIMesh mesh, UIRect rect, UIRect uv, FillMethod method, int origin, float amount, bool clockwise)
    {
        if (amount <= 0f || rect.Width <= 0 || rect.Height <= 0)
            return;
        if (amount >= 1f)
        {
            mesh.AddRect(rect, uv, Color32.White);
            return;
        }
        switch (method)
        {
            case FillMethod.Horizontal:
            {
                // Rectangle and texture shrink by the same fraction, so the image is uncovered
                // rather than squashed.
                float w = rect.Width * amount, uw = uv.Width * amount;
                if (origin == 1)
                    mesh.AddRect(rect with { X = rect.XMax - w, Width = w }, uv with { X = uv.XMax - uw, Width = uw }, Color32.White);
                else
                    mesh.AddRect(rect with { Width = w }, uv with { Width = uw }, Color32.White);
                break;
            }
            case FillMethod.Vertical:
            {
                float h = rect.Height * amount, vh = uv.Height * amount;
                if (origin == 1)
                    mesh.AddRect(rect with { Y = rect.YMax - h, Height = h }, uv with { Y = uv.YMax - vh, Height = vh }, Color32.White);
                else
                    mesh.AddRect(rect with { Height = h }, uv with { Height = vh }, Color32.White);
                break;
            }
            default:
                Radial(mesh, rect, uv, origin, amount, clockwise);
                break;
        }
    }

    /// <summary>
    /// A pie from the centre, starting at the middle of the origin edge. Angles are measured in
    /// the unit square the rectangle maps to, so a quarter fill always ends at a corner's far edge.
    /// </summary>
    private static void Radial(UIMesh mesh, UIRect rect, UIRect uv, int origin, float amount, bool clockwise)
    {
        // The mask maps any integer origin onto the four edges. Angles run counter-clockwise from
        // the right, hence -90 for the bottom.
        float startDeg = (origin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = amount * 360f;
        float dir = clockwise ? -1f : 1f;
        var center = Map(rect, uv, Vector2.Zero);
        var prev = Map(rect, uv, Boundary(startDeg, false));
        // Corners lie 45° + k·90° away from the origin edge's middle.
        for (float corner = 45f; corner < sweep; corner += 90f)
        {
            var p = Map(rect, uv, Boundary(startDeg + dir * corner, true));
            mesh.AddTriangle(center, prev, p);
            prev = p;
        }
        var last = Map(rect, uv, Boundary(startDeg + dir * sweep, false));
        mesh.AddTriangle(center, prev, last);
    }

    /// <summary>Where a ray from the centre at <paramref name="degrees"/> leaves the square [-1, 1]².</summary>
    private static Vector2 Boundary(float degrees, bool isCorner)
    {
        float a = degrees * (MathF.PI / 180f);
        float x = MathF.Cos(a), y = MathF.Sin(a);
        if (isCorner)
            return new Vector2(MathF.Sign(MathF.Round(x, 4)), MathF.Sign(MathF.Round(y, 4)));
        // Dividing by the larger component pushes the point out to the square's edge: 30 degrees
        // gives about (0.87, 0.5), which becomes (1, 0.58).
        float m = MathF.Max(MathF.Abs(x), MathF.Abs(y));
        var p = new Vector2(x / m, y / m);
        // Snap what rounding leaves next to an edge.
        return new Vector2(Snap(p.X), Snap(p.Y));
    }

    private static float Snap(float v) => MathF.Abs(v) < 1e-5f ? 0f : MathF.Abs(MathF.Abs(v) - 1f) < 1e-5f ? MathF.Sign(v) : v;

    private static UIVertex Map(UIRect rect, UIRect uv, Vector2 unit)
    {
        // Moves -1..1 to 0..1, so (-1, -1) lands on the X, Y corner of both rectangles.
        var t = (unit + Vector2.One) * 0.5f;
        return new UIVertex(
            new Vector2(rect.X + rect.Width * t.X, rect.Y + rect.Height * t.Y),
            new Vector2(uv.X + uv.Width * t.X, uv.Y + uv.Height * t.Y),
            Color32.White);
    }
}
