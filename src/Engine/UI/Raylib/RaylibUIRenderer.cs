using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.Rendering.Raylib;
using RL = Raylib_cs;

namespace CheckpointRush.Engine.UI.Raylib;

/// <summary>
/// Draws UI quads in batches (one upload a frame, one draw call per run of quads with the same
/// texture and clip), clips with the scissor, and keeps a device copy of each font atlas (white with the atlas as
/// alpha, mipmapped for small text where the device affords it).
/// </summary>
internal sealed class RaylibUIRenderer : IUIRenderer
{
    private readonly Dictionary<FontAtlas, (RL.Texture2D Texture, int Version)> _atlases = new();
    private RaylibQuadBatch? _batch;
    // Atlas copies replaced during a frame: runs recorded before may still name them.
    private readonly List<RL.Texture2D> _retired = new();

    /// <summary>Quads and draw calls of the last frame.</summary>
    public int Quads => _batch?.Quads ?? 0;

    public int DrawCalls => _batch?.DrawCalls ?? 0;

    public void BeginFrame(int screenWidth, int screenHeight)
    {
        // Flush what was drawn before with its own state, then draw both windings.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableBackfaceCulling();
        RL.Rlgl.DisableDepthTest();
        _batch ??= new RaylibQuadBatch();
        _batch.BeginFrame(screenWidth, screenHeight);
    }

    public void SetClip(UIRect? clip) => _batch?.SetClip(clip);

    public void DrawQuads(ReadOnlySpan<UIVertex> vertices, UITexture texture) => _batch?.Add(vertices, TextureId(texture));

    public void EndFrame()
    {
        _batch?.Submit();
        foreach (var tex in _retired)
            RL.Raylib.UnloadTexture(tex);
        _retired.Clear();
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableBackfaceCulling();
    }

    private uint TextureId(UITexture texture)
    {
        if (texture.Texture is { } t)
            return RaylibTextures.Get(t).Id;
        if (texture.Atlas is { } a)
            return Atlas(a).Id;
        return RL.Rlgl.GetTextureIdDefault();
    }

    private unsafe RL.Texture2D Atlas(FontAtlas atlas)
    {
        if (_atlases.TryGetValue(atlas, out var held) && held.Version == atlas.Version)
            return held.Texture;
        if (held.Texture.Id != 0)
            _retired.Add(held.Texture);
        var rgba = new byte[atlas.Width * atlas.Height * 4];
        var alpha = atlas.Alpha;
        for (int i = 0, j = 0; i < alpha.Length; i++, j += 4)
        {
            rgba[j] = rgba[j + 1] = rgba[j + 2] = 255;
            rgba[j + 3] = alpha[i];
        }
        RL.Texture2D tex;
        fixed (byte* p = rgba)
        {
            var image = new RL.Image
            {
                Data = p,
                Width = atlas.Width,
                Height = atlas.Height,
                Mipmaps = 1,
                Format = RL.PixelFormat.UncompressedR8G8B8A8,
            };
            tex = RL.Raylib.LoadTextureFromImage(image);
        }
        if (RenderQuality.MipmappedText)
        {
            RL.Raylib.GenTextureMipmaps(ref tex);
            RL.Raylib.SetTextureFilter(tex, RL.TextureFilter.Trilinear);
        }
        else
            RL.Raylib.SetTextureFilter(tex, RL.TextureFilter.Bilinear);
        _atlases[atlas] = (tex, atlas.Version);
        return tex;
    }

    public void Dispose()
    {
        _batch?.Dispose();
        _batch = null;
        foreach (var (tex, _) in _atlases.Values)
            RL.Raylib.UnloadTexture(tex);
        _atlases.Clear();
        foreach (var tex in _retired)
            RL.Raylib.UnloadTexture(tex);
        _retired.Clear();
    }
}
