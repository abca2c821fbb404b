/*
 * Lays sprites out in rows, left to right in the order given, and paints them over a gradient.
 * Build first records positions, since the sheet's height is known only after the last row, then
 * creates the raster and draws.
 */
using System.Numerics;
using CheckpointRush.Game.UI.Style;
using static CheckpointRush.ArtKit.Shapes;

namespace CheckpointRush.UiArt;

/// <summary>A contact sheet of sprites on the dark backdrop (icons twice their size), to look at.</summary>
public static class Sheet
{
    public static Raster Build(IReadOnlyList<ArtSprite> sprites)
    {
        const int pad = 16, width = 1400;
        int x = pad, y = pad, row = 0;
        var places = new List<(Raster R, int X, int Y)>();
        foreach (var s in sprites)
        {
            var r = s.Folder == "Icons" ? Doubled(s.Raster) : s.Raster;
            // Limits the width for layout only, so that a sprite fits a fresh row. Icons, 192 wide
            // when doubled, advance by 208 and go six to a row.
            var w = Math.Min(r.Width, width - 2 * pad);
            if (x + w + pad > width)
            {
                x = pad;
                // The finished row's tallest sprite sets the step down, so rows can't overlap.
                y += row + pad;
                row = 0;
            }
            places.Add((r, x, y));
            x += w + pad;
            row = Math.Max(row, r.Height);
        }
        int height = y + row + pad;
        var sheet = new Raster(width, height);
        sheet.Fill(RoundRect(-1, -1, width + 1, height + 1, 0), Paints.Vertical(0, height, UIPalette.BgTop, UIPalette.BgBottom));
        foreach (var (r, px, py) in places)
            sheet.Draw(r, px, py);
        return sheet;
    }

    private static Raster Doubled(Raster src)
    {
        var r = new Raster(src.Width * 2, src.Height * 2);
        for (int y = 0; y < r.Height; y++)
        {
            for (int x = 0; x < r.Width; x++)
            {
                // Maps pixel centres back to the source for bilinear sampling: x 1 gives 0.25, a
                // blend of 75% pixel 0 and 25% pixel 1. At x 0 the result is -0.25, and the clamps
                // below turn it into plain pixel 0.
                float sx = (x + 0.5f) / 2f - 0.5f, sy = (y + 0.5f) / 2f - 0.5f;
                int x0 = Math.Clamp((int)MathF.Floor(sx), 0, src.Width - 1), y0 = Math.Clamp((int)MathF.Floor(sy), 0, src.Height - 1);
                int x1 = Math.Min(x0 + 1, src.Width - 1), y1 = Math.Min(y0 + 1, src.Height - 1);
                float fx = Math.Clamp(sx - x0, 0, 1), fy = Math.Clamp(sy - y0, 0, 1);
                var top = Vector4.Lerp(src[x0, y0], src[x1, y0], fx);
                var bottom = Vector4.Lerp(src[x0, y1], src[x1, y1], fx);
                r[x, y] = Vector4.Lerp(top, bottom, fy);
            }
        }
        return r;
    }
}
