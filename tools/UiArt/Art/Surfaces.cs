using System.Numerics;
using CheckpointRush.Engine.Mathematics;
using CheckpointRush.Game.UI.Style;
using static CheckpointRush.ArtKit.Shapes;

namespace CheckpointRush.UiArt.Art;

/// <summary>Cards, wells, pills, the title ribbon and the screen backdrop.</summary>
public static class Surfaces
{
    public const string Folder = "Surfaces";

    public static IEnumerable<ArtSprite> All()
    {
        yield return Card();
        yield return DarkPanel();
        yield return Inset("inset_light", UIPalette.Surface, UIPalette.Ink with { A = 0.10f });
        yield return Inset("inset_dark", UIPalette.Night with { A = 0.55f }, UIPalette.Night with { A = 0.5f });
        yield return Pill();
        yield return Ribbon();
        yield return Backdrop();
        yield return Glow();
    }

    /// <summary>White card, corners 40, shadow room 24 at the sides, 16 above, 32 below.</summary>
    private static ArtSprite Card()
    {
        const int side = 24, top = 16, bottom = 32, radius = 40, middle = 4;
        int w = 2 * (side + radius) + middle, h = top + 2 * radius + middle + bottom;
        var r = new Raster(w, h);
        var face = RoundRect(side, top, w - side, h - bottom, radius);
        r.Shadow(face, new Vector2(0, 9), 10f, UIPalette.Shadow with { A = 0.42f });
        r.Fill(face, Paints.Vertical(top, h - bottom, UIPalette.Card, Paints.Mix(UIPalette.Card, UIPalette.Surface, 0.55f)));
        return new ArtSprite(Folder, "card", r, new Vector4(side + radius, bottom + radius, side + radius, top + radius));
    }

    /// <summary>Translucent night glass for bars over the race: corners 36, a faint light edge.</summary>
    private static ArtSprite DarkPanel()
    {
        const int m = 4, radius = 36, middle = 4;
        int w = 2 * (m + radius) + middle, h = w;
        var r = new Raster(w, h);
        var face = RoundRect(m, m, w - m, h - m, radius);
        r.Fill(face, Paints.Vertical(m, h - m, UIPalette.Night with { A = 0.62f }, UIPalette.Night with { A = 0.78f }));
        var edge = Subtract(face, Grow(face, -2.5f));
        r.Fill(edge, UIPalette.White, 0.14f);
        return new ArtSprite(Folder, "panel_dark", r, new Vector4(m + radius, m + radius, m + radius, m + radius));
    }

    /// <summary>A recessed well for rows and values: corners 28, shaded along its top inside edge.</summary>
    private static ArtSprite Inset(string name, Color fill, Color shade)
    {
        const int m = 2, radius = 28, middle = 4;
        int w = 2 * (m + radius) + middle, h = w;
        var r = new Raster(w, h);
        var face = RoundRect(m, m, w - m, h - m, radius);
        r.Fill(face, fill);
        r.Fill(Subtract(face, Move(face, new Vector2(0, 4f))), shade);
        return new ArtSprite(Folder, name, r, new Vector4(m + radius, m + radius, m + radius, m + radius));
    }

    /// <summary>A white pill to tint (badges, chips): 72 high, ends fully round.</summary>
    private static ArtSprite Pill()
    {
        const int h = 72, radius = 36;
        int w = 2 * radius + 4;
        var r = new Raster(w, h);
        r.Fill(RoundRect(0, 0, w, h, radius), UIPalette.White);
        return new ArtSprite(Folder, "pill", r, new Vector4(radius, radius - 1, radius, radius - 1));
    }

