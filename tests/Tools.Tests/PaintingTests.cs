using System.Numerics;
using CheckpointRush.ArtKit;
using CheckpointRush.Engine.Mathematics;

namespace CheckpointRush.Tools.Tests;

/// <summary>The alpha models of the raster (premultiplied inside, straight outside) and the tile (straight, wrapping).</summary>
public sealed class PaintingTests
{
    private static byte[] Texel(byte[] rgba, int width, int x, int y) => rgba.AsSpan((y * width + x) * 4, 4).ToArray();

    [Fact]
    public void Half_covering_red_over_opaque_blue_mixes_them_and_over_clear_comes_out_straight()
    {
        var r = new Raster(2, 1);
        var whole = Shapes.RoundRect(-10, -10, 10, 10, 0);
        r.Fill(p => p.X < 1 ? whole(p) : 100f, Color.Blue);
        r.Fill(whole, Color.Red, opacity: 0.5f);

        var bytes = r.ToRgba();

        Assert.Equal([128, 0, 128, 255], Texel(bytes, 2, 0, 0)); // red half over blue
        Assert.Equal([255, 0, 0, 128], Texel(bytes, 2, 1, 0));   // half red over nothing: red, half clear, not dark
        Assert.Equal(new Vector4(0.5f, 0f, 0f, 0.5f), r[1, 0]);  // kept premultiplied
    }

    [Theory]
    [InlineData(-3f, 1f)]    // well inside
    [InlineData(0f, 0.5f)]   // the centre on the edge
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.5f, 0f)]   // half a texel out
    public void A_shape_covers_a_texel_by_the_distance_of_its_centre(float distance, float cover) =>
        Assert.Equal(cover, Raster.Coverage(distance));

    [Fact]
    public void Clear_texels_take_the_colour_of_their_painted_neighbours()
    {
        var r = new Raster(4, 1);
        r.Fill(p => p.X < 1 ? -1f : 1f, new Color(0.2f, 0.4f, 0.6f)); // paints texel 0 only

        var bytes = r.ToRgba();

        Assert.Equal([51, 102, 153, 255], Texel(bytes, 4, 0, 0));
        Assert.Equal([51, 102, 153, 0], Texel(bytes, 4, 3, 0)); // clear, but not black for a filter to pull in
    }

    [Fact]
    public void A_bounded_fill_paints_what_the_unbounded_one_does_near_the_shape()
    {
        var circle = Shapes.Circle(new Vector2(8, 8), 4);
        var a = new Raster(16, 16);
        var b = new Raster(16, 16);
        a.Fill(circle, Color.Green);
        b.Fill(circle, Color.Green, (4, 4, 12, 12));
        Assert.Equal(a.ToRgba(), b.ToRgba());
    }

    [Fact]
    public void A_tile_wraps_at_its_edges_and_its_clear_texels_keep_their_colour()
    {
        var t = new Tile(4, 4);
        t.Fill(new Color(1, 1, 1, 0));
        t.Rect(3, 3, 2, 2, Color.Red); // runs off the right and bottom edges

        Assert.Equal(Color.Red, t[0, 0]);
        Assert.Equal(Color.Red, t[3, 0]);
        Assert.Equal(Color.Red, t[-1, -1]);
        var bytes = t.ToRgba();
        Assert.Equal([255, 0, 0, 255], Texel(bytes, 4, 0, 3));
        Assert.Equal([255, 255, 255, 0], Texel(bytes, 4, 1, 1)); // clear white, as painted
    }

    [Theory]
    [InlineData(0.5f, 1f, 0.5f)]   // half red over opaque blue
    [InlineData(0.5f, 0f, 1f)]     // over nothing: the top colour as it is
    [InlineData(0f, 1f, 0f)]       // nothing over blue: blue
    public void Straight_over_weighs_the_top_colour_by_its_alpha(float topAlpha, float underAlpha, float red)
    {
        var c = Blend.Over(new Color(0, 0, 1, underAlpha), new Color(1, 0, 0, topAlpha));
        Assert.Equal(red, c.R, 5);
        Assert.Equal(topAlpha + underAlpha * (1 - topAlpha), c.A, 5);
    }

    [Fact]
    public void Noise_repeats_with_its_period_and_its_seed()
    {
        var n = new ValueNoise(7);
        Assert.Equal(n.Tiled(1.3f, 2.6f, 4, 4), n.Tiled(5.3f, 6.6f, 4, 4), 5);
        Assert.Equal(n.Tiled(1.3f, 2.6f, 4, 4), new ValueNoise(7).Tiled(1.3f, 2.6f, 4, 4));
        Assert.NotEqual(n.Tiled(1.3f, 2.6f, 4, 4), new ValueNoise(8).Tiled(1.3f, 2.6f, 4, 4));
    }
}
