/*
 * Checks line breaking, alignment, caret placement, best fit and glyph rasterizing against numbers
 * that can be worked out by hand. The layout tests go through Lay, which fills a TextGenerator
 * directly and needs no world. The tests of the Text component use Label inside a UITestHost and
 * run a frame before they read results. Tests that count rasterizer calls or watch the atlas grow
 * make their own font, because the static one is shared and keeps the glyphs that other tests
 * asked for.
 */
using System.Numerics;
using CheckpointRush.Engine.UI;

namespace CheckpointRush.Engine.Tests.UI;

/// <summary>Text layout with the fixed test font at size 20: Latin glyphs 10 wide, CJK 20, lines 20 high.</summary>
public sealed class TextLayoutTests
{
    private static readonly Font Font = TestFonts.Fixed();

    /// <summary>
    /// A width of 0 turns wrapping off, so such a text breaks only at its newlines. Tests that do
    /// not look at the caret leave it at -1.
    /// </summary>
    private static TextGenerator Lay(string text, float width, float height = 0, TextAnchor align = TextAnchor.UpperLeft,
        VerticalWrapMode vertical = VerticalWrapMode.Overflow, float spacing = 1f, int caret = -1)
    {
        var g = new TextGenerator();
        var wrap = width > 0 ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow;
        g.Populate(text, new TextSettings(Font, 20, width, height, align, wrap, vertical, spacing), caret);
        return g;
    }

    /// <summary>
    /// In the expected strings each line ends with a bar, and the newline itself is not shown.
    /// Spaces at a break stay on the earlier line even when they pass the width: "ab   " would be
    /// 50 wide in a box of 30. A word wider than the box is cut, as "three" is at 40. The
    /// full-width comma may not start a line, so 文 moves down with it although 中文 alone would fill
    /// the 40 exactly. Empty text still gives one line.
    /// </summary>
    [Theory]
    [InlineData("hello world", 200, "hello world|")]
    [InlineData("hello world", 100, "hello |world|")]
    [InlineData("ab   cd", 30, "ab   |cd|")]
    [InlineData("abcdefghijkl", 50, "abcde|fghij|kl|")]
    [InlineData("one\ntwo", 0, "one|two|")]
    [InlineData("a\n\nb", 0, "a||b|")]
    [InlineData("one two\nthree", 40, "one |two|thre|e|")]
    [InlineData("中文字符测试", 45, "中文|字符|测试|")]
    [InlineData("中文，测试", 40, "中|文，|测试|")]
    [InlineData("Go 中文", 60, "Go 中|文|")]
    [InlineData("", 100, "|")]
    public void Lines_break_at_newlines_spaces_and_between_CJK_characters(string text, float width, string expected)
    {
        Assert.Equal(expected, Lay(text, width).ToString());
    }

    [Fact]
    public void Line_width_leaves_out_trailing_spaces()
    {
        var g = Lay("ab   cd", 30);
        Assert.Equal(20, g.Lines[0].Width);
        Assert.Equal(20, g.Width);
        Assert.Equal(40, g.Height);
    }

    /// <summary>
    /// The block is 20 × 20 in a box of 100 × 100, so centring leaves 40 before it and right or
    /// lower alignment 80. The extra 2 in y is the glyph's own offset.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 2)]
    [InlineData(TextAnchor.UpperCenter, 40, 2)]
    [InlineData(TextAnchor.UpperRight, 80, 2)]
    [InlineData(TextAnchor.MiddleCenter, 40, 42)]
    [InlineData(TextAnchor.LowerRight, 80, 82)]
    public void Alignment_places_the_block_in_the_box(TextAnchor align, float x, float y)
    {
        var g = Lay("ab", 100, 100, align);
        Assert.Equal(x, g.Glyphs[0].X);
        Assert.Equal(y, g.Glyphs[0].Y, 3); // glyph tops sit 0.1 em below the line's top
    }

    [Fact]
    public void Line_spacing_stretches_the_line_box_around_the_glyphs()
    {
        var g = Lay("a\nb", 0, spacing: 1.5f);
        Assert.Equal(30, g.LineHeight);
        Assert.Equal(60, g.Height);
        // The second box starts at 30; its 10 spare units are split evenly, 5 above the glyph
        // line, and the glyph top lies 2 lower.
        Assert.Equal(30 + 5 + 2, g.Glyphs[1].Y, 3);
    }

    [Fact]
    public void Vertical_truncation_drops_lines_that_do_not_fit()
    {
        // Two lines take 40 of the 45; a third would need 60.
        var g = Lay("a\nb\nc", 100, 45, vertical: VerticalWrapMode.Truncate);
        Assert.Equal("a|b|", g.ToString());
        Assert.Equal(1, g.TruncatedLines);
        Assert.Equal(2, g.Glyphs.Count);
    }

    /// <summary>
    /// Index 2 is the newline, so the caret stays at the end of the first line, while index 3 is
    /// already the start of the second. An index equal to the text's length puts it after the last
    /// character, or on the empty line that a final newline opens.
    /// </summary>
    [Theory]
    [InlineData("ab\ncd", 0, 0, 0)]
    [InlineData("ab\ncd", 2, 20, 0)]
    [InlineData("ab\ncd", 3, 0, 20)]
    [InlineData("ab\ncd", 5, 20, 20)]
    [InlineData("abc\n", 4, 0, 20)]
    public void The_caret_sits_before_its_character(string text, int caret, float x, float top)
    {
        var g = Lay(text, 0, caret: caret);
        Assert.Equal(x, g.CaretX);
        Assert.Equal(top, g.CaretTop);
    }

