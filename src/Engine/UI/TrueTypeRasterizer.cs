/*
 * Reads a font's vertical metrics from its tables once, in the constructor, and renders glyph
 * bitmaps on request through the native loader. The loader takes whole-pixel sizes measured from
 * ascent to descent, while callers ask in pixels per em, so Rasterize converts the size and then
 * corrects the reported distances for the rounding. Bitmaps are copied into managed arrays before
 * the native memory is freed, so results outlive the call.
 */
using System.Buffers.Binary;
using RL = Raylib_cs;

namespace CheckpointRush.Engine.UI;

/// <summary>
/// Rasterizes glyphs of a single-face TrueType or OpenType file on the CPU (the library's
/// glyph loader, which needs no window), so text measures the same with or without a display.
/// </summary>
public sealed class TrueTypeRasterizer : IGlyphRasterizer
{
    /// <summary>
    /// The caller's array itself, not a copy; each Rasterize call reads it again, so its content
    /// must not change.
    /// </summary>
    private readonly byte[] _data;
    private readonly float _pixelHeightPerEm;

    public TrueTypeRasterizer(byte[] fontFile)
    {
        _data = fontFile ?? throw new ArgumentNullException(nameof(fontFile));
        var (unitsPerEm, ascent, descent, gap) = ReadMetrics(fontFile);
        // The file stores a descent below the baseline as a negative number; the sign is turned
        // here, so -200 at 1000 units per em becomes 0.2.
        Metrics = new FontMetrics(ascent / (float)unitsPerEm, -descent / (float)unitsPerEm, gap / (float)unitsPerEm);
        // The loader sizes glyphs by ascent - descent, not by the em.
        _pixelHeightPerEm = (ascent - descent) / (float)unitsPerEm;
    }

    public FontMetrics Metrics { get; }

    /// <summary>
    /// Results match the requested codepoints index for index; a glyph the font lacks still gets an
    /// entry, with Exists false.
    /// </summary>
    public unsafe IReadOnlyList<RasterGlyph> Rasterize(IReadOnlyList<int> codepoints, int emPixels)
    {
        var result = new RasterGlyph[codepoints.Count];
        if (codepoints.Count == 0)
            return result;
        int loaderSize = Math.Max(1, (int)MathF.Round(emPixels * _pixelHeightPerEm));
        // The loader's size is whole pixels: rescale what it reports to the em that was asked for.
        float fix = emPixels * _pixelHeightPerEm / loaderSize;
        // An interface list can't be pinned, so the codepoints go into an array the native call
        // can read.
        var cps = new int[codepoints.Count];
        for (int i = 0; i < cps.Length; i++)
            cps[i] = codepoints[i];
        fixed (byte* data = _data)
        fixed (int* cp = cps)
        {
            var glyphs = RL.Raylib.LoadFontData(data, _data.Length, loaderSize, cp, cps.Length, RL.FontType.Default);
            // Thrown before the try, as there is nothing to unload yet.
            if (glyphs == null)
                throw new InvalidDataException("The font file could not be read.");
            try
            {
                for (int i = 0; i < cps.Length; i++)
                {
                    var g = glyphs[i];
                    int w = g.Image.Width, h = g.Image.Height;
                    // A space may have no image but does have an advance, so only a glyph with
                    // neither counts as missing.
                    bool exists = g.AdvanceX != 0 || w > 0;
                    byte[]? alpha = null;
                    if (w > 0 && h > 0 && g.Image.Data != null && g.Image.Format == RL.PixelFormat.UncompressedGrayscale)
                    {
                        alpha = new byte[w * h];
                        // One byte per pixel, copied because UnloadFontData below frees the image.
                        new ReadOnlySpan<byte>(g.Image.Data, w * h).CopyTo(alpha);
                    }
                    // Distances are scaled by fix, but Width and Height stay in bitmap pixels
                    // because they must match the length of Alpha.
                    result[i] = new RasterGlyph
                    {
                        Codepoint = cps[i],
                        Exists = exists,
                        Advance = g.AdvanceX * fix,
                        OffsetX = g.OffsetX * fix,
                        OffsetY = g.OffsetY * fix,
                        Width = alpha is null ? 0 : w,
                        Height = alpha is null ? 0 : h,
                        Alpha = alpha,
                    };
                }
            }
            finally
            {
                RL.Raylib.UnloadFontData(glyphs, cps.Length);
            }
        }
        return result;
    }

    /// <summary>Units per em from 'head', ascent, descent and line gap from 'hhea' (what the loader uses).</summary>
    private static (int UnitsPerEm, int Ascent, int Descent, int Gap) ReadMetrics(byte[] f)
    {
        if (f.Length < 12)
            throw new InvalidDataException("Not a font file.");
        uint tag = BinaryPrimitives.ReadUInt32BigEndian(f);
        if (tag == 0x74746366) // 'ttcf'
            throw new InvalidDataException("Font collections (.ttc) are not supported; use a single-face .ttf or .otf.");
        int tables = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(4));
        int head = -1, hhea = -1;
        for (int i = 0; i < tables; i++)
        {
            // Table records follow the 12-byte header, 16 bytes each, with the tag at 0 and the
            // offset at 8; record 2 starts at 44.
            int rec = 12 + i * 16;
            // A cut-off directory only ends the search; the check after the loop decides whether
            // both tables were found.
            if (rec + 16 > f.Length)
                break;
            uint t = BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(rec));
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(rec + 8));
            if (t == 0x68656164) head = offset; // 'head'
            else if (t == 0x68686561) hhea = offset; // 'hhea'
        }
        // The bounds cover the last bytes read below: two at head + 18 and two at hhea + 8.
        if (head < 0 || hhea < 0 || head + 20 > f.Length || hhea + 10 > f.Length)
            throw new InvalidDataException("The font has no 'head' or 'hhea' table.");
        int upem = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(head + 18));
        int asc = BinaryPrimitives.ReadInt16BigEndian(f.AsSpan(hhea + 4));
        int desc = BinaryPrimitives.ReadInt16BigEndian(f.AsSpan(hhea + 6));
        int gap = BinaryPrimitives.ReadInt16BigEndian(f.AsSpan(hhea + 8));
        // Both values end up as divisors, units per em directly and the height through the loader
        // size, so neither may be zero.
        if (upem <= 0 || asc - desc <= 0)
            throw new InvalidDataException("The font's metrics are not usable.");
        return (upem, asc, desc, gap);
    }
}
