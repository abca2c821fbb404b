using CheckpointRush.Engine.Core;

namespace CheckpointRush.Engine.UI;

/// <summary>
/// Draws a sprite (or plain colour without one): stretched (Simple), as a 9-slice keeping the
/// sprite's border (Sliced), or partly (Filled: horizontal, vertical or radial, by
/// <see cref="FillAmount"/> from <see cref="FillOrigin"/>).
/// </summary>
public class Image : Graphic
{
    private Sprite? _sprite;
    private ImageType _type;
    private bool _preserveAspect;
    private bool _fillCenter = true;
    private FillMethod _fillMethod;
    private int _fillOrigin;
    private float _fillAmount = 1f;
    private bool _fillClockwise = true;
    private float _pixelsPerUnitMultiplier = 1f;

    [SerializeField] public Sprite? Sprite { get => _sprite; set => Set(ref _sprite, value); }

    [SerializeField] public ImageType Type { get => _type; set => Set(ref _type, value); }

    /// <summary>Simple images keep the sprite's aspect, centred in the rectangle.</summary>
    [SerializeField] public bool PreserveAspect { get => _preserveAspect; set => Set(ref _preserveAspect, value); }

    /// <summary>Sliced images draw their middle.</summary>
    [SerializeField] public bool FillCenter { get => _fillCenter; set => Set(ref _fillCenter, value); }

    [SerializeField] public FillMethod FillMethod { get => _fillMethod; set => Set(ref _fillMethod, value); }

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    [SerializeField] public int FillOrigin { get => _fillOrigin; set => Set(ref _fillOrigin, value); }

    /// <summary>0..1, the part shown by a filled image.</summary>
    [SerializeField] public float FillAmount { get => _fillAmount; set => Set(ref _fillAmount, Math.Clamp(value, 0f, 1f)); }

    [SerializeField] public bool FillClockwise { get => _fillClockwise; set => Set(ref _fillClockwise, value); }

    /// <summary>Sliced borders are divided by this: 2 draws them half as wide.</summary>
    [SerializeField] public float PixelsPerUnitMultiplier { get => _pixelsPerUnitMultiplier; set => Set(ref _pixelsPerUnitMultiplier, MathF.Max(0.01f, value)); }

    public override UITexture MainTexture => _sprite is null ? UITexture.White : UITexture.Of(_sprite.Texture);

    /// <summary>Sizes the rectangle to the sprite's size in texels.</summary>
    public void SetNativeSize()
    {
        if (_sprite is not null && Transform is RectTransform rt)
        {
            rt.AnchorMax = rt.AnchorMin;
            rt.SizeDelta = _sprite.Rect.Size;
        }
    }

    protected override void PopulateMesh(UIMesh mesh, UIRect rect)
    {
        var uv = _sprite?.UV ?? new UIRect(0, 0, 1, 1);
        switch (_type)
        {
            case ImageType.Sliced when _sprite is { HasBorder: true }:
                ImageGeometry.Sliced(mesh, rect, _sprite, _pixelsPerUnitMultiplier, _fillCenter);
                break;
            case ImageType.Filled:
                ImageGeometry.Filled(mesh, rect, uv, _fillMethod, _fillOrigin, _fillAmount, _fillClockwise);
                break;
            default:
                if (_preserveAspect && _sprite is not null)
                    rect = ImageGeometry.FitAspect(rect, _sprite.Rect.Width / _sprite.Rect.Height);
                mesh.AddRect(rect, uv, Color32.White);
                break;
        }
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        SetVerticesDirty();
    }
}
