/*
 * Paints the building, road, water, ground and touch-stick textures as small tiles. All pairs each
 * file name with a freshly painted tile, which the caller encodes and saves. The painters share
 * only the glass colours and the helpers GlassPane and Soft, and their noise seeds are constants,
 * so a repeated run paints the same picture. Within a painter the order matters: base and grain
 * come first, details cover them.
 */
using CheckpointRush.ArtKit;
using CheckpointRush.Engine.Mathematics;

namespace CheckpointRush.TrackBuilder.Art;

/// <summary>
/// The track textures, painted from code. Most are near white where the surface is plain, so
/// one texture serves many colours (the material colour tints it).
/// </summary>
internal static class TextureArt
{
    /// <summary>
    /// Tiles are painted lazily, one per step of the enumeration, and enumerating again paints them
    /// again. Scene materials refer to these names, as with sidewalk.png, so a rename must be made
    /// on both sides.
    /// </summary>
    public static IEnumerable<(string Name, Tile Texture)> All()
    {
        yield return ("facade_office.png", Office());
        yield return ("facade_flats.png", Flats());
        yield return ("facade_shops.png", Tower());
        yield return ("bay.png", Bay());
        yield return ("barrier.png", Barrier());
        yield return ("lane.png", Lane());
        yield return ("zebra.png", Zebra());
        yield return ("water.png", Water());
        yield return ("paving.png", Paving());
        yield return ("sidewalk.png", Sidewalk());
        yield return ("stick_base.png", StickBase());
        yield return ("stick_knob.png", StickKnob());
    }

    private static readonly Color Glass = new(0.36f, 0.47f, 0.58f);
    private static readonly Color GlassLight = new(0.62f, 0.74f, 0.82f);

    /// <summary>One floor, one bay of an office block: a wide window over a spandrel.</summary>
    private static Tile Office()
    {
        var img = new Tile(64, 64);
        img.Fill(new Color(0.96f, 0.95f, 0.93f));
        // Grain goes on before the window, so the wall is rough but the glass stays smooth.
        img.Grain(3, 0.03f);
        GlassPane(img, 7, 10, 50, 34);
        // The band runs the full width so that it continues across neighbouring bays.
        img.Rect(0, 50, 64, 3, new Color(0.8f, 0.79f, 0.77f));
        return img;
    }

    /// <summary>Flats: a smaller window with a sill and a dark frame.</summary>
    private static Tile Flats()
    {
        var img = new Tile(64, 64);
        img.Fill(new Color(0.97f, 0.96f, 0.94f));
        img.Grain(5, 0.05f);
        // The dark rectangle is 2 texels larger than the pane on each side; what the pane leaves
        // uncovered becomes the frame.
        img.Rect(17, 12, 30, 32, new Color(0.35f, 0.32f, 0.3f));
        GlassPane(img, 19, 14, 26, 28);
        img.Rect(31, 14, 2, 28, new Color(0.35f, 0.32f, 0.3f));
        // The sill starts at row 44, where the frame ends (12 + 32), and sticks out 3 texels on
        // both sides.
        img.Rect(14, 44, 36, 4, new Color(0.82f, 0.8f, 0.77f));
        return img;
    }

    /// <summary>A glass tower: full-width glazing with thin mullions.</summary>
    private static Tile Tower()
    {
        var img = new Tile(64, 64);
        img.Fill(new Color(0.92f, 0.93f, 0.95f));
        GlassPane(img, 2, 4, 60, 52);
        // A mullion at x = 0 but none at the right edge keeps the 16-texel spacing even when tiles
        // repeat.
        for (int x = 0; x < 64; x += 16)
            img.Rect(x, 4, 2, 52, new Color(0.85f, 0.87f, 0.9f));
        return img;
    }

