/*
 * Paints two fixed 640 x 360 scenes, each on a canvas of its own that is returned to the caller.
 * Shapes blend over what is already there, so the statements run from back to front and their
 * order is part of the picture. Car, Stopwatch and Flag compose small objects from canvas shapes,
 * while Noise textures the ground. Random placement comes from a Hash with a constant seed, so
 * adding, removing or reordering a Next call shifts everything drawn from it afterwards.
 */
using System.Numerics;
using static CheckpointRush.AdArt.Palette;

namespace CheckpointRush.AdArt;

/// <summary>The two house adverts: an endless loop track and a city of checkpoints.</summary>
internal static class Pictures
{
    public const int Width = 640, Height = 360;

    /// <summary>A winding loop through the fields, rivals on it, checkpoints glowing, a stopwatch.</summary>
    public static Canvas Endless()
    {
        var c = new Canvas(Width, Height);
        // The blend weight grows from 0 at the top to at most 0.75 at the bottom, so the ground
        // never turns fully dark.
        c.Fill((x, y) => Vector4.Lerp(Grass, GrassDark, y / Height * 0.6f + Noise(x, y) * 0.15f));

        // Whole multiples of t make the curve close on itself: t = 0 and t = Tau both give (593,
        // 182).
        static Vector2 Track(float t) => new(
            320 + 235 * MathF.Cos(t) + 38 * MathF.Cos(3 * t),
            182 + 118 * MathF.Sin(t) + 24 * MathF.Sin(2 * t));
        const int steps = 160;
        // 161 points for 160 segments: the extra one repeats the start, so path[i + 1] exists for
        // the last segment and closes the loop.
        var path = Enumerable.Range(0, steps + 1).Select(i => Track(i * MathF.Tau / steps)).ToArray();

        var rng = new Hash(11);
        for (int i = 0; i < 70; i++)
        {
            var p = new Vector2(rng.Next(0, Width), rng.Next(0, Height));
            // The kerb reaches 33 from the centre line and a crown at most 15, so 50 keeps crowns
            // off the track. A rejected spot has used two random numbers, a planted one four.
            if (path.Min(q => Vector2.Distance(p, q)) < 50)
                continue;
            float r = rng.Next(7, 15);
            c.Circle(p + new Vector2(3, 4), r, Shadow);
            c.Circle(p, r, Vector4.Lerp(GrassDark, Rgb(0x2C6B25), rng.Next(0, 1)));
            c.Circle(p - new Vector2(r * 0.3f, r * 0.3f), r * 0.45f, Rgb(0x6BB552, 0.6f));
        }

        // The whole kerb goes down before any road, because the round ends of later kerb pieces
        // would spill onto it. Widths 66 and 54 leave 6 showing on each side. The colour changes
        // every 4 segments, and 160 divides evenly by 8, so the stripes also match where the loop
        // closes.
        for (int i = 0; i < steps; i++)
            c.Segment(path[i], path[i + 1], 66, i / 4 % 2 == 0 ? Kerb : PlayerCar);
        for (int i = 0; i < steps; i++)
            c.Segment(path[i], path[i + 1], 54, Road);
        for (int i = 0; i < steps; i += 4)
            c.Segment(path[i], path[i + 1], 3, Lane);

        foreach (float t in new[] { 0.55f, 2.2f, 3.6f, 5.1f })
        {
            var p = Track(t);
            c.Circle(p, 34, Rgb(0xFFD23F, 0.18f));
            c.Ring(p, 27, 5, Checkpoint);
        }

        // Shares t = 5.1 with the last checkpoint, so the player's car stands inside that ring;
        // the rival at 4.55 follows behind, as cars face towards growing t.
        Car(c, Track(5.1f), Heading(Track, 5.1f), PlayerCar);
        Car(c, Track(4.55f), Heading(Track, 4.55f), RivalCar);
        Car(c, Track(1.2f), Heading(Track, 1.2f), RivalCar2);
        Car(c, Track(2.9f), Heading(Track, 2.9f), RivalCar);

        Stopwatch(c, new Vector2(582, 58), 36);
        return c;
    }

