/*
 * Builds the white UI glyphs by combining simple shapes on a square grid whose y axis points down.
 * All walks the set in a fixed order: a helper, or an inline expression, returns a Shape, and Icon
 * paints that shape onto a fresh raster and wraps it as a sprite. The helpers only describe
 * geometry, so they touch no pixels and share no state. Holes and gaps are made by subtracting
 * shapes, which leaves those places transparent and lets the background show through when the
 * glyph is tinted.
 */
using System.Numerics;
using CheckpointRush.Game.UI.Style;
using static CheckpointRush.ArtKit.Shapes;

namespace CheckpointRush.UiArt.Art;

/// <summary>
/// White glyphs on a 96-unit grid (tint them with the image colour): bold, rounded, one
/// weight (strokes about 11 units), so they read at 48 units and look solid at 96.
/// </summary>
public static class Icons
{
    /// <summary>
    /// Sheet.Build compares a sprite's folder with the literal "Icons" to decide what to enlarge,
    /// so renaming this folder means changing that test too.
    /// </summary>
    public const string Folder = "Icons";
    /// <summary>
    /// The glyph coordinates are literals laid out for 96 units, so a different size here resizes
    /// the canvas without scaling the drawings.
    /// </summary>
    public const int Size = 96;

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Runs lazily: a glyph is painted when the caller's enumeration reaches it, and enumerating
    /// again paints it again.
    /// </summary>
    public static IEnumerable<ArtSprite> All()
    {
        yield return Icon("pause", Union(RoundBox(V(33, 48), V(9.5f, 28), 5), RoundBox(V(63, 48), V(9.5f, 28), 5)));
        yield return Icon("play", Polygon(6, V(32, 22), V(32, 74), V(74, 48)));
        yield return Icon("next", Union(Polygon(5, V(22, 24), V(22, 72), V(58, 48)), Capsule(V(71, 24), V(71, 72), 12)));
        yield return Icon("home", Home());
        yield return Icon("retry", Retry());
        yield return Icon("settings", Gear());
        yield return Icon("sound", Speaker(waves: true));
        // The speaker drops its waves here to free the right side for the cross, which spans x 60
        // to 84 plus its round ends.
        yield return Icon("sound_off", Union(Speaker(waves: false), Cross(V(72, 48), 12, 9)));
        yield return Icon("music", Music());
        yield return Icon("music_off", Slashed(Music()));
        yield return Icon("vibration", Vibration());
        yield return Icon("vibration_off", Slashed(Vibration()));
        yield return Icon("video", Video());
        yield return Icon("close", Cross(V(48, 48), 22, 15));
        yield return Icon("clock", Clock());
        yield return Icon("boost", Polygon(2.5f, V(58, 6), V(20, 54), V(45, 54), V(37, 90), V(76, 39), V(51, 39), V(62, 6)));
        yield return Icon("star", Star(V(48, 51), 42, 19, 5, 4));
        yield return Icon("check", Polyline(14, V(22, 50), V(40, 68), V(75, 31)));
        yield return Icon("share", Share());
        yield return Icon("lock", Lock());
        yield return Icon("trophy", Trophy());
        yield return Icon("flag", Flag());
        yield return Icon("target", Target());
        yield return Icon("wheel", Wheel());
        yield return Icon("podium", Podium());
        yield return Icon("shop", Shop());
        yield return Icon("coin", Coin());
        yield return Icon("gem", Gem());
        yield return Icon("plus", Union(Capsule(V(48, 22), V(48, 74), 16), Capsule(V(22, 48), V(74, 48), 16)));
    }

    /// <summary>
    /// The "icon_" prefix becomes part of the sprite's name, so "pause" is selected on the command
    /// line as "icon_pause". No border is passed, so no 9-slice file is written for icons.
    /// </summary>
    private static ArtSprite Icon(string name, Shape glyph)
    {
        var r = new Raster(Size, Size);
        r.Fill(glyph, UIPalette.White);
        return new ArtSprite(Folder, "icon_" + name, r);
    }

