/*
 * Checks how Camera converts between world and screen, which boxes it sees and which camera counts
 * as the main one. The constructor gives the window a known size, Make builds a camera in a known
 * pose, and the tests compare projected points with positions worked out by hand. A screen point
 * holds pixel x, pixel y counted down from the top, and the distance along the view in Z.
 * ScreenToWorldPoint needs all three to find the way back.
 */
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.Tests.Physics;

namespace CheckpointRush.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private const int W = 540, H = 960;
    private readonly WorldHost _world = new();

    public CameraTests()
    {
        // The size is set before a test makes its camera, and a step follows so that the resize
        // has been taken in by then. The resize test below keeps the same order.
        _world.Host.Resize(W, H);
        _world.Host.Step();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Sets the size for both projections whatever the flag says, so the flag alone decides which
    /// one counts.
    /// </summary>
    private static Camera Make(Vector3 at, Vector3 euler, bool ortho = false)
    {
        var go = new GameObject("Camera");
        go.Transform.Position = at;
        go.Transform.EulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = ortho;
        cam.OrthographicSize = 8f;
        cam.FieldOfView = 60f;
        return cam;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Plus_x_is_on_the_right_and_plus_y_at_the_top(bool ortho)
    {
        var cam = Make(Vector3.Zero, Vector3.Zero, ortho);
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(W / 2f, centre.X, 2);
        Assert.Equal(H / 2f, centre.Y, 2);
        Assert.Equal(10f, centre.Z, 4);
        // In perspective, half the picture is 10 × tan 30° ≈ 5.77 units high at this distance, so
        // 2 units come to about 166 pixels. The 10-pixel margin only guards the direction, for
        // both projections.
        var right = cam.WorldToScreenPoint(new Vector3(2, 0, 10));
        Assert.True(right.X > W / 2f + 10, $"+X at {right.X} is right of the centre");
        Assert.Equal(H / 2f, right.Y, 2);
        var up = cam.WorldToScreenPoint(new Vector3(0, 2, 10));
        Assert.True(up.Y < H / 2f - 10, $"+Y at {up.Y} is above the centre (rows count down)");
    }

    [Fact]
    public void Turned_camera_sees_its_own_right()
    {
        // Yaw 90: looking along +X, so the right of the picture is −Z.
        var cam = Make(Vector3.Zero, new Vector3(0, 90, 0));
        var ahead = cam.WorldToScreenPoint(new Vector3(10, 0, 0));
        Assert.Equal(W / 2f, ahead.X, 1);
        Assert.Equal(10f, ahead.Z, 3);
        Assert.True(cam.WorldToScreenPoint(new Vector3(10, 0, -3)).X > W / 2f + 10);
        // Pixel x and y cannot tell a point behind the camera from one in front, so callers have
        // to look at the sign of Z.
        Assert.True(cam.WorldToScreenPoint(new Vector3(-10, 0, 0)).Z < 0, "behind the camera reads as negative distance");
    }

    [Fact]
    public void Perspective_edge_of_the_view_matches_the_field_of_view()
    {
        var cam = Make(Vector3.Zero, Vector3.Zero);
        // About 5.77 units, which must land exactly on the top and bottom rows. The side edge is
        // this times 540 / 960, about 3.25 units, as the field of view is vertical and the width
        // follows from the aspect.
        float half = 10f * MathF.Tan(30f * MathF.PI / 180f); // 60° vertical at 10 units
        Assert.Equal(0f, cam.WorldToScreenPoint(new Vector3(0, half, 10)).Y, 2);
        Assert.Equal(H, cam.WorldToScreenPoint(new Vector3(0, -half, 10)).Y, 2);
        Assert.Equal(W, cam.WorldToScreenPoint(new Vector3(half * W / H, 0, 10)).X, 2);
    }

    /// <summary>
    /// Each row gives the orthographic flag, the camera's position and the world point. The test
    /// turns the camera by both pitch and yaw, so a mix-up of axes cannot cancel out.
    /// </summary>
    public static TheoryData<bool, Vector3, Vector3> RoundTrips => new()
    {
        { false, new Vector3(0, 30, -20), new Vector3(3, 0, 12) },
        { false, new Vector3(0, 30, -20), new Vector3(-25, 4, 40) },
        { false, new Vector3(5, 2, 5), new Vector3(5.5f, 1.5f, 9) },
        { true, new Vector3(0, 30, -20), new Vector3(3, 0, 12) },
        { true, new Vector3(0, 30, -20), new Vector3(-6, 0, -4) },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void World_to_screen_and_back_is_the_same_point(bool ortho, Vector3 cameraAt, Vector3 world)
    {
        var cam = Make(cameraAt, new Vector3(55, 20, 0), ortho);
        var screen = cam.WorldToScreenPoint(world);
        var back = cam.ScreenToWorldPoint(screen);
        // The allowed error grows with distance, as float error does: 0.001 up to one unit away,
        // 0.04 at forty.
        Assert.True(Vector3.Distance(world, back) < 1e-3f * MathF.Max(1f, screen.Z), $"{world} -> {screen} -> {back}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Ray_through_a_pixel_passes_through_what_is_drawn_there(bool ortho)
    {
        var cam = Make(new Vector3(0, 20, -15), new Vector3(60, 0, 0), ortho);
        // The target lies at height zero, so the ray's meeting point with the ground must be the
        // target itself. Only the pixel is passed on, without the distance.
        var target = new Vector3(4, 0, 2);
        var pixel = cam.WorldToScreenPoint(target);
        var ray = cam.ScreenPointToRay(new Vector2(pixel.X, pixel.Y));
        Assert.Equal(1f, ray.Direction.Length(), 4);
        Assert.True(ray.IntersectsGround(0f, out var hit));
        Assert.True(Vector3.Distance(hit, target) < 1e-2f, $"ray meets the ground at {hit}");
        // The ray starts on the near plane.
        Assert.Equal(cam.NearClipPlane, cam.WorldToScreenPoint(ray.Origin).Z, 3);
    }

    [Fact]
    public void Centre_ray_looks_forward()
    {
        var cam = Make(new Vector3(1, 2, 3), new Vector3(30, 45, 0));
        var ray = cam.ScreenPointToRay(new Vector2(W / 2f, H / 2f));
        // For unit vectors, a dot product above 0.9999 means the two directions differ by less
        // than about 0.8 degrees.
        Assert.True(Vector3.Dot(ray.Direction, cam.Transform.Forward) > 0.9999f);
    }

    [Fact]
    public void Viewport_maps_into_its_part_of_the_window()
    {
        var cam = Make(Vector3.Zero, Vector3.Zero);
        // Left, top, width and height as fractions of the window. The centre lies at 0.5 + 0.25 =
        // 0.75 of the width (pixel 405) and 0.25 + 0.25 = 0.5 of the height (pixel 480).
        cam.Viewport = new System.Numerics.Vector4(0.5f, 0.25f, 0.5f, 0.5f);
        var p = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(W * 0.75f, p.X, 2);
        Assert.Equal(H * 0.5f, p.Y, 2);
        Assert.Equal((W * 0.5f) / (H * 0.5f), cam.Aspect, 4);
        // The way back has to take the viewport's offset off again, or the point would come out to
        // one side.
        Assert.Equal(new Vector3(0, 0, 10), cam.ScreenToWorldPoint(p), new Near(1e-3f));
    }

    [Fact]
    public void Window_resize_changes_the_aspect()
    {
        var cam = Make(Vector3.Zero, Vector3.Zero);
        // The camera exists before the resize, so its aspect must follow the window and not stay
        // as it was at creation.
        _world.Host.Resize(1000, 500);
        _world.Host.Step();
        Assert.Equal(2f, cam.Aspect, 4);
        Assert.Equal(500f, cam.WorldToScreenPoint(new Vector3(0, 0, 5)).X, 2);
    }

    [Theory]
    [InlineData(0, 0, 10, true)]
    [InlineData(0, 0, -10, false)]     // behind
    [InlineData(0, 0, 1500, false)]    // past the far plane
    [InlineData(40, 0, 10, false)]     // far off to the side
    [InlineData(0, 0, 0.1f, true)]     // straddles the near plane: partly in view
    public void VisibilityOfABox(float x, float y, float z, bool visible)
    {
        // At 10 units the view reaches only about 3.25 units to each side, so the box at x = 40 is
        // well outside. A box that is partly in view counts as visible.
        var cam = Make(Vector3.Zero, Vector3.Zero);
        Assert.Equal(visible, cam.IsVisible(new Bounds(new Vector3(x, y, z), new Vector3(0.5f))));
    }

    [Fact]
    public void Main_camera_is_the_tagged_one()
    {
        var first = Make(Vector3.Zero, Vector3.Zero);
        // With no tagged camera around, an enabled untagged one serves as the main camera. The tag
        // then beats it, but only while the tagged camera is enabled.
        Assert.Same(first, Camera.Main);
        var tagged = Make(Vector3.Zero, Vector3.Zero);
        tagged.Tag = Camera.MainCameraTag;
        Assert.Same(tagged, Camera.Main);
        tagged.Enabled = false;
        Assert.Same(first, Camera.Main);
    }

    private sealed class Near(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        /// <summary>
        /// Points within the tolerance count as equal, and equal values must share a hash, so one
        /// constant serves them all.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
