/*
 * Keeps registries of renderers and ground shadows and turns them into one sorted draw list per
 * enabled camera. Draw settles the frame's lighting once, then for each camera in depth order
 * refills the shared list through BuildDrawList and passes it to the backend with the camera's
 * bloom. Renderers and shadows store their own list position, so removal needs no search, but that
 * index must match the list at all times. Shadows share one plane mesh and a small cache of
 * materials.
 */
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Mathematics;

namespace CheckpointRush.Engine.Rendering;

/// <summary>
/// Knows every camera, renderer, light and shadow of the runtime and sends each enabled
/// camera's culled, sorted view to the renderer the host gave it, in depth order: raylib in a
/// window, a recording renderer headless.
/// </summary>
public sealed class RenderSystem : EngineSystem
{
    private static readonly Vector3 DefaultLight = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));

    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<BlobShadow> _shadows = new();
    private readonly List<Camera> _sortedCameras = new();
    /// <summary>
    /// Cleared and refilled for each camera, so its contents last only until the next camera's
    /// turn.
    /// </summary>
    private readonly DrawList _drawList = new();
    private readonly IRenderBackend _backend;
    /// <summary>
    /// Stays null until a shadow first passes culling, so the blob texture is not built before it
    /// is needed.
    /// </summary>
    private ShadowMaterials? _shadowSet;

    private RenderSystem(IRenderBackend renderer) => _backend = renderer;

    /// <summary>Gives a runtime its 3D drawing, done by <paramref name="renderer"/> (hosts do, when they start).</summary>
    public static RenderSystem Register(EngineRuntime runtime, IRenderBackend renderer) => runtime.AddSystem(new RenderSystem(renderer));

    /// <summary>The running runtime's 3D drawing.</summary>
    public static RenderSystem Current => EngineRuntime.Current.RequireSystem<RenderSystem>();

    /// <summary>The running runtime's 3D drawing, or null outside a runtime (a component leaving at shutdown).</summary>
    internal static RenderSystem? IfRunning => EngineRuntime.HasCurrent ? EngineRuntime.Current.GetSystem<RenderSystem>() : null;

    public IRenderBackend Renderer => _backend;

    public override int Order => 100;

    internal List<Camera> Cameras { get; } = new();
    internal List<Light> Lights { get; } = new();
    internal List<RenderEnvironment> Environments { get; } = new();

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    /// <summary>Draw calls the renderer issued last frame.</summary>
    public int DrawCalls { get; internal set; }

    /// <summary>
    /// The first enabled camera with the main tag wins, else the first enabled one in list order,
    /// else null; depth plays no part.
    /// </summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var c in Cameras)
            {
                if (!c.IsActiveAndEnabled)
                    continue;
                if (c.CompareTag(Camera.MainCameraTag))
                    return c;
                first ??= c;
            }
            return first;
        }
    }

    internal void AddRenderer(MeshRenderer r)
    {
        r.ListIndex = _renderers.Count;
        _renderers.Add(r);
    }

    internal void RemoveRenderer(MeshRenderer r) => SwapRemove(_renderers, r.ListIndex, r, static (x, i) => x.ListIndex = i);

    internal void AddShadow(BlobShadow s)
    {
        s.ListIndex = _shadows.Count;
        _shadows.Add(s);
    }

    internal void RemoveShadow(BlobShadow s) => SwapRemove(_shadows, s.ListIndex, s, static (x, i) => x.ListIndex = i);

    /// <summary>
    /// Fills the gap with the last item instead of shifting the rest, so list order is not kept.
    /// Removing A from [A, B, C] leaves [C, B], with C's index set to 0 and A's to -1.
    /// </summary>
    private static void SwapRemove<T>(List<T> list, int index, T item, Action<T, int> setIndex) where T : class
    {
        // A second removal ends here, because the item's index is -1 by then.
        if (index < 0 || index >= list.Count || list[index] != item)
            return;
        int last = list.Count - 1;
        list[index] = list[last];
        setIndex(list[index], index);
        list.RemoveAt(last);
        // Must come after the moved item's index is set: when the item is itself the last, both
        // calls write to it and -1 has to win.
        setIndex(item, -1);
    }

    public override void Draw()
    {
        _backend.BeginFrame();
        var lighting = Lighting();
        _sortedCameras.Clear();
        foreach (var c in Cameras)
            if (c.IsActiveAndEnabled)
                _sortedCameras.Add(c);
        // Sorts a copy, as MainCamera depends on the order of Cameras. The sort is not stable, so
        // cameras of equal depth may draw in either order.
        _sortedCameras.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        foreach (var camera in _sortedCameras)
        {
            BuildDrawList(camera, _drawList);
            var bloom = camera.GetComponent<BloomEffect>();
            _backend.Render(camera, _drawList, lighting, bloom is { IsActiveAndEnabled: true } ? bloom : null);
        }
        DrawCalls = _backend.DrawCalls;
    }

    /// <summary>
    /// The backend belongs to this system once registered, so the host must not go on using it
    /// after shutdown.
    /// </summary>
    public override void Shutdown() => _backend.Dispose();

    /// <summary>What one camera would draw this frame, culled to its view and sorted.</summary>
    internal void BuildDrawList(Camera camera, DrawList list)
    {
        list.Clear();
        var view = camera.ViewMatrix;
        // View comes first because System.Numerics transforms row vectors.
        var viewProj = view * camera.ProjectionMatrix;
        int mask = camera.CullingMask;
        foreach (var r in _renderers)
        {
            // Layer 3 tests mask bit 8; the & 31 keeps the shift in range, so layer 35 would test
            // the same bit.
            if ((mask & (1 << (r.GameObject.Layer & 31))) == 0 || r.SharedMesh is not { } mesh || mesh.VertexCount == 0)
                continue;
            var world = r.Transform.LocalToWorldMatrix;
            var bounds = mesh.Bounds.Transform(world);
            if (!FrustumCull.Intersects(viewProj, bounds))
                continue;
            // The sort key is the view-space Z of the bounds' centre, not of the object's origin,
            // which may lie far from the mesh.
            list.Add(mesh, r.Material, world, Vector3.Transform(bounds.Center, view).Z);
        }
        if (_shadows.Count > 0)
        {
            var shadowMesh = Primitives.Get(PrimitiveType.Plane)!;
            foreach (var s in _shadows)
            {
                if ((mask & (1 << (s.GameObject.Layer & 31))) == 0)
                    continue;
                var world = s.GroundMatrix;
                var bounds = shadowMesh.Bounds.Transform(world);
                if (!FrustumCull.Intersects(viewProj, bounds))
                    continue;
                var material = ShadowMaterial();
                // Shadows are drawn under everything else that is see-through: push them to the back.
                list.Add(shadowMesh, material.WithOpacity(s.Opacity), world, float.MaxValue / 2);
            }
        }
        list.Sort();
    }

    private ShadowMaterials ShadowMaterial() => _shadowSet ??= new ShadowMaterials(
        new Material { Color = Color.Black, Transparent = true, Unlit = true, MainTexture = BlobTexture.Create() });

    /// <summary>The scene's light and fog, or the defaults.</summary>
    internal SceneLighting Lighting()
    {
        Light? light = null;
        // List order decides between several enabled lights: the first is used and the others have
        // no effect.
        foreach (var l in Lights)
            if (l.IsActiveAndEnabled) { light = l; break; }
        RenderEnvironment? env = null;
        foreach (var e in Environments)
            if (e.IsActiveAndEnabled) { env = e; break; }
        var dir = light is not null ? Vector3.Normalize(light.Transform.Forward) : DefaultLight;
        var color = light is not null
            ? new Color(light.Color.R * light.Intensity, light.Color.G * light.Intensity, light.Color.B * light.Intensity)
            : new Color(0.75f, 0.72f, 0.66f);
        env ??= DefaultEnvironment;
        return new SceneLighting(dir, color, env.AmbientSky, env.AmbientGround, env.Fog, env.FogColor, env.FogStart, env.FogEnd);
    }

    private static readonly RenderEnvironment DefaultEnvironment = new();

    /// <summary>Shadow materials by opacity, in steps of 1/32, so shadows share a few materials.</summary>
    private sealed class ShadowMaterials(Material baseMaterial)
    {
        /// <summary>
        /// Steps run from 0 to 32 inclusive, hence 33 slots, each filled on first use.
        /// </summary>
        private readonly Material?[] _byStep = new Material?[33];

        public Material WithOpacity(float opacity)
        {
            // Opacity 0.51 gives 16.32, rounds to step 16 and shares the material with alpha 0.5;
            // 1.2 gives 38 and is clamped to 32.
            int step = Math.Clamp((int)MathF.Round(opacity * 32f), 0, 32);
            return _byStep[step] ??= CloneWith(step / 32f);
        }

        private Material CloneWith(float alpha)
        {
            // Cloned so that setting the alpha leaves the base material and the other steps
            // unchanged.
            var m = baseMaterial.Clone();
            m.Color = m.Color.WithAlpha(alpha);
            return m;
        }
    }
}