    /// <summary>
    /// The half size is measured along x and y to the stroke's end points, and the round caps reach
    /// further out. With half 22 around (48, 48) the strokes run between 26 and 70.
    /// </summary>
    private static Shape Cross(Vector2 c, float half, float width) => Union(
        Capsule(c + V(-half, -half), c + V(half, half), width),
        Capsule(c + V(half, -half), c + V(-half, half), width));

    /// <summary>The glyph with a slash through it, cut free of the glyph by a gap.</summary>
    private static Shape Slashed(Shape glyph)
    {
        var slash = Capsule(V(16, 14), V(80, 82), 10);
        // The cut follows the same line as the slash but is 22 wide against 10, which leaves (22 -
        // 10) / 2 = 6 clear units on either side. The slash is added after the cut, otherwise it
        // would be cut away as well.
        return Union(Subtract(glyph, Capsule(V(16, 14), V(80, 82), 22)), slash);
    }

    private static Shape Home()
    {
        var roof = Polygon(4, V(48, 12), V(86, 46), V(10, 46));
        var body = RoundBox(V(48, 62), V(26, 24), 6);
        // The door reaches down to y 90 while the body ends at 86, so the cut opens the bottom
        // edge instead of leaving a sill.
        var door = RoundBox(V(48, 76), V(8.5f, 14), 3);
        return Subtract(Union(roof, body), door);
    }

    private static Shape Retry()
    {
        var c = V(48, 50);
        const float radius = 29, start = -40f, sweep = 300f;
        // The sweep leaves a 60 degree opening. With y pointing down, growing angles turn
        // clockwise, so the arc ends at -40 + 300 = 260 degrees, just left of the top.
        var arc = Arc(c, radius, 12, start, sweep);
        // The arrow head sits on the arc's end and points on round the turn (clockwise).
        float a = (start + sweep) * MathF.PI / 180f;
        var end = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        // The derivative of the circle at angle a, which is the direction of travel there. At 260
        // degrees it is about (0.98, -0.17): to the right and slightly up.
        var along = new Vector2(-MathF.Sin(a), MathF.Cos(a));
        var outward = new Vector2(MathF.Cos(a), MathF.Sin(a));
        // The tip lies 17 units ahead of the arc's end. The base sits 5 units behind it and
        // spreads 17 to both sides, so the head overlaps the stroke and no seam shows.
        var head = Polygon(2.5f, end + along * 17, end - along * 5 + outward * 17, end - along * 5 - outward * 17);
        return Union(arc, head);
    }

    private static Shape Gear()
    {
        var c = V(48, 48);
        var parts = new List<Shape> { Circle(c, 27) };
        // Eight teeth, 45 degrees apart, are copies of the top one turned about the centre. A
        // tooth spans radius 25 to 43 and so sinks 2 units into the disc of radius 27, which keeps
        // it attached.
        for (int i = 0; i < 8; i++)
            parts.Add(Turn(RoundBox(c + V(0, -34), V(8, 9), 3), c, i * 45f));
        return Subtract(Union(parts.ToArray()), Circle(c, 11));
    }

    private static Shape Speaker(bool waves)
    {
        var box = RoundBox(V(22, 48), V(9, 12), 3);
        var cone = Polygon(3, V(26, 38), V(48, 20), V(48, 76), V(26, 58));
        var speaker = Union(box, cone);
        if (!waves)
            return speaker;
        // Angle 0 points right, so starting at -50 and sweeping 100 centres the wave on the
        // speaker's axis.
        return Union(speaker, Arc(V(50, 48), 15, 8, -50, 100), Arc(V(50, 48), 30, 8, -52, 104));
    }

