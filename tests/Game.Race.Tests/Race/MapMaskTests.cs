/*
 * Builds a MapMask over a ground plane and checks how world rectangles become texels and how
 * texels fade. Tests first add areas through Area and adjust colours, then call Start, which hands
 * the areas over, wakes the mask and returns its texture. Areas marked for painting get the mask
 * colour at that point. Later GetPosList queues a window of texels, and each world frame lowers
 * their alpha until they reach the mask colour's alpha and leave the queue.
 */
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Mathematics;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Game.Race;

namespace CheckpointRush.Game.Tests.Race;

/// <summary>A 128-texel mask over 256 world units with its corner at the origin.</summary>
public sealed class MapMaskTests : IDisposable
{
    private static readonly Color Map = Color.FromBytes(60, 70, 80);
    private static readonly Color Lawn = Color.FromBytes(130, 180, 100);

    private readonly RaceWorld _world = new();
    private readonly MapMask _mask;
    private readonly MeshRenderer _ground;
    private readonly List<MapMaskArea> _areas = new();

    public MapMaskTests()
    {
        var go = new GameObject("MapMask");
        go.SetActive(false); // set up fully before it wakes, as a scene would
        go.Transform.LocalScale = new Vector3(256f, 1f, 256f);
        _mask = go.AddComponent<MapMask>();
        _mask.m_MapColor = Map;
        _mask.m_MaskColor = Lawn;
        var plane = new GameObject("Ground");
        plane.Transform.SetParent(go.Transform, worldPositionStays: false);
        _ground = plane.AddComponent<MeshRenderer>();
        _ground.Primitive = PrimitiveType.Plane;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Collects the area in _areas only; it reaches the mask when Start copies the list, so an area
    /// created after Start has no effect.
    /// </summary>
    private MapMaskArea Area(Vector3 leftDown, Vector3 rightUp, bool paint = true)
    {
        var area = new GameObject("area").AddComponent<MapMaskArea>();
        area.m_InitMask = paint;
        area.m_LeftDown = Marker(leftDown);
        area.m_RightUp = Marker(rightUp);
        _areas.Add(area);
        return area;
    }

    private static Transform Marker(Vector3 at)
    {
        var t = new GameObject("corner").Transform;
        t.Position = at;
        return t;
    }

    /// <summary>
    /// Call it once, after the areas and the mask colour are set, because waking the mask is what
    /// builds and paints the texture.
    /// </summary>
    private Texture2D Start()
    {
        _mask.m_MapMaskArea = _areas.ToArray();
        _mask.GameObject.SetActive(true);
        _world.Run();
        return _mask.m_Texture!;
    }

    private List<(int X, int Y)> Painted(Texture2D t)
    {
        var list = new List<(int, int)>();
        // The texture holds quantized colours and the comparison is exact, so the lawn colour has
        // to be quantized in the same way.
        var lawn = MapMask.Quantize(Lawn);
        // Texels are listed column by column with rising y, the same order the expected lists use.
        for (int x = 0; x < t.Width; x++)
            for (int y = 0; y < t.Height; y++)
                if (t.GetPixel(x, y) == lawn)
                    list.Add((x, y));
        return list;
    }

    [Fact]
    public void A_128_texture_over_256_units_has_two_units_per_texel_and_is_bound_to_both_slots()
    {
        var t = Start();
        Assert.Equal(2f, _mask.m_Size);
        Assert.Equal((128, 128), (t.Width, t.Height));
        Assert.Same(t, _ground.Material.GetTexture(MapMask.MainTex));
        Assert.Same(t, _ground.Material.GetTexture(MapMask.SurfaceNoise));
        Assert.Same(_ground.Material, _mask.m_Material);
        Assert.All(t.Pixels.ToArray(), c => Assert.Equal(MapMask.Quantize(Map), c));
        Assert.Equal(Map, _mask.m_TempColor);
        Assert.Equal(1f, _mask.m_AlphaValue); // an opaque mask colour: its texels have nothing to fade to
    }

    [Fact]
    public void An_area_not_marked_for_start_keeps_its_mapping_but_paints_nothing()
    {
        var area = Area(new Vector3(10f, 0f, 10f), new Vector3(30f, 0f, 30f), paint: false);
        _mask.Transform.Position = new Vector3(-4f, 0f, 2f);
        var t = Start();
        Assert.Empty(Painted(t));
        Assert.Equal((new Vector3(-4f, 0f, 2f), 2f), (area.m_UVZeroPos, area.m_Size));
        // The mask's own position is subtracted first: x gives (10 + 4) / 2 = 7 to (30 + 4) / 2 =
        // 17, and z gives (10 - 2) / 2 = 4 to (30 - 2) / 2 = 14, whose last row is left out.
        Assert.Equal(11 * 10, area.GetMAPPos().Count); // columns 7..17, rows 4..13
    }

    [Fact]
    public void Columns_include_the_right_corner_and_rows_stop_short_of_the_top()
    {
        var lines = new List<string>();
        // The log event outlives the test, so the handler is removed in the finally block even
        // when an assertion fails.
        Log.Logged += Collect;
        try
        {
            // Corners map to columns 3..5 and rows 10..12.
            var area = Area(new Vector3(6.5f, 0f, 20.9f), new Vector3(10.9f, 0f, 24.5f));
            var t = Start();
            // 6.5 / 2 and 10.9 / 2 truncate to 3 and 5, and 20.9 / 2 and 24.5 / 2 to 10 and 12.
            // Three columns by two rows make six texels.
            var expected = new List<(int, int)> { (3, 10), (3, 11), (4, 10), (4, 11), (5, 10), (5, 11) };
            Assert.Equal(expected, Painted(t));
            Assert.Equal(expected, area.GetMAPPos().Select(p => (p.X, p.Y)).ToList());
            // The logged numbers are the raw corners, so the end row 12 appears here although it
            // is not painted.
            Assert.Contains("3 5 10 12", lines);
            Assert.Contains("SetTextture2D", lines);
        }
        finally
        {
            Log.Logged -= Collect;
        }

        void Collect(LogEntry e) => lines.Add(e.Message);
    }

    [Theory]
    [InlineData(20f, 20f, 10f, 30f)] // right corner left of the left one
    [InlineData(10f, 20f, 30f, 20f)] // zero rows
    public void AnEmptyRangePaintsNothing(float x0, float z0, float x1, float z1)
    {
        // In the first case the columns would run from 10 to 5. In the second, both rows are 10,
        // and as the end row is excluded nothing remains.
        Area(new Vector3(x0, 0f, z0), new Vector3(x1, 0f, z1));
        Assert.Empty(Painted(Start()));
    }

    [Fact]
    public void Corners_truncate_toward_zero_and_the_mask_clips_what_falls_off_it()
    {
        // -3 / 2 truncates to -1; 251 / 2 to 125 ... 300 / 2 runs off the 128 texels.
        Area(new Vector3(-3f, 0f, 250f), new Vector3(300f, 0f, 300f));
        var painted = Painted(Start());
        // The raw range is columns -1 to 150 and rows 125 to 149; only 128 columns and 3 rows of
        // it lie on the texture.
        Assert.Equal(128 * 3, painted.Count); // columns 0..127 of rows 125..127
        Assert.Equal(125, painted.Min(p => p.Y));
    }

    [Fact]
    public void Window_list_adds_only_opaque_texels_and_never_twice()
    {
        var t = Start();
        _mask.Width = 3;
        _mask.Length = 3;
        // One byte step below opaque is enough to keep this texel out of the window's list.
        t.SetPixel(11, 11, Map.WithAlpha(254f / 255f));
        _mask.GetPosList(new MAPPos(10, 10));
        // The repeated call covers the same window, so without a check for queued texels the list
        // would double.
        _mask.GetPosList(new MAPPos(10, 10));
        var expected = new List<MAPPos>();
        for (int x = 9; x <= 11; x++)
            for (int y = 9; y <= 11; y++)
                if ((x, y) != (11, 11))
                    expected.Add(new MAPPos(x, y));
        Assert.Equal(expected, _mask.m_MapPosAlpah);
        Assert.All(_mask.m_MapAlpah, a => Assert.Equal(1f, a));

        // An even window reaches one further back than forward; a zero width adds nothing.
        _mask.m_MapPosAlpah.Clear();
        _mask.m_MapAlpah.Clear();
        _mask.Width = 4;
        _mask.Length = 2;
        _mask.GetPosList(new MAPPos(50, 50));
        // Width 4 around 50 gives columns 48 to 51 and length 2 gives rows 49 and 50. These 8
        // entries are also the count that must stay unchanged after the zero-width call.
        Assert.Equal((48, 51, 49, 50), (_mask.m_MapPosAlpah.Min(p => p.X), _mask.m_MapPosAlpah.Max(p => p.X),
            _mask.m_MapPosAlpah.Min(p => p.Y), _mask.m_MapPosAlpah.Max(p => p.Y)));
        _mask.Width = 0;
        _mask.GetPosList(new MAPPos(90, 90));
        Assert.Equal(8, _mask.m_MapPosAlpah.Count);
    }

    [Fact]
    public void Fading_texels_lose_alpha_each_frame_and_upload_only_while_they_fade()
    {
        _mask.m_MaskColor = Lawn.WithAlpha(0f); // fade to nothing
        var t = Start();
        int version = t.Version;
        _world.Run(10);
        Assert.Equal(version, t.Version); // nothing fading: no upload

        _mask.Width = 1;
        _mask.Length = 2;
        _mask.GetPosList(new MAPPos(20, 20)); // texels (20, 19) and (20, 20)
        _world.Run();
        // A frame takes 0.02 × 0.8 = 0.016 off the alpha, leaving 0.984.
        float a = 1f - RaceWorld.Step * 0.8f;
        Assert.Equal(a, _mask.m_MapAlpah[0], 5);
        var c = t.GetPixel(20, 19);
        Assert.Equal(MapMask.Quantize(Map.WithAlpha(a)), c);
        // Two texels changed but the version rises by one, so the frame uploads once for the whole
        // list.
        Assert.Equal(version + 1, t.Version);

        // Both reach the stop value in the same frame: the second is dropped one frame later.
        Assert.True(_world.RunUntil(() => t.GetPixel(20, 19).A == 0f, 2f));
        _world.Run();
        Assert.Single(_mask.m_MapPosAlpah);
        _world.Run();
        Assert.Empty(_mask.m_MapPosAlpah);
        // The version is read again because the fade has raised it; from here it must stand still.
        version = t.Version;
        _world.Run(5);
        Assert.Equal(version, t.Version);
    }

    [Theory]
    [InlineData(0)]    // fades to nothing
    [InlineData(128)]  // a see-through mask colour: the texel stops at that alpha, not under it
    [InlineData(3)]    // a stop value a frame's step would jump over
    public void A_fading_texel_stops_at_the_mask_colours_alpha(byte maskAlpha)
    {
        _mask.m_MaskColor = Lawn.WithAlpha(maskAlpha / 255f);
        var t = Start();
        _mask.Width = 1;
        _mask.Length = 1;
        _mask.GetPosList(new MAPPos(40, 40));
        Assert.Single(_mask.m_MapPosAlpah);

        // Records the lowest alpha seen in any frame, which would reveal a texel that dips under
        // its stop value and is then put back.
        float lowest = 1f;
        // A full fade needs about 63 frames at 0.016 each, so 200 is ample and also ends the loop
        // if a texel never leaves the list.
        for (int frame = 0; frame < 200 && _mask.m_MapPosAlpah.Count > 0; frame++)
        {
            _world.Run();
            lowest = MathF.Min(lowest, t.GetPixel(40, 40).A);
        }

        Assert.Empty(_mask.m_MapPosAlpah);
        // For maskAlpha 3 the stop is about 0.0118. Steps of 0.016 go from 0.024 to 0.008, so the
        // last one has to be cut short to land on it.
        Assert.Equal(maskAlpha / 255f, t.GetPixel(40, 40).A);
        Assert.Equal(maskAlpha / 255f, lowest);
    }
}