    /// <summary>A grid of blocks and streets, a park and the river, cars in their lanes and a checkpoint at a crossing.</summary>
    public static Canvas City()
    {
        var c = new Canvas(Width, Height);
        c.Fill((x, y) => Road * (0.96f + Noise(x, y) * 0.08f));

        // Blocks are 116 x 86 with 44-wide streets between them: streets run along
        // x = 140, 300, 460, 620 and y = 100, 230.
        const float blockW = 116, blockH = 86, pitchX = 160, pitchY = 130;
        // Centre lines of the gaps between blocks: the first block ends at 60 + 58 = 118 and the
        // next starts at 220 - 58 = 162, midway 140. Changing the block size or pitch means
        // changing these too.
        float[] streetsX = [140, 300, 460, 620];
        float[] streetsY = [100, 230];

        c.Box(new Vector2(70, 318), new Vector2(230, 96), 34, -10, Water);
        c.Box(new Vector2(70, 318), new Vector2(200, 62), 26, -10, Rgb(0x4A97D6));

        var rng = new Hash(5);
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 4; col++)
            {
                if (row == 2 && col == 0)
                    continue; // the river runs here
                var centre = new Vector2(60 + col * pitchX, 35 + row * pitchY);
                c.Box(centre, new Vector2(blockW, blockH), 8, 0, Pavement);
                if (row == 1 && col == 3)
                {
                    c.Box(centre, new Vector2(blockW - 12, blockH - 12), 6, 0, Grass);
                    for (int t = 0; t < 6; t++)
                    {
                        // Offsets of 40 and 26 plus the radius 8 stay within the lawn's half size
                        // of 52 x 37.
                        var p = centre + new Vector2(rng.Next(-40, 40), rng.Next(-26, 26));
                        c.Circle(p + new Vector2(2, 3), 8, Shadow);
                        c.Circle(p, 8, GrassDark);
                    }
                    continue;
                }
                for (int b = 0; b < 2; b++)
                {
                    // The two buildings fit the block at their largest: 27 + 24 = 51 of 58 across
                    // and 4 + 35 = 39 of 43 down, with at least 6 between them.
                    var size = new Vector2(rng.Next(36, 48), rng.Next(54, 70));
                    var at = centre + new Vector2(b == 0 ? -27 : 27, rng.Next(-4, 4));
                    var tone = Vector4.Lerp(Rgb(0x5D6E8C), Rgb(0xB9A58A), rng.Next(0, 1));
                    c.Box(at + new Vector2(5, 6), size, 4, 0, Shadow);
                    c.Box(at, size, 4, 0, tone);
                    c.Box(at - new Vector2(3, 3), size * 0.55f, 3, 0, Vector4.Lerp(tone, White, 0.25f));
                }
            }

        // Lane dashes, kept clear of the crossings.
        var dash = Rgb(0xF4F1E6, 0.75f);
        // A dash is 12 long with its middle at x + 6, and 28 is half a street (22) plus half a
        // dash (6). At x = 120 the middle is 14 from the street at 140, so it is skipped; at x =
        // 96 it is 36 or more away and drawn.
        foreach (float y in streetsY)
            for (float x = 0; x < Width; x += 24)
                if (streetsX.All(sx => Math.Abs(x + 6 - sx) > 28))
                    c.Segment(new Vector2(x, y), new Vector2(x + 12, y), 2.5f, dash);
        foreach (float x in streetsX)
            for (float y = 0; y < Height; y += 24)
                if (streetsY.All(sy => Math.Abs(y + 6 - sy) > 28))
                    c.Segment(new Vector2(x, y), new Vector2(x, y + 12), 2.5f, dash);

        var crossing = new Vector2(300, 100);
        c.Circle(crossing, 40, Rgb(0xFFD23F, 0.16f));
        c.Ring(crossing, 31, 6, Checkpoint);
        Flag(c, crossing + new Vector2(26, -62));

