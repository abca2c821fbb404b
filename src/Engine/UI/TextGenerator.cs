/*
 * Turns a string into positioned glyphs in two passes over reused lists. Populate walks the string
 * once, setting glyphs along a pen that restarts at zero on each line and noting in _raw where
 * lines start. Arrange then drops lines that don't fit, measures and aligns the rest and fills in
 * the box positions. PlaceCaret runs last because it reads the finished lines. Positions run right
 * and down from the box's top left, and they hold until the next Populate overwrites them.
 */
using System.Text;

namespace CheckpointRush.Engine.UI;

/// <summary>
/// Lays text out in a box: explicit line breaks, wrapping at spaces and between CJK characters
/// (never before closing punctuation), alignment, line spacing and vertical truncation. The
/// result lists are reused, so laying out again allocates nothing once they have grown.
/// </summary>
public sealed class TextGenerator
{
    private readonly List<PlacedGlyph> _glyphs = new();
    private readonly List<TextLine> _lines = new();
    /// <summary>
    /// Line i covers the glyphs from its Start up to the Start of line i + 1, so entries must stay
    /// in order and without gaps.
    /// </summary>
    private readonly List<(int Start, float PenEnd)> _raw = new();

    public IReadOnlyList<PlacedGlyph> Glyphs => _glyphs;

    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>Widest line.</summary>
    public float Width { get; private set; }

    /// <summary>Height of the lines kept.</summary>
    public float Height { get; private set; }

    public float LineHeight { get; private set; }

    /// <summary>Lines dropped by vertical truncation.</summary>
    public int TruncatedLines { get; private set; }

    /// <summary>Caret position (box space, y down to the line's top) for the caret index given, when asked.</summary>
    public float CaretX { get; private set; }

    public float CaretTop { get; private set; }

    /// <summary>
    /// The caret index counts UTF-16 units, as string indexes do; -1 asks for no caret and leaves
    /// CaretX and CaretTop as they were.
    /// </summary>
    public void Populate(string? text, in TextSettings s, int caretIndex = -1)
    {
        _glyphs.Clear();
        _lines.Clear();
        _raw.Clear();
        Width = Height = 0;
        TruncatedLines = 0;
        var font = s.Font;
        float size = s.FontSize;
        var m = font.Metrics;
        LineHeight = m.LineHeight * size * s.LineSpacing;
        text ??= "";
        // A width of zero or less turns wrapping off, and lines then end only at explicit breaks.
        bool wrap = s.HorizontalOverflow == HorizontalWrapMode.Wrap && s.Width > 0;
        float limit = s.Width + 0.01f;

        int lineStart = 0;
        float pen = 0;
        // Index of the glyph that could start a new line, or -1 while the current line offers no
        // break.
        int lastBreak = -1;
        int caretGlyph = -1, caretLine = -1;
        float caretPen = 0;
        int index = 0;
        int prevCp = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            int ci = index;
            index += rune.Utf16SequenceLength;
            int cp = rune.Value;
            if (ci == caretIndex)
            {
                // Before a line break the caret ends its line; elsewhere it sits before its glyph.
                if (cp == '\n')
                {
                    caretLine = _raw.Count;
                    caretPen = pen;
                }
                else
                {
                    // Kept as an index, not a position, since a later wrap may still move this
                    // glyph to the next line.
                    caretGlyph = _glyphs.Count;
                }
            }
            if (cp == '\n')
            {
                _raw.Add((lineStart, pen));
                lineStart = _glyphs.Count;
                pen = 0;
                lastBreak = -1;
                prevCp = cp;
                continue;
            }
            if (cp == '\r' || (cp < 32 && cp != '\t'))
                continue;
            if (cp == '\t')
                cp = ' ';
            bool space = cp is ' ' or 0x3000;
            var g = font.GetGlyph(cp);
            float adv = g.Advance * size;

            // Comes before the overflow test so that a break right in front of this character can
            // be used at once. A closing mark sets none, so in "中。" an overflowing "。" takes "中"
            // down with it, unless "中" is first on its line.
            if (!space && IsBreakableBefore(prevCp, cp) && _glyphs.Count > lineStart)
                lastBreak = _glyphs.Count;
            // A space never triggers a wrap: it hangs past the edge, and Arrange leaves it out of
            // the line's width.
            if (wrap && !space && pen + adv > limit && _glyphs.Count > lineStart)
            {
                // Without an earlier break the word is split here, but a closing mark stays on the
                // line and overflows.
                int at = lastBreak > lineStart ? lastBreak : (IsNoStart(cp) ? -1 : _glyphs.Count);
                if (at > lineStart)
                {
                    // Glyphs from the break onward move to the new line and their pens are
                    // rebased. With advances of 10 and a width of 45, "ab cd" overflows at d: the
                    // break is glyph 3, shift is 30, c moves to 0 and d lands at 10.
                    float shift = at < _glyphs.Count ? _glyphs[at].PenX : pen;
                    _raw.Add((lineStart, shift));
                    for (int k = at; k < _glyphs.Count; k++)
                    {
                        var pg = _glyphs[k];
                        pg.PenX -= shift;
                        _glyphs[k] = pg;
                    }
                    pen -= shift;
                    lineStart = at;
                    lastBreak = -1;
                }
            }
            _glyphs.Add(new PlacedGlyph
            {
                CharIndex = ci,
                Codepoint = cp,
                PenX = pen,
                Advance = adv,
                Width = g.Width * size,
                Height = g.Height * size,
                Glyph = g,
            });
            pen += adv;
            if (space)
                lastBreak = _glyphs.Count;
            prevCp = cp;
        }
        // No character matched, so the index is at or past the end, or inside a surrogate pair;
        // the caret goes to the end of the text.
        if (caretIndex >= 0 && caretGlyph < 0 && caretLine < 0)
        {
            caretLine = _raw.Count;
            caretPen = pen;
        }
        // The last line is added even when empty, so "" gives one line and "a\n" gives two.
        _raw.Add((lineStart, pen));