    private static Shape Music()
    {
        var head1 = Ellipse(V(30, 72), V(13, 10), -22);
        var head2 = Ellipse(V(70, 64), V(13, 10), -22);
        // The stems stand 11 units right of their heads' centres and start inside the heads. The
        // second note is the first moved 40 right and 8 up, and the beam slopes to match.
        var stem1 = Capsule(V(41, 70), V(41, 24), 8);
        var stem2 = Capsule(V(81, 62), V(81, 16), 8);
        var beam = Polygon(2, V(38, 20), V(84, 10), V(84, 26), V(38, 36));
        return Union(head1, head2, stem1, stem2, beam);
    }

    private static Shape Vibration()
    {
        var phone = Subtract(RoundBox(V(48, 48), V(19, 32), 8), RoundBox(V(48, 46), V(11, 22), 3));
        var dot = Circle(V(48, 74), 3.5f);
        // The zigzags mirror each other about x 48, so a change to one needs 96 - x in the other.
        var left = Polyline(7, V(17, 28), V(9, 38), V(17, 48), V(9, 58), V(17, 68));
        var right = Polyline(7, V(79, 28), V(87, 38), V(79, 48), V(87, 58), V(79, 68));
        return Union(phone, dot, left, right);
    }

    private static Shape Video()
    {
        var body = RoundBox(V(38, 48), V(28, 24), 9);
        var lens = Polygon(4, V(68, 42), V(88, 28), V(88, 68), V(68, 54));
        var play = Polygon(1.5f, V(31, 38), V(31, 58), V(47, 48));
        return Union(Subtract(body, play), lens);
    }

    private static Shape Clock()
    {
        var c = V(48, 50);
        var face = Ring(c, 33, 10);
        var hands = Union(Capsule(c, c + V(0, -19), 8), Capsule(c, c + V(14, 8), 8));
        var knob = RoundBox(V(48, 8), V(9, 4), 3);
        // The short capsule bridges the knob, which ends at y 12, and the top of the rim, so they
        // read as one piece.
        return Union(face, hands, knob, Capsule(V(48, 10), V(48, 16), 6));
    }

    private static Shape Share()
    {
        var a = V(70, 22);
        var b = V(26, 48);
        var c = V(70, 74);
        return Union(Circle(a, 13), Circle(b, 13), Circle(c, 13), Capsule(a, b, 8), Capsule(b, c, 8));
    }

    private static Shape Lock()
    {
        var body = RoundBox(V(48, 62), V(28, 22), 7);
        var shackle = Arc(V(48, 38), 17, 10, 180, 180);
        // The shackle's half circle ends at y 38, above the body's top at 40. The legs carry it
        // down to 46 at the same x (48 ± 17) and the same width, closing that gap.
        var legs = Union(Capsule(V(31, 38), V(31, 46), 10), Capsule(V(65, 38), V(65, 46), 10));
        var hole = Union(Circle(V(48, 58), 6), RoundBox(V(48, 67), V(3, 7), 2));
        return Union(Subtract(body, hole), shackle, legs);
    }

