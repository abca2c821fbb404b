namespace CheckpointRush.Engine.UI;

/// <summary>
/// A font's glyph bitmaps packed into one coverage image (rows top first), grown by doubling
/// when full. <see cref="Version"/> changes whenever texels or the size change, so a device copy
/// knows to update. Texels (0, 0)..(15, 15) are always solid, for carets and underlines.
/// </summary>
/// <remarks>
/// Text drawn smaller than it was rasterized samples the atlas's smaller mipmap levels, whose
/// texels average blocks of 2, 4, 8… texels, and filters across neighbouring texels. Each glyph
/// therefore keeps a clear border of <see cref="Padding"/> texels on every side, so down to a
/// quarter of the raster size or less no part of a neighbour reaches the glyph's own rectangle.
/// </remarks>
public sealed class FontAtlas
{
    public const int MaxSize = 4096;

    /// <summary>Clear texels kept round every glyph.</summary>
    public const int Padding = 8;

    private const int SolidSize = 16;

    private readonly List<(int Y, int Height, int X)> _shelves = new();
    private int _nextShelfY;

    public FontAtlas(int width = 256, int height = 256)
    {
        Width = width;
        Height = height;
        Alpha = new byte[width * height];
        for (int y = 0; y < SolidSize; y++)
            for (int x = 0; x < SolidSize; x++)
                Alpha[y * width + x] = 255;
        _shelves.Add((0, SolidSize, SolidSize));
        _nextShelfY = SolidSize;
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Coverage, Width × Height bytes, rows top first.</summary>
    public byte[] Alpha { get; private set; }

    public int Version { get; private set; } = 1;

    /// <summary>Texture coordinates (v up) of the centre of the solid block.</summary>
    public UIRect SolidUV => PixelToUV(SolidSize * 0.5f, SolidSize * 0.5f, 0f, 0f);

    /// <summary>Texture coordinates (v up) of a pixel rectangle given top-left first.</summary>
    public UIRect PixelToUV(float x, float y, float w, float h) =>
        new(x / Width, 1f - (y + h) / Height, w / Width, h / Height);

    /// <summary>Places a bitmap with its clear border; false when even the largest atlas is full.</summary>
    internal bool TryAdd(int w, int h, byte[]? alpha, out int x, out int y)
    {
        while (!TryPlace(w + 2 * Padding, h + 2 * Padding, out x, out y))
        {
            if (!Grow())
                return false;
        }
        x += Padding;
        y += Padding;
        if (alpha is not null)
            for (int row = 0; row < h; row++)
                Array.Copy(alpha, row * w, Alpha, (y + row) * Width + x, w);
        Version++;
        return true;
    }

    private bool TryPlace(int w, int h, out int x, out int y)
    {
        for (int i = 0; i < _shelves.Count; i++)
        {
            var s = _shelves[i];
            if (h <= s.Height && h * 4 >= s.Height * 3 && s.X + w <= Width)
            {
                x = s.X;
                y = s.Y;
                _shelves[i] = s with { X = s.X + w };
                return true;
            }
        }
        if (_nextShelfY + h <= Height && w <= Width)
        {
            x = 0;
            y = _nextShelfY;
            _shelves.Add((_nextShelfY, h, w));
            _nextShelfY += h;
            return true;
        }
        x = y = 0;
        return false;
    }

    private bool Grow()
    {
        int w = Width, h = Height;
        if (h <= w && h < MaxSize) h *= 2;
        else if (w < MaxSize) w *= 2;
        else return false;
        var bigger = new byte[w * h];
        for (int row = 0; row < Height; row++)
            Array.Copy(Alpha, row * Width, bigger, row * w, Width);
        Alpha = bigger;
        Width = w;
        Height = h;
        Version++;
        return true;
    }
}
