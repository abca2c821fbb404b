using CheckpointRush.Engine.Mathematics;

namespace CheckpointRush.ArtKit;

/// <summary>Arithmetic on straight (not premultiplied) colours, for <see cref="Tile"/>.</summary>
public static class Blend
{
    /// <summary>Paints <paramref name="top"/> over <paramref name="under"/> by its alpha; the result stays straight.</summary>
    public static Color Over(Color under, Color top)
    {
        float a = top.A + under.A * (1 - top.A);
        if (a <= 1e-6f)
            return Color.Clear;
        float k = under.A * (1 - top.A);
        return new Color((top.R * top.A + under.R * k) / a, (top.G * top.A + under.G * k) / a, (top.B * top.A + under.B * k) / a, a);
    }

    /// <summary>From <paramref name="a"/> at 0 to <paramref name="b"/> at 1, every channel alpha included; t is not clamped.</summary>
    public static Color Mix(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>The colour channels times <paramref name="k"/>; alpha stays.</summary>
    public static Color Scale(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>A channel of 0..1 as the byte a PNG stores (rounded, clamped).</summary>
    public static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