        Arrange(s, m);
        if (caretIndex >= 0)
            PlaceCaret(caretGlyph, caretLine, caretPen);
    }

    /// <summary>Sets each line's width and alignment and each glyph's final box position.</summary>
    private void Arrange(in TextSettings s, FontMetrics m)
    {
        int lineCount = _raw.Count;
        if (s.VerticalOverflow == VerticalWrapMode.Truncate && s.Height > 0 && LineHeight > 0)
        {
            // A height of 100 with lines of 32 keeps 3 lines; a box lower than one line keeps
            // none.
            int fit = (int)MathF.Floor((s.Height + 0.01f) / LineHeight);
            if (fit < lineCount)
            {
                TruncatedLines = lineCount - fit;
                lineCount = Math.Max(0, fit);
            }
        }
        float total = lineCount * LineHeight;
        // Relies on the anchor values running row by row, three to a row: 5 gives v = 1 and h = 2,
        // centred vertically and aligned right.
        int v = (int)s.Alignment / 3, h = (int)s.Alignment % 3;
        // Negative when the lines are taller than the box: 120 in a height of 100 starts at -10
        // centred and at -20 at the bottom.
        float top = v switch { 0 => 0f, 1 => (s.Height - total) * 0.5f, _ => s.Height - total };
        float size = s.FontSize;
        // Extra room of the line box goes half above, half below the glyphs.
        float ascentOffset = (LineHeight - (m.Ascent + m.Descent) * size) * 0.5f;

        int keptGlyphs = lineCount < _raw.Count ? _raw[lineCount].Start : _glyphs.Count;
        for (int li = 0; li < lineCount; li++)
        {
            int start = _raw[li].Start;
            // Tests against the untruncated count, so the last kept line ends where the first
            // dropped one starts.
            int end = li + 1 < _raw.Count ? _raw[li + 1].Start : _glyphs.Count;
            float width = 0;
            for (int k = start; k < end; k++)
            {
                var pg = _glyphs[k];
                if (pg.Codepoint is not (' ' or 0x3000))
                    width = MathF.Max(width, pg.PenX + pg.Advance);
            }
            float x = h switch { 0 => 0f, 1 => (s.Width - width) * 0.5f, _ => s.Width - width };
            float lineTop = top + li * LineHeight;
            for (int k = start; k < end; k++)
            {
                var pg = _glyphs[k];
                pg.Line = li;
                pg.X = x + pg.PenX + pg.Glyph.OffsetX * size;
                pg.Y = lineTop + ascentOffset + pg.Glyph.OffsetY * size;
                _glyphs[k] = pg;
            }
            _lines.Add(new TextLine(start, end - start, width, x, lineTop));
            Width = MathF.Max(Width, width);
        }
        if (keptGlyphs < _glyphs.Count)
            _glyphs.RemoveRange(keptGlyphs, _glyphs.Count - keptGlyphs);
        Height = total;
        _alignH = h;
        _boxWidth = s.Width;
    }

    /// <summary>
    /// Set by Arrange for PlaceCaret, which needs both when no line is left to align with.
    /// </summary>
    private int _alignH;
    private float _boxWidth;

    private void PlaceCaret(int caretGlyph, int caretLine, float caretPen)
    {
        if (_lines.Count == 0)
        {
            CaretX = _alignH switch { 0 => 0f, 1 => _boxWidth * 0.5f, _ => _boxWidth };
            CaretTop = 0;
            return;
        }
        if (caretGlyph >= 0 && caretGlyph < _glyphs.Count)
        {
            var g = _glyphs[caretGlyph];
            var line = _lines[g.Line];
            CaretX = line.X + g.PenX;
            CaretTop = line.Top;
            return;
        }
        // The caret's line or glyph was truncated, or no glyph followed its index.
        if (caretLine < 0 || caretLine >= _lines.Count)
        {
            // After the last glyph kept.
            var last = _lines[^1];
            caretPen = last.GlyphCount > 0 ? _glyphs[last.FirstGlyph + last.GlyphCount - 1].PenX + _glyphs[last.FirstGlyph + last.GlyphCount - 1].Advance : 0;
            caretLine = _lines.Count - 1;
        }
        var l = _lines[caretLine];
        CaretX = l.X + caretPen;
        CaretTop = l.Top;
    }

    /// <summary>A line may start at <paramref name="cp"/> after <paramref name="prev"/> (CJK text breaks between characters).</summary>
    private static bool IsBreakableBefore(int prev, int cp) =>
        (IsCjk(cp) && !IsNoStart(cp)) || (IsCjk(prev) && !IsNoStart(cp) && prev != 0);

    internal static bool IsCjk(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x2FFFF;

    /// <summary>Closing punctuation that must not begin a line.</summary>
    internal static bool IsNoStart(int cp) => cp switch
    {
        '，' or '。' or '、' or '！' or '？' or '：' or '；' or '）' or '」' or '』' or '》' or '〉' or '】' or '…' or '·' or '”' or '’' => true,
        ',' or '.' or '!' or '?' or ':' or ';' or ')' or ']' or '}' => true,
        _ => false,
    };

    /// <summary>The size of a text laid out with these settings, without keeping the layout.</summary>
    public static (float Width, float Height) Measure(string? text, in TextSettings settings)
    {
        // Makes a new generator on each call; code that measures often can keep one and call
        // Populate, as Text does.
        var g = new TextGenerator();
        g.Populate(text, settings);
        return (g.Width, g.Height);
    }

    /// <summary>
    /// Ends each kept line with a bar: "ab\ncd" gives "ab|cd|".
    /// </summary>
    public override string ToString()
    {
        var sb = new StringBuilder();
        foreach (var line in _lines)
        {
            for (int k = line.FirstGlyph; k < line.FirstGlyph + line.GlyphCount; k++)
                sb.Append(char.ConvertFromUtf32(_glyphs[k].Codepoint));
            sb.Append('|');
        }
        return sb.ToString();
    }
}