    /// <summary>
    /// The title ribbon: an orange band with folded tails behind its ends, on a 284×156 sprite
    /// (14 units of room around it, 24 below for the shadow), stretching in the middle.
    /// </summary>
    private static ArtSprite Ribbon()
    {
        const int m = 14, w = 284, h = 156, tail = 50, fold = 22;
        const float bandTop = m, bandBottom = m + 90, tailTop = m + 26, tailBottom = m + 106;
        float left = m, right = w - m;
        var r = new Raster(w, h);

        // Each tail sits lower and behind, with a notch cut into its outer end.
        Shape Tail(bool isLeft)
        {
            float outer = isLeft ? left : right;
            float inner = isLeft ? left + tail + fold : right - tail - fold;
            float notch = isLeft ? left + 20 : right - 20;
            return Polygon(2f,
                new Vector2(outer, tailTop), new Vector2(inner, tailTop),
                new Vector2(inner, tailBottom), new Vector2(outer, tailBottom),
                new Vector2(notch, (tailTop + tailBottom) / 2f));
        }
        var tails = Union(Tail(true), Tail(false));
        var band = RoundRect(left + tail, bandTop, right - tail, bandBottom, 14);
        // The folds: where the band turns under into each tail.
        var folds = Union(
            Polygon(0f, new Vector2(left + tail, bandBottom - 4), new Vector2(left + tail + fold, bandBottom - 4), new Vector2(left + tail + fold, tailBottom)),
            Polygon(0f, new Vector2(right - tail, bandBottom - 4), new Vector2(right - tail - fold, bandBottom - 4), new Vector2(right - tail - fold, tailBottom)));

        r.Shadow(Union(tails, band), new Vector2(0, 7), 5f, UIPalette.Shadow with { A = 0.35f });
        r.Fill(tails, Paints.Vertical(tailTop, tailBottom, UIPalette.Primary, UIPalette.PrimaryDark));
        r.Fill(folds, Paints.Mix(UIPalette.PrimaryDark, UIPalette.Ink, 0.3f));
        r.Fill(band, Paints.Vertical(bandTop, bandBottom, UIPalette.PrimaryLight, UIPalette.Primary));
        r.Fill(Subtract(band, Move(band, new Vector2(0, 3.5f))), UIPalette.White, 0.5f);
        r.Fill(Subtract(band, Move(band, new Vector2(0, -5f))), UIPalette.PrimaryDark, 0.4f);
        float side = m + tail + fold + 8;
        return new ArtSprite(Folder, "ribbon", r, new Vector4(side, h - bandBottom + 16, side, bandTop + 20));
    }

    /// <summary>The screen backdrop: night gradient, a glow at the top and faint speed stripes. Drawn stretched.</summary>
    private static ArtSprite Backdrop()
    {
        const int w = 270, h = 480;
        var r = new Raster(w, h);
        r.Fill(RoundRect(-10, -10, w + 10, h + 10, 0), Paints.Vertical(0, h, UIPalette.BgTop, UIPalette.BgBottom));
        r.Fill(Circle(new Vector2(w * 0.5f, h * 0.08f), 260), Paints.Radial(new Vector2(w * 0.5f, h * 0.08f), 260, UIPalette.BgGlow with { A = 0.55f }, UIPalette.BgGlow with { A = 0f }));
        for (int i = -6; i < 14; i++)
        {
            float x = i * 34f;
            var stripe = Polygon(0f, new Vector2(x, h), new Vector2(x + 12, h), new Vector2(x + 12 + 220, 0), new Vector2(x + 220, 0));
            r.Fill(stripe, UIPalette.White, 0.028f);
        }
        r.Fill(Circle(new Vector2(w * 0.5f, h * 1.05f), 320), Paints.Radial(new Vector2(w * 0.5f, h * 1.05f), 320, UIPalette.Night with { A = 0.5f }, UIPalette.Night with { A = 0f }));
        return new ArtSprite(Folder, "bg_main", r);
    }

    /// <summary>A soft white glow to put behind stars and titles.</summary>
    private static ArtSprite Glow()
    {
        const int s = 256;
        var r = new Raster(s, s);
        var c = new Vector2(s / 2f);
        r.Fill(Circle(c, s / 2f), p =>
        {
            float t = Math.Clamp(Vector2.Distance(p, c) / (s / 2f), 0f, 1f);
            return UIPalette.White with { A = MathF.Pow(1f - t, 2.2f) };
        });
        return new ArtSprite(Folder, "glow", r);
    }
}