    /// <summary>The checkpoint flag: a pole and a chequered flag, its squares cut out.</summary>
    private static Shape Flag()
    {
        var pole = Capsule(V(22, 12), V(22, 88), 9);
        var cloth = Polygon(2, V(28, 14), V(82, 14), V(82, 54), V(28, 54));
        var holes = new List<Shape>();
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 4; col++)
            {
                // Odd squares of the 4 by 3 board become holes: columns 1 and 3 in the outer rows,
                // 0 and 2 in the middle one. The half size 6.75 is half the 13.5 step, so
                // neighbouring squares meet at their corners.
                if (((row + col) & 1) == 1)
                    holes.Add(RoundBox(V(35 + col * 13.5f, 20.5f + row * 13.5f), V(6.75f, 6.75f), 0.5f));
            }
        }
        // The last part is a 3.5 unit frame just inside the cloth's edge. It is added after the
        // holes are cut, so that squares at the border stay enclosed and the flag keeps its
        // outline.
        return Union(pole, Subtract(cloth, Union(holes.ToArray())), Subtract(cloth, Grow(cloth, -3.5f)));
    }

    private static Shape Trophy()
    {
        var cup = Polygon(5, V(26, 14), V(70, 14), V(66, 44), V(48, 56), V(30, 44));
        // The left arc runs from the bottom by way of the left to the top, the right one from the
        // top by way of the right to the bottom, so both bulge away from the cup.
        var handles = Union(Arc(V(24, 30), 12, 7, 90, 180), Arc(V(72, 30), 12, 7, -90, 180));
        var stem = RoundBox(V(48, 64), V(6, 10), 2);
        var foot = RoundBox(V(48, 80), V(22, 7), 4);
        return Union(cup, handles, stem, foot);
    }

    /// <summary>A target with a dart in its middle: the challenge.</summary>
    private static Shape Target()
    {
        var c = V(46, 50);
        var rings = Union(Ring(c, 34, 10), Ring(c, 17, 9), Circle(c, 6));
        var dart = Capsule(c, V(80, 16), 7);
        var fletch = Polygon(2, V(72, 12), V(86, 8), V(84, 24), V(76, 24));
        // The rings are cut 15 wide along the dart's line before the 7 wide dart is added, leaving
        // 4 clear units on both sides.
        return Union(Subtract(rings, Capsule(c, V(80, 16), 15)), dart, fletch);
    }

    /// <summary>A prize wheel: a rim, six spokes, a hub and the pointer on top.</summary>
    private static Shape Wheel()
    {
        var c = V(48, 52);
        var parts = new List<Shape> { Ring(c, 32, 9), Circle(c, 8) };
        // A bar crosses the whole hub and makes two spokes, so three bars at 0, 60 and 120 degrees
        // give six.
        for (int i = 0; i < 3; i++)
            parts.Add(Turn(Capsule(c + V(0, -30), c + V(0, 30), 6), c, i * 60f));
        parts.Add(Polygon(2, V(38, 4), V(58, 4), V(48, 20)));
        return Union(parts.ToArray());
    }

    /// <summary>Three steps of a podium, the highest in the middle.</summary>
    private static Shape Podium()
    {
        // The three steps share a floor at y 86 (58 + 28, 70 + 16, 74 + 12). Changing a step's
        // height means moving its centre as well.
        var middle = RoundBox(V(48, 58), V(14, 28), 3);
        var left = RoundBox(V(20, 70), V(12, 16), 3);
        var right = RoundBox(V(76, 74), V(12, 12), 3);
        var star = Star(V(48, 16), 13, 6, 5, 1.5f);
        return Union(middle, left, right, star);
    }

    /// <summary>A shopping bag with its handle.</summary>
    private static Shape Shop()
    {
        var bag = Polygon(4, V(18, 34), V(78, 34), V(84, 86), V(12, 86));
        var handle = Arc(V(48, 34), 15, 8, 180, 180);
        var holes = Union(Circle(V(33, 46), 4.5f), Circle(V(63, 46), 4.5f));
        return Union(Subtract(bag, holes), handle);
    }

    /// <summary>A coin seen from the front, a ring inside its edge and a bar in its middle.</summary>
    private static Shape Coin()
    {
        var c = V(48, 48);
        // The groove covers radius 25.5 to 30.5, leaving a solid rim out to 38.
        var face = Subtract(Circle(c, 38), Ring(c, 28, 5));
        return Subtract(face, RoundBox(c, V(5, 15), 3));
    }

    /// <summary>A cut gem: a crown over a point, its facets cut as thin lines.</summary>
    private static Shape Gem()
    {
        var stone = Polygon(3, V(28, 16), V(68, 16), V(88, 38), V(48, 86), V(8, 38));
        var girdle = Capsule(V(10, 38), V(86, 38), 4);
        var facets = Union(Capsule(V(34, 38), V(48, 82), 4), Capsule(V(62, 38), V(48, 82), 4),
            Capsule(V(36, 18), V(30, 38), 4), Capsule(V(60, 18), V(66, 38), 4));
        return Subtract(stone, Union(girdle, facets));
    }
}
