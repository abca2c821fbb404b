using CheckpointRush.Engine.UI;

namespace CheckpointRush.Engine.Tests.UI;

/// <summary>
/// A font with round numbers, so layout can be checked by hand: ascent 0.8 em, descent 0.2 em,
/// no gap (line height 1 em); Latin glyphs advance 0.5 em, CJK ones 1 em; U+1F600 is missing.
/// Bitmaps are solid, as wide as the advance and 0.7 em high, 0.1 em below the ascent line.
/// </summary>
internal sealed class FixedGlyphs : IGlyphRasterizer
{
    public const int Missing = 0x1F600;

    public FontMetrics Metrics => new(0.8f, 0.2f, 0f);

    public int Calls { get; private set; }

    public List<int> Rasterized { get; } = new();

    public IReadOnlyList<RasterGlyph> Rasterize(IReadOnlyList<int> codepoints, int emPixels)
    {
        Calls++;
        var result = new RasterGlyph[codepoints.Count];
        for (int i = 0; i < codepoints.Count; i++)
        {
            int cp = codepoints[i];
            Rasterized.Add(cp);
            float adv = (TextGenerator.IsCjk(cp) ? 1f : 0.5f) * emPixels;
            bool blank = cp == ' ';
            int w = blank ? 0 : (int)adv, h = blank ? 0 : (int)(0.7f * emPixels);
            result[i] = new RasterGlyph
            {
                Codepoint = cp,
                Exists = cp != Missing,
                Advance = adv,
                OffsetX = 0,
                OffsetY = 0.1f * emPixels,
                Width = w,
                Height = h,
                Alpha = blank ? null : Enumerable.Repeat((byte)255, w * h).ToArray(),
            };
        }
        return result;
    }
}

internal static class TestFonts
{
    public static Font Fixed() => new(new FixedGlyphs(), "fixed", rasterSize: 20);

    public static Font Fixed(out FixedGlyphs glyphs)
    {
        glyphs = new FixedGlyphs();
        return new Font(glyphs, "fixed", rasterSize: 20);
    }

    /// <summary>The game's font file.</summary>
    public static string? GameFontPath() => RepoFile("content/Fonts/CRSansSC-Regular.otf");

    /// <summary>A file of the repository, found from the test's folder upwards.</summary>
    public static string? RepoFile(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, relative);
            if (File.Exists(path))
                return path;
        }
        return null;
    }
}