    private static void GlassPane(Tile img, int x0, int y0, int w, int h)
    {
        for (int y = y0; y < y0 + h; y++)
        {
            for (int x = x0; x < x0 + w; x++)
            {
                // The streak is centred where u = 0.25 + 0.6v and fades to nothing 0.2 away on
                // either side. Halfway down the pane it peaks at u = 0.55, and at u = 0.65 it has
                // half strength.
                float u = (x - x0) / (float)w, v = (y - y0) / (float)h;
                // A soft diagonal sky reflection across the pane.
                float streak = MathF.Max(0, 1 - MathF.Abs(u - v * 0.6f - 0.25f) * 5f);
                // The first mix weight runs from 0.1 at the top to just under 0.9 at the bottom;
                // the streak then pulls at most halfway back to the light tone.
                img[x, y] = Blend.Mix(Blend.Mix(GlassLight, Glass, v * 0.8f + 0.1f), GlassLight, streak * 0.5f);
            }
        }
    }

    /// <summary>The checkpoint floor: concrete, a hazard border, arrows towards the mouth (the top edge).</summary>
    private static Tile Bay()
    {
        var img = new Tile(128, 128);
        img.Fill(new Color(0.66f, 0.66f, 0.68f));
        img.Grain(11, 0.06f, 8);
        var yellow = new Color(1f, 0.8f, 0.16f);
        var dark = new Color(0.16f, 0.16f, 0.18f);
        for (int y = 0; y < 128; y++)
        {
            for (int x = 0; x < 128; x++)
            {
                // The distance to the top edge is left out on purpose of the shape: the border
                // runs along three sides and the mouth stays open.
                int edge = Math.Min(Math.Min(x, 127 - x), 127 - y);
                // Stripes are diagonal bands 6 texels wide: x + y of 12 to 17 is yellow, 18 to 23
                // dark.
                if (edge < 9 && y > 6)
                    img[x, y] = ((x + y) / 6 % 2 == 0) ? yellow : dark;
            }
        }
        var white = new Color(0.98f, 0.98f, 0.96f);
        for (int k = 0; k < 3; k++)
        {
            // Tips sit at rows 30, 56 and 82. Each chevron is 16 rows high, so the last ends at
            // row 97, clear of the bottom border.
            int tipY = 30 + k * 26;
            for (int y = 0; y < 16; y++)
            {
                // Both arms meet at column 64 in the tip row and spread 2 texels per row, reaching
                // columns 28 and 100.
                int half = 6 + y * 2;
                for (int t = 0; t < 7; t++)
                {
                    img[64 - half + t, tipY + y] = white;
                    img[64 + half - t, tipY + y] = white;
                }
            }
        }
        return img;
    }

