using CheckpointRush.Engine.Rendering.Raylib;
using RL = Raylib_cs;

namespace CheckpointRush.Engine.UI.Raylib;

/// <summary>
/// Draws UI quads with rlgl (textured quads in screen pixels), clips with the scissor, and keeps
/// a device copy of each font atlas (white with the atlas as alpha, mipmapped for small text).
/// </summary>
internal sealed class RaylibUIRenderer : IUIRenderer
{
    private const int QuadsPerBatch = 512;

    private readonly Dictionary<FontAtlas, (RL.Texture2D Texture, int Version)> _atlases = new();
    private bool _clipping;

    public void BeginFrame(int screenWidth, int screenHeight)
    {
        // Flush what was drawn before with its own state, then draw both windings.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableBackfaceCulling();
        RL.Rlgl.DisableDepthTest();
        _clipping = false;
    }

    public void SetClip(UIRect? clip)
    {
        if (_clipping)
            RL.Raylib.EndScissorMode();
        _clipping = clip is not null;
        if (clip is { } r)
        {
            int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
            RL.Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(r.XMax) - x), Math.Max(0, (int)MathF.Ceiling(r.YMax) - y));
        }
    }

    public void DrawQuads(ReadOnlySpan<UIVertex> vertices, UITexture texture)
    {
        uint id = TextureId(texture);
        RL.Rlgl.SetTexture(id);
        int quads = vertices.Length / 4;
        for (int start = 0; start < quads; start += QuadsPerBatch)
        {
            int n = Math.Min(QuadsPerBatch, quads - start);
            RL.Rlgl.CheckRenderBatchLimit(n * 4);
            RL.Rlgl.Begin(RL.DrawMode.Quads);
            for (int v = start * 4; v < (start + n) * 4; v++)
            {
                ref readonly var x = ref vertices[v];
                RL.Rlgl.Color4ub(x.Color.R, x.Color.G, x.Color.B, x.Color.A);
                RL.Rlgl.TexCoord2f(x.UV.X, 1f - x.UV.Y);
                RL.Rlgl.Vertex2f(x.Position.X, x.Position.Y);
            }
            RL.Rlgl.End();
        }
        RL.Rlgl.SetTexture(0);
    }

    public void EndFrame()
    {
        if (_clipping)
            RL.Raylib.EndScissorMode();
        _clipping = false;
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
            RL.Raylib.UnloadTexture(held.Texture);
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
        RL.Raylib.GenTextureMipmaps(ref tex);
        RL.Raylib.SetTextureFilter(tex, RL.TextureFilter.Trilinear);
        _atlases[atlas] = (tex, atlas.Version);
        return tex;
    }

    public void Dispose()
    {
        foreach (var (tex, _) in _atlases.Values)
            RL.Raylib.UnloadTexture(tex);
        _atlases.Clear();
    }
}
