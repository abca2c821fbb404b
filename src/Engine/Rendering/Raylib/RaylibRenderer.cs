/*
 * Draws each camera's view by one of three routes: through BloomPass, through ScaledView when the
 * view exceeds the pixel limit, or straight to the window. Each route clears, then calls
 * DrawScene, which sets the camera's matrices and the lighting uniforms, draws the opaque items
 * and then the transparent ones, and puts the device state back for 2D drawing. Meshes and
 * textures are uploaded on demand by RaylibMeshes and RaylibTextures as items are drawn.
 * BeginFrame must run before a frame's Render calls, or DrawCalls keeps adding up.
 */
using System.Numerics;
using CheckpointRush.Engine.Mathematics;
using CheckpointRush.Engine.Platform;
using RL = Raylib_cs;

namespace CheckpointRush.Engine.Rendering.Raylib;

/// <summary>
/// Draws a camera's list with the lit shader. The engine's space is left-handed (+Z forward,
/// +X right); its own view and projection matrices go straight to the device, so nothing is
/// mirrored, and since fronts run clockwise on screen the device's "front" (counter-clockwise)
/// faces are the ones culled.
/// </summary>
internal sealed unsafe class RaylibRenderer : IRenderBackend
{
    /// <summary>
    /// The values rlgl's SetCullFace expects for the side to be culled.
    /// </summary>
    private const int CullFront = 0, CullBack = 1;

    private readonly RL.Shader _shader;
    /// <summary>
    /// Shared by all items and rewritten before each draw; DrawMesh issues its call at once, so
    /// earlier draws are not affected.
    /// </summary>
    private RL.Material _material;
    /// <summary>
    /// Stands in for a missing main texture: sampling white leaves the material and vertex colours
    /// unchanged.
    /// </summary>
    private readonly Texture2D _white;
    private readonly BloomPass _bloom = new();
    private readonly ScaledView _scaled = new();
    /// <summary>
    /// Looked up once, since finding a uniform by name for each item would be wasteful. A uniform
    /// missing from the program gives -1, which raylib ignores when setting values.
    /// </summary>
    private readonly int _locLightDir, _locLightColor, _locSky, _locGround, _locEmission, _locViewPos,
        _locFogColor, _locFogParams, _locUnlit, _locUv;

    public RaylibRenderer()
    {
        _shader = RL.Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        _material = RL.Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _white = new Texture2D(1, 1) { Name = "white" };
        _white.Fill(Color.White);
        _locLightDir = Loc("lightDir");
        _locLightColor = Loc("lightColor");
        _locSky = Loc("ambientSky");
        _locGround = Loc("ambientGround");
        _locEmission = Loc("emission");
        _locViewPos = Loc("viewPos");
        _locFogColor = Loc("fogColor");
        _locFogParams = Loc("fogParams");
        _locUnlit = Loc("unlit");
        _locUv = Loc("uvTransform");
    }

    /// <summary>
    /// Counts mesh pieces over all cameras since BeginFrame; the bloom and scaling blits are not
    /// included.
    /// </summary>
    public int DrawCalls { get; private set; }

    public void BeginFrame() => DrawCalls = 0;

    public void Render(Camera camera, DrawList list, SceneLighting lighting, BloomEffect? bloom)
    {
        var rect = camera.PixelRect;
        int x = (int)rect.X, y = (int)rect.Y, w = (int)rect.Z, h = (int)rect.W;
        bool full = x == 0 && y == 0 && w == Screen.Width && h == Screen.Height;
        // Bloom is tried first, so a view drawn with it is not reduced by MaxScenePixels. If Begin
        // returns false, no target is bound and the next routes are tried.
        if (bloom is not null && RenderQuality.BloomActive && _bloom.Begin(w, h, bloom))
        {
            Clear(camera);
            DrawScene(camera, list, lighting, w, h);
            _bloom.End(x, y, w, h, bloom);
            return;
        }
        // Widened to long so that a huge view cannot overflow. With a limit of 518,400, a
        // 1080×1920 view is drawn at half size each way, 540×960.
        if (RenderQuality.MaxScenePixels > 0 && (long)w * h > RenderQuality.MaxScenePixels && _scaled.Begin(w, h, RenderQuality.MaxScenePixels))
        {
            Clear(camera);
            DrawScene(camera, list, lighting, w, h);
            _scaled.End(x, y, w, h);
            return;
        }
        // A clear ignores the viewport but respects the scissor; without it, a partial view would
        // wipe the whole window.
        if (!full)
            RL.Raylib.BeginScissorMode(x, y, w, h);
        Clear(camera);
        // The viewport counts from the bottom, the camera's rectangle from the top: in a 960-high
        // window, y = 0 and h = 480 give 480.
        if (!full)
            RL.Rlgl.Viewport(x, Screen.Height - y - h, w, h);
        DrawScene(camera, list, lighting, w, h);
        if (!full)
        {
            RL.Rlgl.Viewport(0, 0, Screen.Width, Screen.Height);
            RL.Raylib.EndScissorMode();
        }
    }

