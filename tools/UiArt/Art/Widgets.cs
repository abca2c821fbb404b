using System.Numerics;
using CheckpointRush.Engine.Mathematics;
using CheckpointRush.Game.UI.Style;
using static CheckpointRush.ArtKit.Shapes;

namespace CheckpointRush.UiArt.Art;

/// <summary>Switches, bars, rings, dots and the big result stars.</summary>
public static class Widgets
{
    public const string Folder = "Widgets";

    public static IEnumerable<ArtSprite> All()
    {
        yield return Toggle("toggle_on", on: true);
        yield return Toggle("toggle_off", on: false);
        yield return BarTrack("bar_track_dark", UIPalette.Night with { A = 0.6f }, UIPalette.Night with { A = 0.55f });
        yield return BarTrack("bar_track_light", UIPalette.Track, UIPalette.Ink with { A = 0.12f });
        yield return BarFill();
        yield return Ring();
        yield return Disc();
        yield return BigStar("star_big", true);
        yield return BigStar("star_big_empty", false);
    }

    /// <summary>A 136×72 switch on a 152×92 sprite; the knob sits right when on.</summary>
    private static ArtSprite Toggle(string name, bool on)
    {
        const int w = 152, h = 92;
        var r = new Raster(w, h);
        var track = RoundRect(8, 8, w - 8, 80, 36);
        var trackColor = on ? UIPalette.Success : UIPalette.ToggleOff;
        r.Fill(track, trackColor);
        // The track is a shallow groove: darker along its top inside edge.
        r.Fill(Subtract(track, Move(track, new Vector2(0, 5f))), UIPalette.Ink, 0.14f);
        var knobCenter = new Vector2(on ? w - 8 - 36 : 8 + 36, 44);
        var knob = Circle(knobCenter, 29);
        r.Shadow(knob, new Vector2(0, 3), 3f, UIPalette.Shadow with { A = 0.45f });
        r.Fill(knob, Paints.Vertical(knobCenter.Y - 29, knobCenter.Y + 29, UIPalette.White, UIPalette.Surface));
        return new ArtSprite(Folder, name, r);
    }

    /// <summary>A groove 36 high with round ends, 9-sliced.</summary>
    private static ArtSprite BarTrack(string name, Color fill, Color shade)
    {
        const int h = 36, radius = 18;
        int w = 2 * radius + 4;
        var r = new Raster(w, h);
        var face = RoundRect(0, 0, w, h, radius);
        r.Fill(face, fill);
        r.Fill(Subtract(face, Move(face, new Vector2(0, 4f))), shade);
        return new ArtSprite(Folder, name, r, new Vector4(radius, radius - 1, radius, radius - 1));
    }

    /// <summary>The fill of a bar: 480×28, white to tint, with a bright upper half; drawn as a filled image.</summary>
    private static ArtSprite BarFill()
    {
        const int w = 480, h = 28;
        var r = new Raster(w, h);
        var face = RoundRect(0, 0, w, h, h / 2f);
        r.Fill(face, Paints.Vertical(0, h, UIPalette.White, Paints.Mix(UIPalette.White, UIPalette.Muted, 0.35f)));
        r.Fill(RoundRect(10, 4, w - 10, 10, 3), UIPalette.White, 0.55f);
        return new ArtSprite(Folder, "bar_fill", r);
    }

    /// <summary>A white ring 240 across with a 26-unit band, for radial timers (tint the track dark).</summary>
    private static ArtSprite Ring()
    {
        const int s = 240;
        var r = new Raster(s, s);
        r.Fill(Shapes.Ring(new Vector2(s / 2f), s / 2f - 14, 26), UIPalette.White);
        return new ArtSprite(Folder, "ring", r);
    }

    private static ArtSprite Disc()
    {
        const int s = 64;
        var r = new Raster(s, s);
        r.Fill(Circle(new Vector2(s / 2f), s / 2f - 1), UIPalette.White);
        return new ArtSprite(Folder, "disc", r);
    }

    /// <summary>A 160-unit result star: gold with a darker rim and a shine, or an empty slot.</summary>
    private static ArtSprite BigStar(string name, bool full)
    {
        const int s = 176;
        var r = new Raster(s, s);
        var c = new Vector2(s / 2f, s / 2f - 2);
        var outer = Star(c, 76, 36, 5, 9);
        var inner = Star(c + new Vector2(0, -3), 62, 29, 5, 7);
        if (full)
        {
            r.Shadow(outer, new Vector2(0, 6), 5f, UIPalette.Shadow with { A = 0.4f });
            r.Fill(outer, UIPalette.GoldDark);
            r.Fill(inner, Paints.Vertical(c.Y - 62, c.Y + 40, Paints.Mix(UIPalette.Gold, UIPalette.White, 0.45f), UIPalette.Gold));
            var shine = Intersect(inner, Circle(c + new Vector2(-18, -30), 24));
            r.Fill(shine, UIPalette.White, 0.35f);
        }
        else
        {
            r.Fill(outer, UIPalette.InkSoft with { A = 0.4f });
            r.Fill(inner, UIPalette.InkSoft with { A = 0.22f });
        }
        return new ArtSprite(Folder, name, r);
    }
}