    private static Tile Barrier()
    {
        var img = new Tile(64, 16);
        var red = new Color(0.9f, 0.16f, 0.14f);
        var white = new Color(0.97f, 0.97f, 0.95f);
        // The diagonal pattern repeats every 16 texels, which divides both sides of the tile, so
        // it joins without a seam.
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 64; x++)
                img[x, y] = ((x + y) / 8 % 2 == 0) ? red : white;
        return img;
    }

    /// <summary>One dash and one gap of a centre line, across the texture's width.</summary>
    private static Tile Lane()
    {
        var img = new Tile(64, 8);
        img.Fill(new Color(1, 1, 1, 0));
        // The dash covers columns 4 to 35, so dash and gap are both 32 texels once the tile
        // repeats. A clear row stays above and below it.
        img.Rect(4, 1, 32, 6, new Color(0.96f, 0.95f, 0.9f, 0.9f));
        return img;
    }

    /// <summary>Crossing stripes, running along the texture's height.</summary>
    private static Tile Zebra()
    {
        var img = new Tile(64, 64);
        img.Fill(new Color(1, 1, 1, 0));
        // Four stripes, each 9 texels wide with 7 clear between them, also across the tile's edge.
        for (int x = 0; x < 64; x += 16)
            img.Rect(x + 2, 0, 9, 64, new Color(0.96f, 0.95f, 0.9f, 0.88f));
        return img;
    }

    private static Tile Water()
    {
        var img = new Tile(128, 128);
        var noise = new ValueNoise(21);
        for (int y = 0; y < 128; y++)
        {
            for (int x = 0; x < 128; x++)
            {
                // Dividing by 16 spans 8 lattice cells over 128 texels; the period must match that
                // 8 for the noise to tile.
                float n = noise.Tiled(x / 16f, y / 16f, 8, 8);
                // Six whole waves fit the height, so the bottom meets the top; the noise shifts
                // the phase by up to 1.6 turns and bends the lines.
                float ripple = MathF.Sin((y / 128f * 6f + n * 1.6f) * MathF.Tau);
                // Only about an eighth of each wave exceeds 0.93, which leaves thin bright crests.
                float v = 0.86f + 0.1f * n + (ripple > 0.93f ? 0.12f : 0f);
                img[x, y] = new Color(v, v, v);
            }
        }
        return img;
    }

    /// <summary>Square stone flags of a plaza, one per 1.5 units.</summary>
    private static Tile Paving()
    {
        var img = new Tile(64, 64);
        img.Fill(new Color(0.97f, 0.96f, 0.93f));
        img.Grain(31, 0.05f, 8);
        var grout = new Color(0.78f, 0.76f, 0.72f);
        // Grout lies on the left and top of each flag only; the next flag or tile closes the other
        // sides.
        for (int i = 0; i < 64; i += 32)
        {
            img.Rect(i, 0, 2, 64, grout);
            img.Rect(0, i, 64, 2, grout);
        }
        return img;
    }

    /// <summary>The touch stick's base: a faint disc inside a bright ring, with notches at the four points.</summary>
    private static Tile StickBase()
    {
        const int n = 256;
        var img = new Tile(n, n);
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                // Measuring from texel centres keeps the shape symmetric, as n is even.
                float dx = x + 0.5f - n / 2f, dy = y + 0.5f - n / 2f;
                float r = MathF.Sqrt(dx * dx + dy * dy) / (n / 2f);
                float fill = r < 0.93f ? 0.22f * (1f - r * 0.4f) : 0f;
                // The ring peaks at r = 0.9 and fades out at 0.86 and 0.94.
                float ring = Soft(1f - MathF.Abs(r - 0.9f) / 0.04f);
                bool notch = (MathF.Abs(dx) < 5 || MathF.Abs(dy) < 5) && r > 0.72f && r < 0.8f;
                // Taking the larger value instead of the sum keeps the ring's strength independent
                // of the disc below it.
                float a = MathF.Max(fill, ring * 0.85f);
                if (notch) a = 0.7f;
                img[x, y] = new Color(1f, 1f, 1f, Math.Clamp(a * Soft((1f - r) / 0.02f + 1f), 0f, 1f));
            }
        }
        return img;
    }

    /// <summary>The knob: a white disc, lit from the top, with a mint inner ring.</summary>
    private static Tile StickKnob()
    {
        const int n = 128;
        var img = new Tile(n, n);
        var mint = new Color(0.22f, 0.95f, 0.76f);
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                float dx = x + 0.5f - n / 2f, dy = y + 0.5f - n / 2f;
                float r = MathF.Sqrt(dx * dx + dy * dy) / (n / 2f);
                // Opaque up to r = 0.96, then a ramp to 0 at the rim smooths the outline.
                float edge = Soft((1f - r) / 0.04f);
                // Full brightness holds down to 0.3 radii above the centre, then falls to 0.82 at
                // 0.7 below it.
                float shade = 1f - 0.18f * Math.Clamp(dy / (n / 2f) + 0.3f, 0f, 1f);
                var c = new Color(shade, shade, shade * 0.98f, edge * 0.95f);
                float ring = Soft(1f - MathF.Abs(r - 0.62f) / 0.06f);
                // Mint takes over the disc's alpha, so the ring changes colour but not
                // transparency.
                img[x, y] = Blend.Mix(c, mint with { A = c.A }, ring);
            }
        }
        return img;
    }

    private static float Soft(float v) => Math.Clamp(v, 0f, 1f);

    private static Tile Sidewalk()
    {
        var img = new Tile(32, 32);
        img.Fill(new Color(0.97f, 0.96f, 0.94f));
        img.Grain(41, 0.04f, 4);
        var joint = new Color(0.84f, 0.82f, 0.79f);
        // Joints on the top and left edges alone form a full grid when the tile repeats.
        img.Rect(0, 0, 32, 1, joint);
        img.Rect(0, 0, 1, 32, joint);
        return img;
    }
}
