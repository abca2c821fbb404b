/*
 * Checks what a camera draws, in which order and under what light. The list tests place boxes with
 * Thing, let Build fill a DrawList straight from the render system without stepping a frame, and
 * tell the entries apart by their materials. The lighting test compares the values before and
 * after the scene has a light and an environment. The last test runs whole frames, so that the
 * views pass through to the host's recording renderer.
 */
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Mathematics;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.Tests.Physics;

namespace CheckpointRush.Engine.Tests.Rendering;

public sealed class DrawListTests : IDisposable
{
    private readonly WorldHost _world = new();
    private readonly RenderSystem _render;
    private readonly Camera _camera;

    public DrawListTests()
    {
        // The world host is a field initialiser and so already exists here, which matters because
        // the current render system is read from a static property.
        _render = RenderSystem.Current;
        var go = new GameObject("Camera");
        // Left at its default pose, at the origin looking along +Z, so a thing's z is its distance
        // from the camera.
        _camera = go.AddComponent<Camera>();
    }

    public void Dispose() => _world.Dispose();

    private static MeshRenderer Thing(string name, Vector3 at, bool transparent = false, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Primitive = PrimitiveType.Box;
        // The flag goes on the renderer's own material, so one see-through thing does not change
        // the others.
        r.Material.Transparent = transparent;
        return r;
    }

    private DrawList Build()
    {
        var list = new DrawList();
        _render.BuildDrawList(_camera, list);
        return list;
    }

    [Fact]
    public void Solid_near_to_far_then_see_through_far_to_near()
    {
        // Created out of order on purpose: neither list matches the order of creation. Solid
        // things go near first so that the depth test can skip hidden pixels, while blending needs
        // the farthest layer down first.
        var far = Thing("far", new Vector3(0, 0, 30));
        var near = Thing("near", new Vector3(0, 0, 5));
        var mid = Thing("mid", new Vector3(1, 0, 15));
        var glassNear = Thing("glassNear", new Vector3(0, 0, 8), transparent: true);
        var glassFar = Thing("glassFar", new Vector3(0, 0, 20), transparent: true);
        var list = Build();
        Assert.Equal(new[] { near.Material, mid.Material, far.Material }, list.Opaque.Select(i => i.Material));
        Assert.Equal(new[] { glassFar.Material, glassNear.Material }, list.Transparent.Select(i => i.Material));
    }

    [Fact]
    public void Out_of_view_hidden_and_masked_things_are_left_out()
    {
        // Every thing but the last has one reason to be left out. The masked, disabled and
        // inactive ones stand right where the visible one does, so being out of view cannot
        // explain their absence.
        Thing("behind", new Vector3(0, 0, -10));
        Thing("aside", new Vector3(100, 0, 10));
        Thing("ui", new Vector3(0, 0, 10), layer: 5);
        var off = Thing("off", new Vector3(0, 0, 10));
        off.Enabled = false;
        var hidden = Thing("hidden", new Vector3(0, 0, 10));
        hidden.GameObject.SetActive(false);
        var seen = Thing("seen", new Vector3(0, 0, 10));
        // Clears bit 5 and leaves the other layers visible, which drops only the thing on layer 5.
        _camera.CullingMask = ~(1 << 5);
        var list = Build();
        Assert.Equal(seen.Material, Assert.Single(list.Opaque).Material);
    }

    [Fact]
    public void Own_mesh_wins_over_the_primitive()
    {
        var r = Thing("road", new Vector3(0, 0, 10));
        var b = new MeshBuilder();
        b.AddPlane(Vector3.Zero, new Vector2(4, 40), Color.Gray);
        r.Mesh = b.ToMesh("road");
        Assert.Same(r.Mesh, Assert.Single(Build().Opaque).Mesh);
        // The bounds must follow the mesh too: 40 is the plane's length, while the box primitive
        // is still set on the renderer.
        Assert.Equal(40f, r.WorldBounds.Size.Z, 4);
    }