    [Fact]
    public void The_caret_of_empty_centred_text_is_in_the_middle()
    {
        var g = Lay("", 100, 40, TextAnchor.MiddleCenter, caret: 0);
        // An empty line has no width, so centring puts its start at 100 / 2.
        Assert.Equal(50, g.CaretX);
    }

    [Fact]
    public void A_character_the_face_lacks_draws_as_a_question_mark()
    {
        var g = Lay("a\U0001F600b", 0);
        Assert.Equal(3, g.Glyphs.Count);
        Assert.Equal(Font.GetGlyph('?'), g.Glyphs[1].Glyph);
        // CharIndex counts UTF-16 units, not glyphs: the missing character takes units 1 and 2, so
        // the b after it is 3.
        Assert.Equal(1, g.Glyphs[1].CharIndex);
        Assert.Equal(3, g.Glyphs[2].CharIndex); // after the surrogate pair
    }

    /// <summary>
    /// Each call makes a canvas of its own, so two labels in one test share only the world and its
    /// default font.
    /// </summary>
    private static Text Label(UITestHost t, string value, Vector2 size)
    {
        var canvas = t.Canvas();
        var text = UITestHost.Rect(canvas.Transform, "label", size).GameObject.AddComponent<Text>();
        text.FontSize = 20;
        text.Value = value;
        return text;
    }

    [Fact]
    public void Best_fit_takes_the_largest_size_that_fits()
    {
        using var t = new UITestHost();
        var text = Label(t, "abcdefghij", new Vector2(100, 20));
        text.BestFit = true;
        text.MinSize = 10;
        text.MaxSize = 40;
        t.Frame();
        // At 21 the line is 105 wide, wraps, and two lines need 42.
        Assert.Equal(20, text.ResolvedFontSize);
        Assert.Equal(1, text.LineCount);

        // At size 11 the 20 glyphs would be 110 wide, wrap, and need 22 of the 20 units of height.
        text.Value = "abcdefghijabcdefghij";
        t.Frame();
        // One line of 20 glyphs needs size 10 (100 wide); two lines would need 2 × size ≤ 20 as well.
        Assert.Equal(10, text.ResolvedFontSize);
    }

    [Fact]
    public void Preferred_size_measures_unwrapped_width_and_wrapped_height()
    {
        using var t = new UITestHost();
        var text = Label(t, "abc\nde", new Vector2(20, 100));
        t.Frame();
        // The longest line between newlines, "abc", measured as if the box had no width limit.
        Assert.Equal(30, text.PreferredWidth);
        Assert.Equal(60, text.PreferredHeight); // "ab|c|de"
    }

    [Fact]
    public void New_characters_are_rasterized_together_once()
    {
        using var t = new UITestHost();
        var font = TestFonts.Fixed(out var glyphs);
        // Must come before the labels are made, so that they use the font whose calls are counted.
        t.UI.DefaultFont = font;
        int start = glyphs.Calls;
        var a = Label(t, "你好", new Vector2(200, 40));
        var b = Label(t, "世界", new Vector2(200, 40));
        t.Frame();
        Assert.Equal(start + 1, glyphs.Calls);
        // The labels hold only these four characters, so the 95 entries skipped are not their
        // text. Both sides are sorted because the order within the batch does not matter.
        Assert.Equal(new[] { '世', '你', '好', '界' }.Select(c => (int)c).Order(), glyphs.Rasterized.Skip(95).Order());

        int builds = a.MeshBuildCount;
        // Idle frames must not rebuild the mesh, and neither may a change to the other label that
        // needs no new glyph.
        t.Host.Steps(10);
        b.Value = "你好"; // known characters: nothing to rasterize
        t.Frame();
        Assert.Equal(start + 1, glyphs.Calls);
        Assert.Equal(builds, a.MeshBuildCount);

        b.Value = "我们";
        t.Frame();
        Assert.Equal(start + 2, glyphs.Calls);
        // The atlas changed, so every text on the font lays out again once.
        Assert.Equal(builds + 1, a.MeshBuildCount);
        t.Host.Steps(3);
        Assert.Equal(builds + 1, a.MeshBuildCount);
    }

    [Fact]
    public void The_atlas_grows_and_keeps_earlier_glyphs()
    {
        var font = TestFonts.Fixed();
        var atlas = font.Atlas;
        var before = font.GetGlyph('A');
        int size = atlas.Width * atlas.Height;
        // 400 CJK glyphs of 20×14 do not fit in 256×256.
        font.RequestCharacters(new string(Enumerable.Range(0x4E00, 400).Select(c => (char)c).ToArray()));
        font.Flush();
        Assert.True(atlas.Width * atlas.Height > size);
        // Equality covers the whole glyph value, so growing must not alter what was handed out
        // before.
        Assert.Equal(before, font.GetGlyph('A'));
        var g = font.GetGlyph(0x4E00 + 399);
        // Reads one pixel in from the glyph's corner in the atlas; the test bitmaps are solid, so
        // it must be 255 if the last glyph was really copied there.
        Assert.Equal(255, atlas.Alpha[(g.AtlasY + 1) * atlas.Width + g.AtlasX + 1]);
    }
}
