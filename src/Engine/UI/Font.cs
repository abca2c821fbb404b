using CheckpointRush.Engine.Logging;

namespace CheckpointRush.Engine.UI;

/// <summary>
/// A face with the glyphs loaded so far. ASCII is there from the start; a text asks for the
/// rest of its characters when it is set, and they are rasterized together the next time a
/// glyph is looked up — once, not per frame. A character the face lacks shows as '?'.
/// </summary>
public sealed class Font
{
    public const int DefaultRasterSize = 48;

    private readonly IGlyphRasterizer _rasterizer;
    private readonly Dictionary<int, Glyph> _glyphs = new();
    private readonly HashSet<int> _pending = new();
    private readonly HashSet<int> _missing = new();
    private readonly List<int> _batch = new();
    private Glyph _fallback;

    public Font(IGlyphRasterizer rasterizer, string name = "font", int rasterSize = DefaultRasterSize)
    {
        _rasterizer = rasterizer ?? throw new ArgumentNullException(nameof(rasterizer));
        if (rasterSize < 4)
            throw new ArgumentOutOfRangeException(nameof(rasterSize), "Glyphs need at least 4 pixels per em.");
        Name = name;
        RasterSize = rasterSize;
        Metrics = rasterizer.Metrics;
        for (int c = 32; c < 127; c++)
            _pending.Add(c);
        Flush();
    }

    /// <summary>A font from a .ttf or .otf file's bytes.</summary>
    public static Font FromFile(byte[] fontFile, string name = "font", int rasterSize = DefaultRasterSize) =>
        new(new TrueTypeRasterizer(fontFile), name, rasterSize);

    public string Name { get; }

    /// <summary>Pixels per em the glyphs are rasterized at; text of other sizes scales them.</summary>
    public int RasterSize { get; }

    public FontMetrics Metrics { get; }

    public FontAtlas Atlas { get; } = new();

    /// <summary>Changes when glyphs are added; text laid out against an older version lays out again.</summary>
    public int Version => Atlas.Version;

    public int GlyphCount => _glyphs.Count;

    /// <summary>How many times glyphs were rasterized (one batch each).</summary>
    public int RasterizeCount { get; private set; }

    public bool HasGlyph(int codepoint) => _glyphs.ContainsKey(codepoint);

    /// <summary>Notes the characters of a text; missing ones are rasterized in one batch later.</summary>
    public void RequestCharacters(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp >= 32 && !_glyphs.ContainsKey(cp) && !_missing.Contains(cp))
                _pending.Add(cp);
        }
    }

    /// <summary>The glyph for a codepoint, rasterizing what is pending first; '?' for one the face lacks.</summary>
    public Glyph GetGlyph(int codepoint)
    {
        if (_glyphs.TryGetValue(codepoint, out var g))
            return g;
        if (codepoint < 32 || _missing.Contains(codepoint))
            return _fallback;
        // Not asked for in advance: rasterize it now, with whatever else is pending.
        _pending.Add(codepoint);
        Flush();
        return _glyphs.TryGetValue(codepoint, out g) ? g : _fallback;
    }

    /// <summary>Rasterizes every pending character now.</summary>
    public void Flush()
    {
        if (_pending.Count == 0)
            return;
        _batch.Clear();
        _batch.AddRange(_pending);
        _batch.Sort();
        _pending.Clear();
        RasterizeCount++;
        var raster = _rasterizer.Rasterize(_batch, RasterSize);
        float em = RasterSize;
        bool full = false;
        for (int i = 0; i < raster.Count; i++)
        {
            var r = raster[i];
            if (!r.Exists)
            {
                _missing.Add(r.Codepoint); // draws as the fallback from now on
                continue;
            }
            int ax = 0, ay = 0;
            if (r.Width > 0 && r.Height > 0 && !Atlas.TryAdd(r.Width, r.Height, r.Alpha, out ax, out ay))
            {
                full = true;
                continue;
            }
            _glyphs[r.Codepoint] = new Glyph(r.Advance / em, r.OffsetX / em, r.OffsetY / em, r.Width / em, r.Height / em,
                ax, ay, r.Width, r.Height);
        }
        if (full)
            Log.Error($"Font '{Name}': the glyph atlas is full; some characters draw as '?'.");
        if (_glyphs.TryGetValue('?', out var q))
            _fallback = q;
    }

    public override string ToString() => $"Font({Name}, {GlyphCount} glyphs)";
}
