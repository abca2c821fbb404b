/*
 * Checks the meshes that Image builds for its filled, sliced and aspect-preserving modes. The
 * tests set up an image on a canvas, run a frame to have the mesh built, then compare vertex
 * positions, UVs, quad counts and total area with numbers worked out by hand. Mesh positions are
 * in canvas units around the centre of the rectangle with y up, so a 200 by 100 image spans -100
 * to 100 and -50 to 50 whatever the window scale is. Any property change needs another frame
 * before the mesh is read again.
 */
using System.Numerics;
using CheckpointRush.Engine.Mathematics;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.UI;

namespace CheckpointRush.Engine.Tests.UI;

public sealed class ImageGeometryTests
{
    /// <summary>
    /// Sums the shoelace area of each group of four vertices, which must run around the quad's edge
    /// in order. A triangle stored as a quad with a repeated corner still counts correctly, because
    /// the repeated edge adds zero. Overlapping quads are counted twice, so an overlap shows up as
    /// too much area.
    /// </summary>
    private static float Area(UIMesh mesh)
    {
        var v = mesh.Vertices;
        float area = 0;
        for (int q = 0; q < v.Length; q += 4)
        {
            float a = 0;
            for (int i = 0; i < 4; i++)
            {
                var p = v[q + i].Position;
                var n = v[q + (i + 1) % 4].Position;
                a += p.X * n.Y - n.X * p.Y;
            }
            // The absolute value is taken per quad, so quads of opposite winding can't cancel each
            // other out.
            area += MathF.Abs(a) * 0.5f;
        }
        return area;
    }

