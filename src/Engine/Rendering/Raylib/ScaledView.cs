using System.Numerics;
using RL = Raylib_cs;

namespace CheckpointRush.Engine.Rendering.Raylib;

/// <summary>
/// A camera's view drawn into a smaller texture of the same shape and stretched onto its
/// rectangle: fewer pixels to fill where filling them is what costs.
/// </summary>
internal sealed class ScaledView : IDisposable
{
    private RL.RenderTexture2D _target;

    /// <summary>Starts drawing into a texture of at most <paramref name="maxPixels"/>; false if that cannot be done.</summary>
    public bool Begin(int w, int h, int maxPixels)
    {
        float scale = MathF.Sqrt(maxPixels / (float)((long)w * h));
        int sw = Math.Max(1, (int)(w * scale)), sh = Math.Max(1, (int)(h * scale));
        if (_target.Id == 0 || _target.Texture.Width != sw || _target.Texture.Height != sh)
        {
            if (_target.Id != 0)
                RL.Raylib.UnloadRenderTexture(_target);
            _target = RL.Raylib.LoadRenderTexture(sw, sh);
            RL.Raylib.SetTextureFilter(_target.Texture, RL.TextureFilter.Bilinear);
        }
        if (_target.Id == 0)
            return false;
        RL.Raylib.BeginTextureMode(_target);
        return true;
    }

    /// <summary>Puts the view on the screen at the camera's rectangle.</summary>
    public void End(int x, int y, int w, int h)
    {
        RL.Raylib.EndTextureMode();
        // Written, not blended: see-through surfaces left the texture's alpha below 1.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableColorBlend();
        var tex = _target.Texture;
        RL.Raylib.DrawTexturePro(tex, new RL.Rectangle(0, 0, tex.Width, -tex.Height), new RL.Rectangle(x, y, w, h), Vector2.Zero, 0f, RL.Color.White);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (_target.Id != 0)
            RL.Raylib.UnloadRenderTexture(_target);
        _target = default;
    }
}
