using CheckpointRush.Engine.Assets;
using CheckpointRush.Engine.Mathematics;
using RL = Raylib_cs;

namespace CheckpointRush.Engine.Rendering;

/// <summary>Decodes PNG and JPEG files into texels on the CPU (safe without a window).</summary>
internal sealed class TextureLoader : IAssetLoader
{
    private static readonly string[] Exts = [".png", ".jpg", ".jpeg"];

    public Type AssetType => typeof(Texture2D);

    public IReadOnlyCollection<string> Extensions => Exts;

    // The decoder is plain CPU code; the upload waits for the first draw.
    public bool LoadsOffMainThread => true;

    public unsafe object Load(AssetSource source, AssetStore store)
    {
        var bytes = source.ReadAllBytes();
        var image = RL.Raylib.LoadImageFromMemory(source.Extension, bytes);
        if (image.Width <= 0 || image.Height <= 0)
            throw new AssetLoadException($"'{source.Key}' is not a readable image");
        try
        {
            var colors = RL.Raylib.LoadImageColors(image);
            try
            {
                var tex = new Texture2D(image.Width, image.Height) { Name = Path.GetFileNameWithoutExtension(source.Key) };
                var pixels = tex.WritablePixels;
                for (int y = 0; y < image.Height; y++)
                {
                    // Images are stored top row first; texels bottom row first.
                    int row = (image.Height - 1 - y) * image.Width;
                    for (int x = 0; x < image.Width; x++)
                    {
                        var c = colors[y * image.Width + x];
                        pixels[row + x] = Color.FromBytes(c.R, c.G, c.B, c.A);
                    }
                }
                return tex;
            }
            finally
            {
                RL.Raylib.UnloadImageColors(colors);
            }
        }
        finally
        {
            RL.Raylib.UnloadImage(image);
        }
    }
}