    [Fact]
    public void Blob_shadow_lies_flat_under_its_car_and_draws_first_of_the_see_through()
    {
        var car = Thing("car", new Vector3(2, 0.7f, 10));
        car.Transform.EulerAngles = new Vector3(8, 90, 0);
        var shadow = car.GameObject.AddComponent<BlobShadow>();
        shadow.Size = new Vector2(2, 4);
        shadow.Opacity = 0.5f;
        // At 40 units the glass is farther away than the car at 10, so plain far-to-near order
        // would draw it first. The shadow has to come ahead of it regardless.
        Thing("glass", new Vector3(0, 0, 40), transparent: true);
        var list = Build();
        var first = list.Transparent[0];
        Assert.Equal(Color.Black.WithAlpha(0.5f), first.Material.Color);
        Assert.True(first.Material.Unlit && first.Material.MainTexture is not null);
        var m = first.World;
        // Takes x and z from the car but not its height of 0.7: the shadow lies just above the
        // ground at 0.02.
        Assert.Equal(new Vector3(2, 0.02f, 10), m.Translation, new Near(1e-4f));
        // Turned to the car's heading (+X) and flat: its 4-unit length now runs along x.
        var b = Primitives.Get(PrimitiveType.Plane)!.Bounds.Transform(m);
        Assert.Equal(4f, b.Size.X, 3);
        Assert.Equal(2f, b.Size.Z, 3);
        // The car's 8° pitch must not carry over: a 4-unit length tilted that far would rise by
        // about 0.56.
        Assert.Equal(0f, b.Size.Y, 4);
    }

    [Fact]
    public void Scene_light_and_environment_feed_the_lighting()
    {
        var defaults = _render.Lighting();
        Assert.True(defaults.LightDirection.Y < 0, "the default sun shines down");
        var sun = new GameObject("Sun");
        // A pitch of 90° turns the light's forward direction straight down, hence the negative
        // unit Y expected below.
        sun.Transform.EulerAngles = new Vector3(90, 0, 0);
        var light = sun.AddComponent<Light>();
        light.Color = Color.White;
        light.Intensity = 0.5f;
        var env = new GameObject("Env").AddComponent<RenderEnvironment>();
        env.FogStart = 10;
        env.FogEnd = 20;
        var l = _render.Lighting();
        Assert.Equal(-Vector3.UnitY, l.LightDirection, new Near(1e-5f));
        // The colour arrives already multiplied by the intensity: white at 0.5 gives half on each
        // channel.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), l.LightColor);
        Assert.Equal((10f, 20f), (l.FogStart, l.FogEnd));
    }

    [Fact]
    public void Each_enabled_camera_sends_its_view_to_the_hosts_renderer_in_depth_order()
    {
        var box = Thing("box", new Vector3(0, 0, 10));
        var overlay = new GameObject("Overlay").AddComponent<Camera>();
        overlay.Depth = 5;
        // The effect is on for this camera and switched off on the back one, so only one view may
        // count as bloomed.
        overlay.GameObject.AddComponent<BloomEffect>();
        var back = new GameObject("Back").AddComponent<Camera>();
        back.Depth = -1;
        back.GameObject.AddComponent<BloomEffect>().Enabled = false;
        new GameObject("Off").AddComponent<Camera>().Enabled = false;
        var recorder = _world.Host.Renderer;
        recorder.KeepDraws = true;
        _world.Host.Runtime.DrawFrames = true;

        _world.Host.Step();

        Assert.Same(recorder, _render.Renderer);
        Assert.Equal([back, _camera, overlay], recorder.Views);
        Assert.Equal([back, _camera, overlay], recorder.Draws.Select(d => d.Camera));
        Assert.All(recorder.Draws, d => Assert.Same(box.Material, d.Material));
        // One box seen by three enabled cameras makes three draw calls, and the disabled fourth
        // camera adds none.
        Assert.Equal((3, 1), (_render.DrawCalls, recorder.BloomViews));

        box.Enabled = false;
        _world.Host.Step();
        Assert.Empty(recorder.Draws);
        // A camera with nothing to draw still sends its view. The count is three and not six
        // because the recorder holds one frame at a time.
        Assert.Equal(3, recorder.Views.Count);
    }

    private sealed class Near(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        public int GetHashCode(Vector3 v) => 0;
    }
}