        // Each car sits 10 off the centre line of its street, clear of the dashes by less than its
        // 20 width. Since y grows downwards, 90 degrees faces down and 270 up.
        Car(c, new Vector2(214, 110), 0, PlayerCar);
        Car(c, new Vector2(392, 90), 180, RivalCar);
        Car(c, new Vector2(130, 170), 270, RivalCar2);
        Car(c, new Vector2(540, 240), 0, RivalCar);
        Car(c, new Vector2(310, 300), 90, RivalCar2);
        Car(c, new Vector2(450, 40), 270, RivalCar);
        return c;
    }

    /// <summary>
    /// Takes the direction from two points 0.01 either side of t, in degrees as Car expects; only
    /// the ratio matters, so the difference needs no scaling.
    /// </summary>
    private static float Heading(Func<float, Vector2> track, float t)
    {
        var d = track(t + 0.01f) - track(t - 0.01f);
        return MathF.Atan2(d.Y, d.X) * 180 / MathF.PI;
    }

    /// <summary>A car seen from above, nose towards <paramref name="degrees"/>.</summary>
    private static void Car(Canvas c, Vector2 at, float degrees, Vector4 body)
    {
        float a = degrees * MathF.PI / 180;
        var forward = new Vector2(MathF.Cos(a), MathF.Sin(a));
        // The shadow's offset is not turned with the car, so shadows fall the same way whatever
        // the heading.
        c.Box(at + new Vector2(3, 4), new Vector2(38, 20), 6, degrees, Shadow);
        c.Box(at, new Vector2(38, 20), 6, degrees, body);
        c.Box(at + forward * 4, new Vector2(10, 15), 3, degrees, Glass);
        c.Box(at - forward * 10, new Vector2(6, 14), 2, degrees, Rgb(0x1E2A38, 0.8f));
        c.Box(at + forward * 16, new Vector2(3, 16), 1.5f, degrees, Rgb(0xFFF3B0));
    }

    private static void Stopwatch(Canvas c, Vector2 at, float r)
    {
        c.Circle(at + new Vector2(3, 4), r, Shadow);
        c.Box(at - new Vector2(0, r + 6), new Vector2(14, 10), 3, 0, White);
        c.Circle(at, r, White);
        c.Ring(at, r - 5, 3, PlayerCar);
        c.Segment(at, at + new Vector2(0, -(r - 12)), 4, Glass);
        // This hand points right only while r is above 16; with r = 36 the hands reach 24 up and
        // 20 across.
        c.Segment(at, at + new Vector2(r - 16, 4), 4, Glass);
        c.Circle(at, 4, PlayerCar);
    }

    private static void Flag(Canvas c, Vector2 top)
    {
        c.Segment(top, top + new Vector2(0, 52), 3, White);
        const float cell = 7;
        // Box takes a centre, hence the half cell; the 3 moves the cloth clear of the pole's
        // middle. Even x + y is white, so the top left cell is white.
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 5; x++)
                c.Box(top + new Vector2(3 + cell / 2 + x * cell, cell / 2 + y * cell), new Vector2(cell, cell), 0, 0, (x + y) % 2 == 0 ? White : Glass);
    }

    /// <summary>A soft value noise in 0..1 for texture in flat areas.</summary>
    private static float Noise(float x, float y)
    {
        static float H(int i, int j)
        {
            uint h = (uint)(i * 374761393 + j * 668265263);
            h = (h ^ (h >> 13)) * 1274126177;
            return (h ^ (h >> 16)) / (float)uint.MaxValue;
        }
        // Grid corners lie 23 pixels apart and the four around a point are blended. The cubic
        // easing flattens the slope at each corner, so no creases show along grid lines: 0.25
        // becomes 0.15625.
        float gx = x / 23, gy = y / 23;
        int ix = (int)MathF.Floor(gx), iy = (int)MathF.Floor(gy);
        float fx = gx - ix, fy = gy - iy;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float top = H(ix, iy) + (H(ix + 1, iy) - H(ix, iy)) * fx;
        float bottom = H(ix, iy + 1) + (H(ix + 1, iy + 1) - H(ix, iy + 1)) * fx;
        return top + (bottom - top) * fy;
    }

    /// <summary>A small seeded generator so every run paints the same picture.</summary>
    private sealed class Hash(uint seed)
    {
        /// <summary>
        /// Xorshift turns zero into zero for good, so the state must not start there; the seeds
        /// used here, 11 and 5, do not lead to it.
        /// </summary>
        private uint _state = seed * 2654435761u + 1;

        public float Next(float min, float max)
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return min + (_state / (float)uint.MaxValue) * (max - min);
        }
    }
}
