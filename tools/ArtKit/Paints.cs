using System.Numerics;
using CheckpointRush.Engine.Mathematics;

namespace CheckpointRush.ArtKit;

/// <summary>Colour fields to fill shapes with.</summary>
public static class Paints
{
    /// <summary>From <paramref name="top"/> at y0 to <paramref name="bottom"/> at y1, held beyond.</summary>
    public static Func<Vector2, Color> Vertical(float y0, float y1, Color top, Color bottom) =>
        p => Color.Lerp(top, bottom, Math.Clamp((p.Y - y0) / MathF.Max(y1 - y0, 1e-3f), 0f, 1f));

    /// <summary>From <paramref name="inner"/> at the centre to <paramref name="outer"/> at radius r.</summary>
    public static Func<Vector2, Color> Radial(Vector2 c, float r, Color inner, Color outer) =>
        p => Color.Lerp(inner, outer, Math.Clamp(Vector2.Distance(p, c) / r, 0f, 1f));

    public static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);

    public static Color Alpha(Color c, float a) => c with { A = a };
}
