using System.Numerics;
using RL = Raylib_cs;

namespace CheckpointRush.Engine.Rendering.Raylib;

/// <summary>
/// Bloom: the view is drawn into a texture, its bright parts are cut out at reduced size,
/// blurred back and forth there, and the view and its glow are put on the screen in one pass.
/// </summary>
internal sealed unsafe class BloomPass : IDisposable
{
    private RL.Shader _bright;
    private RL.Shader _blur;
    private RL.Shader _composite;
    private int _locThreshold, _locStep, _locGlow, _locIntensity;
    private RL.RenderTexture2D _scene, _a, _b;
    private int _w, _h, _down;
    private bool _loaded;

    /// <summary>Starts drawing the view into the scene texture; false if that cannot be done.</summary>
    public bool Begin(int w, int h, BloomEffect settings)
    {
        int down = Math.Clamp(settings.Downsample, 1, 16);
        if (!_loaded)
        {
            _bright = RL.Raylib.LoadShaderFromMemory(null, LitShader.BrightPass);
            _blur = RL.Raylib.LoadShaderFromMemory(null, LitShader.Blur);
            _locThreshold = RL.Raylib.GetShaderLocation(_bright, "threshold");
            _locStep = RL.Raylib.GetShaderLocation(_blur, "texelStep");
            _composite = RL.Raylib.LoadShaderFromMemory(null, LitShader.Composite);
            _locGlow = RL.Raylib.GetShaderLocation(_composite, "glow");
            _locIntensity = RL.Raylib.GetShaderLocation(_composite, "intensity");
            _loaded = true;
        }
        if (w != _w || h != _h || down != _down)
        {
            UnloadTargets();
            _w = w; _h = h; _down = down;
            _scene = RL.Raylib.LoadRenderTexture(w, h);
            _a = RL.Raylib.LoadRenderTexture(Math.Max(1, w / down), Math.Max(1, h / down));
            _b = RL.Raylib.LoadRenderTexture(Math.Max(1, w / down), Math.Max(1, h / down));
            foreach (var t in new[] { _scene, _a, _b })
                RL.Raylib.SetTextureFilter(t.Texture, RL.TextureFilter.Bilinear);
        }
        if (_scene.Id == 0)
            return false;
        RL.Raylib.BeginTextureMode(_scene);
        return true;
    }

    /// <summary>Finishes the view and puts it, with its glow, on the screen at the camera's rectangle.</summary>
    public void End(int x, int y, int w, int h, BloomEffect settings)
    {
        RL.Raylib.EndTextureMode();
        int sw = _a.Texture.Width, sh = _a.Texture.Height;

        float threshold = settings.Threshold;
        RL.Raylib.BeginTextureMode(_a);
        RL.Raylib.ClearBackground(RL.Color.Black);
        RL.Raylib.BeginShaderMode(_bright);
        RL.Raylib.SetShaderValue(_bright, _locThreshold, &threshold, RL.ShaderUniformDataType.Float);
        Blit(_scene.Texture, 0, 0, sw, sh, RL.Color.White);
        RL.Raylib.EndShaderMode();
        RL.Raylib.EndTextureMode();

        for (int i = 0; i < Math.Clamp(settings.Passes, 1, 6); i++)
        {
            BlurInto(_b, _a.Texture, new Vector2(1f / sw, 0f));
            BlurInto(_a, _b.Texture, new Vector2(0f, 1f / sh));
        }

        // Written, not blended: see-through surfaces left the texture's alpha below 1, which must not blend with the window.
        float glow = Math.Max(0f, settings.Intensity);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableColorBlend();
        RL.Raylib.BeginShaderMode(_composite);
        RL.Raylib.SetShaderValue(_composite, _locIntensity, &glow, RL.ShaderUniformDataType.Float);
        RL.Raylib.SetShaderValueTexture(_composite, _locGlow, _a.Texture);
        Blit(_scene.Texture, x, y, w, h, RL.Color.White);
        RL.Raylib.EndShaderMode();
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableColorBlend();
    }

    private void BlurInto(RL.RenderTexture2D target, RL.Texture2D source, Vector2 step)
    {
        RL.Raylib.BeginTextureMode(target);
        RL.Raylib.BeginShaderMode(_blur);
        RL.Raylib.SetShaderValue(_blur, _locStep, &step, RL.ShaderUniformDataType.Vec2);
        Blit(source, 0, 0, target.Texture.Width, target.Texture.Height, RL.Color.White);
        RL.Raylib.EndShaderMode();
        RL.Raylib.EndTextureMode();
    }

    /// <summary>Draws a render texture upright (they are stored bottom-up) into a rectangle.</summary>
    private static void Blit(RL.Texture2D tex, int x, int y, int w, int h, RL.Color tint) =>
        RL.Raylib.DrawTexturePro(tex, new RL.Rectangle(0, 0, tex.Width, -tex.Height), new RL.Rectangle(x, y, w, h), Vector2.Zero, 0f, tint);

    private void UnloadTargets()
    {
        if (_scene.Id != 0) RL.Raylib.UnloadRenderTexture(_scene);
        if (_a.Id != 0) RL.Raylib.UnloadRenderTexture(_a);
        if (_b.Id != 0) RL.Raylib.UnloadRenderTexture(_b);
        _scene = _a = _b = default;
    }

    public void Dispose()
    {
        UnloadTargets();
        if (_loaded)
        {
            RL.Raylib.UnloadShader(_bright);
            RL.Raylib.UnloadShader(_blur);
            RL.Raylib.UnloadShader(_composite);
            _loaded = false;
        }
    }
}
