using System.Numerics;
using CheckpointRush.Engine.Core;

namespace CheckpointRush.Engine.UI;

/// <summary>
/// A label: a string in a font at a size, wrapped and aligned in its rectangle. Layout runs
/// only when the string, a setting, the rectangle or the font's glyph set changes. With
/// <see cref="BestFit"/> the largest size from <see cref="MinSize"/> to <see cref="MaxSize"/>
/// that fits is used. Without a font of its own it uses the UI system's default font.
/// </summary>
public class Text : Graphic
{
    private readonly TextGenerator _generator = new();
    private TextGenerator? _measure;
    private string _value = "";
    private Font? _font;
    private int _fontSize = 32;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private HorizontalWrapMode _horizontal = HorizontalWrapMode.Wrap;
    private VerticalWrapMode _vertical = VerticalWrapMode.Overflow;
    private float _lineSpacing = 1f;
    private bool _bestFit;
    private int _minSize = 10;
    private int _maxSize = 40;
    private Font? _resolved;
    private int _builtFontVersion;
    private int _caretIndex = -1;
    private bool _caretVisible;
    private (string Text, Font? Font, int Version, int Size, float Width, bool Wrap) _measureKey;

    /// <summary>The string shown; "\n" breaks a line.</summary>
    [SerializeField]
    public string Value
    {
        get => _value;
        set
        {
            value ??= "";
            if (string.Equals(value, _value, StringComparison.Ordinal))
                return;
            _value = value;
            // Asked for now, so all texts set in one frame share one rasterizing batch.
            (_font ?? _resolved ?? UISystem.Current.DefaultFont)?.RequestCharacters(value);
            SetVerticesDirty();
        }
    }

    [SerializeField]
    public Font? Font
    {
        get => _font;
        set
        {
            if (_font == value)
                return;
            _font = value;
            value?.RequestCharacters(_value);
            SetVerticesDirty();
        }
    }

    /// <summary>Size in canvas units per em.</summary>
    [SerializeField] public int FontSize { get => _fontSize; set => Set(ref _fontSize, Math.Max(1, value)); }

    [SerializeField] public TextAnchor Alignment { get => _alignment; set => Set(ref _alignment, value); }

    [SerializeField] public HorizontalWrapMode HorizontalOverflow { get => _horizontal; set => Set(ref _horizontal, value); }

    [SerializeField] public VerticalWrapMode VerticalOverflow { get => _vertical; set => Set(ref _vertical, value); }

    /// <summary>Multiplies the font's line height.</summary>
    [SerializeField] public float LineSpacing { get => _lineSpacing; set => Set(ref _lineSpacing, value); }

    [SerializeField] public bool BestFit { get => _bestFit; set => Set(ref _bestFit, value); }

    [SerializeField] public int MinSize { get => _minSize; set => Set(ref _minSize, Math.Max(1, value)); }

    [SerializeField] public int MaxSize { get => _maxSize; set => Set(ref _maxSize, Math.Max(1, value)); }

    /// <summary>The font in use: this text's own, or the default it was last laid out with.</summary>
    public Font? ResolvedFont => _font ?? _resolved;

    /// <summary>The size used at the last layout (differs from <see cref="FontSize"/> with best fit).</summary>
    public int ResolvedFontSize { get; private set; }

    /// <summary>The last layout: lines and glyphs.</summary>
    public TextGenerator Layout => _generator;

    public int LineCount => _generator.Lines.Count;

    /// <summary>Width of the text on one line per explicit break (no wrapping).</summary>
    public float PreferredWidth => Measure(wrap: false).Width;

    /// <summary>Height of the text wrapped at the rectangle's current width.</summary>
    public float PreferredHeight => Measure(wrap: true).Height;

    public override UITexture MainTexture => ResolvedFont is { } f ? UITexture.Of(f.Atlas) : UITexture.White;

    /// <summary>Shows a caret before the character at <paramref name="index"/>; -1 hides it.</summary>
    internal void SetCaret(int index, bool visible)
    {
        if (index == _caretIndex && visible == _caretVisible)
            return;
        _caretIndex = index;
        _caretVisible = visible;
        SetVerticesDirty();
    }

    protected override bool IsMeshStale(UISystem ui)
    {
        var f = _font ?? ui.DefaultFont;
        if (f != _resolved)
        {
            _resolved = f;
            if (f is not null)
            {
                ui.TrackFont(f);
                f.RequestCharacters(_value);
            }
            return true;
        }
        return f is not null && f.Version != _builtFontVersion;
    }

    protected override void PopulateMesh(UIMesh mesh, UIRect rect)
    {
        var font = ResolvedFont;
        if (font is null)
            return;
        font.Flush();
        int size = _fontSize;
        if (_bestFit)
            size = FitSize(font, rect);
        ResolvedFontSize = size;
        _generator.Populate(_value, Settings(font, size, rect.Width, rect.Height), _caretVisible ? _caretIndex : -1);
        var atlas = font.Atlas;
        var glyphs = _generator.Glyphs;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (g.Glyph.AtlasWidth == 0 || g.Glyph.AtlasHeight == 0)
                continue;
            var uv = atlas.PixelToUV(g.Glyph.AtlasX, g.Glyph.AtlasY, g.Glyph.AtlasWidth, g.Glyph.AtlasHeight);
            mesh.AddRect(new UIRect(rect.X + g.X, rect.YMax - g.Y - g.Height, g.Width, g.Height), uv, Color32.White);
        }
        if (_caretVisible && _caretIndex >= 0)
        {
            float w = MathF.Max(2f, size * 0.08f);
            float h = font.Metrics.LineHeight * size;
            float top = rect.YMax - _generator.CaretTop - (_generator.LineHeight - h) * 0.5f;
            mesh.AddRect(new UIRect(rect.X + _generator.CaretX - w * 0.5f, top - h, w, h), atlas.SolidUV, Color32.White);
        }
        _builtFontVersion = font.Version;
    }

    private int FitSize(Font font, UIRect rect)
    {
        int lo = Math.Min(_minSize, _maxSize), hi = Math.Max(_minSize, _maxSize), best = lo;
        var probe = _measure ??= new TextGenerator();
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            probe.Populate(_value, Settings(font, mid, rect.Width, rect.Height) with { VerticalOverflow = VerticalWrapMode.Overflow });
            bool fits = probe.Height <= rect.Height + 0.01f && (_horizontal == HorizontalWrapMode.Wrap || probe.Width <= rect.Width + 0.01f);
            if (fits)
            {
                best = mid;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
        _measureKey = default; // the probe no longer holds a measurement
        return best;
    }

    private TextSettings Settings(Font font, int size, float width, float height) =>
        new(font, size, width, height, _alignment, _horizontal, _vertical, _lineSpacing);

    private (float Width, float Height) Measure(bool wrap)
    {
        var font = ResolvedFont;
        if (font is null)
            return (0, 0);
        var rt = Transform as RectTransform;
        float width = wrap && rt is not null ? rt.LayoutSize.X : 0;
        var key = (_value, (Font?)font, font.Version, _fontSize, width, wrap);
        var probe = _measure ??= new TextGenerator();
        if (key != _measureKey)
        {
            var mode = wrap ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow;
            probe.Populate(_value, Settings(font, _fontSize, width, 0) with { HorizontalOverflow = mode, VerticalOverflow = VerticalWrapMode.Overflow });
            _measureKey = key;
        }
        return (probe.Width, probe.Height);
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        SetVerticesDirty();
    }
}
