/*
 * Turns engine textures into device textures and caches the result on the texture through
 * DeviceHandle and DeviceVersion. Get returns the cached copy while versions match, overwrites it
 * in place when texels changed, and creates one the first time. Both upload paths go through
 * ToBytes, which fills one shared buffer, so calls must not overlap across threads.
 */
using CheckpointRush.Engine.Mathematics;
using RL = Raylib_cs;

namespace CheckpointRush.Engine.Rendering.Raylib;

/// <summary>Keeps each engine texture's device copy in step with its texels.</summary>
internal static class RaylibTextures
{
    /// <summary>
    /// Only newly created textures are added; an update keeps the same device id.
    /// </summary>
    private static readonly List<RL.Texture2D> Owned = new();

    /// <summary>The device texture for <paramref name="texture"/>, uploading it when it changed.</summary>
    public static unsafe RL.Texture2D Get(Texture2D texture)
    {
        if (texture.DeviceHandle is RL.Texture2D existing && texture.DeviceVersion == texture.Version)
            return existing;
        var bytes = ToBytes(texture);
        if (texture.DeviceHandle is RL.Texture2D update)
        {
            // Writes over the existing storage, so size and format must match the first upload.
            // The filter chosen then stays in force.
            fixed (byte* p = bytes)
                RL.Raylib.UpdateTexture(update, p);
            texture.DeviceVersion = texture.Version;
            return update;
        }
        RL.Image image;
        fixed (byte* p = bytes)
        {
            // Data points into the pinned managed buffer: the image is valid only inside this
            // block and must not go to UnloadImage, which would free memory raylib does not own.
            image = new RL.Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = RL.PixelFormat.UncompressedR8G8B8A8,
            };
            var tex = RL.Raylib.LoadTextureFromImage(image);
            RL.Raylib.SetTextureFilter(tex, texture.FilterMode == FilterMode.Point ? RL.TextureFilter.Point : RL.TextureFilter.Bilinear);
            texture.DeviceHandle = tex;
            texture.DeviceVersion = texture.Version;
            Owned.Add(tex);
            return tex;
        }
    }

    // Uploads copy synchronously, so one buffer serves every texture; a texture changed every frame allocates nothing.
    private static byte[] _scratch = [];

    /// <summary>RGBA bytes, top row first (the device's order), from bottom-up texels.</summary>
    private static byte[] ToBytes(Texture2D t)
    {
        int size = t.Width * t.Height * 4;
        // Grows but never shrinks, so the array may be longer than size; uploads go by width and
        // height, not by its length. Its contents last until the next call.
        if (_scratch.Length < size)
            _scratch = new byte[size];
        var bytes = _scratch;
        var px = t.Pixels;
        int i = 0;
        // A 2×2 texture is read in the order 2, 3, 0, 1.
        for (int y = t.Height - 1; y >= 0; y--)
        {
            for (int x = 0; x < t.Width; x++)
            {
                var c = px[y * t.Width + x];
                bytes[i++] = ToByte(c.R);
                bytes[i++] = ToByte(c.G);
                bytes[i++] = ToByte(c.B);
                bytes[i++] = ToByte(c.A);
            }
        }
        return bytes;
    }

    /// <summary>
    /// Out-of-range channels are clamped, not wrapped: -0.1 gives 0 and 2.0 gives 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public static RL.Color ToRaylib(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static void ReleaseAll()
    {
        foreach (var t in Owned)
            RL.Raylib.UnloadTexture(t);
        Owned.Clear();
    }
}
