using CheckpointRush.Engine.UI;

namespace CheckpointRush.Engine.Tests.UI;

/// <summary>The glyph atlas of the game's own font: what small text samples round each glyph.</summary>
public sealed class FontAtlasTests
{
    [Theory]
    [InlineData("Faster Easter")] // the pair that read alike when neighbours bled in
    [InlineData("0123456789'%+/ mMWgjy")]
    [InlineData("继续重新开始设置")]
    public void Every_glyph_keeps_a_clear_border_that_no_neighbour_reaches(string text)
    {
        var font = Font.FromFile(File.ReadAllBytes(TestFonts.GameFontPath()!), "game");
        font.RequestCharacters(text);
        font.Flush();
        var atlas = font.Atlas;

        foreach (var rune in text.EnumerateRunes())
        {
            var g = font.GetGlyph(rune.Value);
            if (g.AtlasWidth == 0)
                continue;
            int x0 = g.AtlasX - FontAtlas.Padding, x1 = g.AtlasX + g.AtlasWidth + FontAtlas.Padding;
            int y0 = g.AtlasY - FontAtlas.Padding, y1 = g.AtlasY + g.AtlasHeight + FontAtlas.Padding;
            Assert.True(x0 >= 0 && y0 >= 0 && x1 <= atlas.Width && y1 <= atlas.Height, $"'{rune}' has no room for its border");
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    bool own = x >= g.AtlasX && x < g.AtlasX + g.AtlasWidth && y >= g.AtlasY && y < g.AtlasY + g.AtlasHeight;
                    if (!own)
                        Assert.True(atlas.Alpha[y * atlas.Width + x] == 0, $"'{rune}': coverage at ({x}, {y}) in its border");
                }
        }
    }

    [Fact]
    public void The_solid_block_stays_solid_at_small_sizes_too()
    {
        var atlas = new FontAtlas();
        var uv = atlas.SolidUV;
        // Its centre sits a quarter of the block from every edge or more: two mipmap levels down it is still whole.
        int cx = (int)(uv.X * atlas.Width), cy = (int)((1f - uv.Y) * atlas.Height);
        for (int y = cy - 4; y < cy + 4; y++)
            for (int x = cx - 4; x < cx + 4; x++)
                Assert.Equal(255, atlas.Alpha[y * atlas.Width + x]);
    }
}
