using CheckpointRush.Engine.Mathematics;

namespace CheckpointRush.Engine.Rendering;

public enum FilterMode
{
    Point,
    Bilinear,
}

/// <summary>
/// A texture whose texels live in memory: read and write them, then <see cref="Apply"/> to
/// send the change to the graphics device on the next draw. Headless runs never upload.
/// </summary>
public sealed class Texture2D
{
    private readonly Color[] _pixels;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}x{height}.");
        Width = width;
        Height = height;
        _pixels = new Color[width * height];
    }

    public Texture2D(int width, int height, Color[] pixels) : this(width, height)
    {
        if (pixels.Length != width * height)
            throw new ArgumentException($"Expected {width * height} texels, got {pixels.Length}.", nameof(pixels));
        Array.Copy(pixels, _pixels, pixels.Length);
    }

    public string Name { get; set; } = "";

    public int Width { get; }

    public int Height { get; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>Bumped by <see cref="Apply"/>; the device re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; } = 1;

    /// <summary>Texel rows run bottom to top (y = 0 is the bottom row), as texture coordinates do.</summary>
    public Color GetPixel(int x, int y) => _pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color c) => _pixels[Index(x, y)] = c;

    public ReadOnlySpan<Color> Pixels => _pixels;

    /// <summary>For loaders filling a new texture in place (a copy would double the allocation).</summary>
    internal Span<Color> WritablePixels => _pixels;

    public void SetPixels(ReadOnlySpan<Color> pixels)
    {
        if (pixels.Length != _pixels.Length)
            throw new ArgumentException($"Expected {_pixels.Length} texels, got {pixels.Length}.", nameof(pixels));
        pixels.CopyTo(_pixels);
    }

    public void Fill(Color c) => Array.Fill(_pixels, c);

    /// <summary>Marks the texels as changed so the next draw uploads them.</summary>
    public void Apply() => Version++;

    /// <summary>The device-side copy, owned by the graphics backend.</summary>
    internal object? DeviceHandle { get; set; }

    internal int DeviceVersion { get; set; }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"({x},{y}) is outside {Width}x{Height}.");
        return y * Width + x;
    }
}
