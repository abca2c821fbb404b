using CheckpointRush.Engine.Mathematics;

namespace CheckpointRush.Engine.Rendering;

/// <summary>The soft round patch used for blob shadows: white, with alpha fading out from the middle.</summary>
internal static class BlobTexture
{
    public static Texture2D Create(int size = 64)
    {
        var tex = new Texture2D(size, size) { Name = "blob shadow" };
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x - c) / c, dy = (y - c) / c;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Full in the middle third, smooth to nothing at the rim.
                float t = Math.Clamp((d - 0.35f) / 0.65f, 0f, 1f);
                float a = 1f - t * t * (3f - 2f * t);
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        }
        tex.Apply();
        return tex;
    }
}