    /// <summary>
    /// Returns the image after one frame, with its mesh already built. The caller keeps ownership
    /// of the host and must keep it alive while it reads the mesh.
    /// </summary>
    private static Image Filled(UITestHost t, FillMethod method, int origin, float amount, bool clockwise = true)
    {
        var canvas = t.Canvas();
        var img = UITestHost.Image(canvas.Transform, "fill", new Vector2(200, 100));
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        img.FillClockwise = clockwise;
        t.Frame();
        return img;
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.25f, 0)]
    [InlineData(0.5f, 1)]
    [InlineData(0.25f, 2)]
    [InlineData(1f, 3)]
    public void Radial_fill_covers_its_share_of_the_rectangle(float amount, int origin)
    {
        using var t = new UITestHost();
        var img = Filled(t, FillMethod.Radial360, origin, amount);
        // The share is one of area, not of the edge length: 0.25 of 200 by 100 must give 5000,
        // from whichever edge the sweep starts.
        Assert.Equal(200 * 100 * amount, Area(img.Mesh), 1);
    }

    [Theory]
    // from the top, clockwise: the quarter right of the top edge's middle
    [InlineData(2, true, 0f, 100f, 0f, 50f)]
    // from the top, counter-clockwise: the quarter to the left
    [InlineData(2, false, -100f, 0f, 0f, 50f)]
    // from the bottom, clockwise: the quarter left of the bottom edge's middle
    [InlineData(0, true, -100f, 0f, -50f, 0f)]
    public void A_quarter_radial_fill_ends_at_the_next_edge_middle(int origin, bool clockwise, float x0, float x1, float y0, float y1)
    {
        using var t = new UITestHost();
        var img = Filled(t, FillMethod.Radial360, origin, 0.25f, clockwise);
        // The bounds alone would also accept a smaller shape. Together with the area they settle
        // it: the quarter box is 100 by 50, and its 5000 units are exactly a quarter of 20000.
        foreach (var v in img.Mesh.Vertices)
        {
            Assert.InRange(v.Position.X, x0 - 0.01f, x1 + 0.01f);
            Assert.InRange(v.Position.Y, y0 - 0.01f, y1 + 0.01f);
        }
        Assert.Equal(200 * 100 / 4f, Area(img.Mesh), 1);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0f, 0f, 0f)]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, -100f, -50f)]
    [InlineData(FillMethod.Horizontal, 0, 0.5f, -100f, 0f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 50f, 100f)]
    [InlineData(FillMethod.Horizontal, 0, 1f, -100f, 100f)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, -50f, 0f)]
    [InlineData(FillMethod.Vertical, 1, 0.25f, 25f, 50f)]
    public void Linear_fill_grows_from_its_origin(FillMethod method, int origin, float amount, float from, float to)
    {
        using var t = new UITestHost();
        var img = Filled(t, method, origin, amount);
        // An empty fill has no vertices, so the loop below would leave min and max at their
        // starting values. It has to be checked apart.
        if (amount == 0)
        {
            Assert.Equal(0, img.Mesh.VertexCount);
            return;
        }
        Assert.Equal(1, img.Mesh.QuadCount);
        var v = img.Mesh.Vertices;
        float min = float.MaxValue, max = float.MinValue, uvMin = float.MaxValue, uvMax = float.MinValue;
        foreach (var x in v)
        {
            float p = method == FillMethod.Horizontal ? x.Position.X : x.Position.Y;
            float u = method == FillMethod.Horizontal ? x.UV.X : x.UV.Y;
            min = MathF.Min(min, p);
            max = MathF.Max(max, p);
            uvMin = MathF.Min(uvMin, u);
            uvMax = MathF.Max(uvMax, u);
        }
        Assert.Equal(from, min, 3);
        Assert.Equal(to, max, 3);
        // The texture is cut, not squeezed.
        float span = method == FillMethod.Horizontal ? 200 : 100;
        // Position maps straight to texture coordinate. A quarter fill from the right spans 50 to
        // 100, so its UVs run from (50 + 100) / 200 = 0.75 to 1. A squeezed texture would run from
        // 0 to 1 instead. The vertical cases show that V grows upwards with y.
        Assert.Equal((from + span / 2) / span, uvMin, 3);
        Assert.Equal((to + span / 2) / span, uvMax, 3);
    }

    [Fact]
    public void Changing_the_fill_rebuilds_only_that_image()
    {
        using var t = new UITestHost();
        var img = Filled(t, FillMethod.Horizontal, 0, 0.5f);
        var other = UITestHost.Image(img.Transform.Parent!, "other", new Vector2(10, 10));
        t.Frame();
        // The counts are taken after both images have been built, so the idle frame that follows
        // must leave them as they are.
        int a = img.MeshBuildCount, b = other.MeshBuildCount;
        t.Frame();
        Assert.Equal((a, b), (img.MeshBuildCount, other.MeshBuildCount));

        img.FillAmount = 0.75f;
        img.Color = Color.Red; // colour is applied when drawing: no rebuild for it
        t.Frame();
        Assert.Equal((a + 1, b), (img.MeshBuildCount, other.MeshBuildCount));
    }

    /// <summary>
    /// The border order is left, bottom, right, top: 8, 4, 16 and 12 texels. All four differ, so a
    /// mix-up of sides changes the expected numbers.
    /// </summary>
    private static Sprite NineSlice() =>
        new(new Texture2D(64, 32), new UIRect(0, 0, 64, 32), new Vector4(8, 4, 16, 12));

    [Fact]
    public void Sliced_images_keep_their_border_and_stretch_the_middle()
    {
        using var t = new UITestHost();
        var canvas = t.Canvas();
        var img = UITestHost.Image(canvas.Transform, "panel", new Vector2(300, 200));
        img.Sprite = NineSlice();
        img.Type = ImageType.Sliced;
        t.Frame();

        Assert.Equal(9, img.Mesh.QuadCount);
        // Distinct merges only equal floats, so neighbouring quads must share exactly the same
        // edge value. Four values per axis mean three columns and three rows: -150 + 8 = -142 and
        // 150 - 16 = 134 across, -100 + 4 = -96 and 100 - 12 = 88 upwards.
        var xs = img.Mesh.Vertices.ToArray().Select(v => v.Position.X).Distinct().Order().ToArray();
        var ys = img.Mesh.Vertices.ToArray().Select(v => v.Position.Y).Distinct().Order().ToArray();
        Assert.Equal(new[] { -150f, -142f, 134f, 150f }, xs);
        Assert.Equal(new[] { -100f, -96f, 88f, 100f }, ys);
        // The cuts in the texture stay at the border widths, 8 and 64 - 16 = 48 texels, however
        // wide the image is drawn.
        var us = img.Mesh.Vertices.ToArray().Select(v => v.UV.X).Distinct().Order().ToArray();
        Assert.Equal(new[] { 0f, 8 / 64f, 48 / 64f, 1f }, us);
        Assert.Equal(300 * 200, Area(img.Mesh), 1);

        img.FillCenter = false;
        t.Frame();
        Assert.Equal(8, img.Mesh.QuadCount);
        // The hole is the middle cell: 300 - 8 - 16 = 276 wide and 200 - 4 - 12 = 184 high.
        Assert.Equal(300 * 200 - 276 * 184, Area(img.Mesh), 1);
    }

    [Fact]
    public void Sliced_borders_shrink_together_when_the_rectangle_is_too_small()
    {
        using var t = new UITestHost();
        var canvas = t.Canvas();
        var img = UITestHost.Image(canvas.Transform, "tiny", new Vector2(12, 100));
        img.Sprite = NineSlice();
        img.Type = ImageType.Sliced;
        t.Frame();

        // Left 8 and right 16 shrink by half to fill 12 units; no middle column is left.
        var xs = img.Mesh.Vertices.ToArray().Select(v => v.Position.X).Distinct().Order().ToArray();
        // Half of 8 is 4, which puts the single inner edge at -6 + 4 = -2. The area check shows
        // that the two columns neither overlap nor leave a gap.
        Assert.Equal(new[] { -6f, -2f, 6f }, xs);
        Assert.Equal(12 * 100, Area(img.Mesh), 1);
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_inside_and_centres_it()
    {
        using var t = new UITestHost();
        var canvas = t.Canvas();
        var img = UITestHost.Image(canvas.Transform, "icon", new Vector2(200, 200));
        img.Sprite = NineSlice(); // 2:1
        img.PreserveAspect = true;
        t.Frame();
        var ys = img.Mesh.Vertices.ToArray().Select(v => v.Position.Y).Distinct().Order().ToArray();
        // The width of 200 is the limit, so the height becomes 200 / 2 = 100, split evenly around
        // the centre.
        Assert.Equal(new[] { -50f, 50f }, ys);
    }
}