    private static void Clear(Camera camera)
    {
        // With other clear flags, what earlier cameras drew stays underneath.
        if (camera.ClearFlags == CameraClearFlags.SolidColor)
            RL.Raylib.ClearBackground(RaylibTextures.ToRaylib(camera.BackgroundColor.WithAlpha(1f)));
    }

    private void DrawScene(Camera camera, DrawList list, SceneLighting lighting, int w, int h)
    {
        // Batched 2D drawing has to go out now, or it would be drawn with the 3D matrices and
        // depth test.
        RL.Rlgl.DrawRenderBatchActive();
        var savedProjection = RL.Rlgl.GetMatrixProjection();
        var savedView = RL.Rlgl.GetMatrixModelview();
        // The device multiplies column vectors: hand it the transposes of our row-vector matrices.
        RL.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ProjectionMatrix));
        RL.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.ViewMatrix));
        RL.Rlgl.EnableDepthTest();
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.SetCullFace(CullFront);

        SetFrameUniforms(camera, lighting);
        foreach (var item in list.Opaque)
            DrawItem(item);
        if (list.Transparent.Count > 0)
        {
            RL.Rlgl.DrawRenderBatchActive();
            // See-through surfaces are still hidden by solid ones but write no depth, so they do
            // not hide each other. Their blending therefore depends on the list's order.
            RL.Rlgl.DisableDepthMask();
            RL.Raylib.BeginBlendMode(RL.BlendMode.Alpha);
            foreach (var item in list.Transparent)
                DrawItem(item);
            RL.Raylib.EndBlendMode();
            RL.Rlgl.EnableDepthMask();
        }

        // Flushed before the state is restored, so that nothing pending picks up the 2D settings.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.SetCullFace(CullBack);
        RL.Rlgl.DisableDepthTest();
        RL.Rlgl.SetMatrixProjection(savedProjection);
        RL.Rlgl.SetMatrixModelView(savedView);
    }

    /// <summary>
    /// Set once per view: uniform values stay in the program through all the DrawItem calls that
    /// follow.
    /// </summary>
    private void SetFrameUniforms(Camera camera, SceneLighting l)
    {
        SetVec3(_locLightDir, l.LightDirection);
        SetVec3(_locLightColor, Rgb(l.LightColor));
        SetVec3(_locSky, Rgb(l.AmbientSky));
        SetVec3(_locGround, Rgb(l.AmbientGround));
        SetVec3(_locViewPos, camera.Transform.Position);
        SetVec3(_locFogColor, Rgb(l.FogColor));
        // Keeps the end beyond the start, as smoothstep needs: start 60 and end 50 become 60 and
        // 60.01. The last component switches fog off by multiplying it by 0.
        SetVec3(_locFogParams, new Vector3(l.FogStart, MathF.Max(l.FogEnd, l.FogStart + 0.01f), l.Fog ? 1f : 0f));
    }

    private void DrawItem(in DrawList.Item item)
    {
        var m = item.Material;
        var tex = m.MainTexture ?? _white;
        _material.Maps[(int)RL.MaterialMapIndex.Albedo].Texture = RaylibTextures.Get(tex);
        _material.Maps[(int)RL.MaterialMapIndex.Albedo].Color = RaylibTextures.ToRaylib(m.Color);
        SetVec3(_locEmission, Rgb(m.EmissionColor));
        float unlit = m.Unlit ? 1f : 0f;
        RL.Raylib.SetShaderValue(_shader, _locUnlit, &unlit, RL.ShaderUniformDataType.Float);
        var uv = new Vector4(m.TextureScale, m.TextureOffset.X, m.TextureOffset.Y);
        RL.Raylib.SetShaderValue(_shader, _locUv, &uv, RL.ShaderUniformDataType.Vec4);
        var transform = Matrix4x4.Transpose(item.World);
        // A mesh split for 16-bit indices costs one draw call per piece, all with the same
        // material and transform.
        foreach (var piece in RaylibMeshes.Get(item.Mesh))
        {
            RL.Raylib.DrawMesh(piece, _material, transform);
            DrawCalls++;
        }
    }

    private int Loc(string name) => RL.Raylib.GetShaderLocation(_shader, name);

    private void SetVec3(int loc, Vector3 v) => RL.Raylib.SetShaderValue(_shader, loc, &v, RL.ShaderUniformDataType.Vec3);

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        _bloom.Dispose();
        _scaled.Dispose();
        // Frees the static mesh cache, whichever renderer filled it, so the graphics context must
        // still be open.
        RaylibMeshes.ReleaseAll();
        RL.Raylib.UnloadShader(_shader);
    }
}
