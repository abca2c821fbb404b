using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Mathematics;
using CheckpointRush.Engine.Timing;

namespace CheckpointRush.Engine.UI;

/// <summary>
/// Something drawn in a canvas: a colour, a mesh made from its rectangle (rebuilt only when
/// the rectangle or the graphic changes) and whether pointer events can hit it.
/// </summary>
public abstract class Graphic : Behaviour
{
    private Color _color = Color.White;
    private bool _meshDirty = true;
    private Vector2 _meshSize = new(float.NaN);
    private Vector2 _meshPivot;
    private Color _tint = Color.White;
    private Color _tintFrom = Color.White;
    private Color _tintTo = Color.White;
    private float _tintTime;
    private float _tintDuration;
    private bool _tintUnscaled;

    /// <summary>Multiplies the mesh; its alpha fades the graphic. Changing it needs no rebuild.</summary>
    [SerializeField]
    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Whether pointer events can hit this graphic (and bubble to its handlers).</summary>
    public bool RaycastTarget = true;

    public RectTransform RectTransform =>
        Transform as RectTransform ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' needs a rectangle transform (a \"rect\" in its template).");

    /// <summary>A second colour on top of <see cref="Color"/>, for state feedback such as a pressed button.</summary>
    public Color Tint => _tint;

    /// <summary>The geometry as last built, in the rectangle's local space.</summary>
    public UIMesh Mesh { get; } = new();

    /// <summary>How many times the mesh was built; for tests and statistics.</summary>
    public int MeshBuildCount { get; private set; }

    public virtual UITexture MainTexture => UITexture.White;

    /// <summary>Rebuild the mesh at the next layout.</summary>
    public void SetVerticesDirty() => _meshDirty = true;

    /// <summary>Moves the tint to <paramref name="target"/> over <paramref name="duration"/> seconds.</summary>
    public void CrossFadeTint(Color target, float duration, bool ignoreTimeScale = true)
    {
        _tintFrom = _tint;
        _tintTo = target;
        _tintTime = 0;
        _tintDuration = duration;
        _tintUnscaled = ignoreTimeScale;
        if (duration <= 0)
        {
            _tint = target;
            _tintDuration = 0;
        }
    }

    internal void StepTint()
    {
        if (_tintDuration <= 0)
            return;
        _tintTime += _tintUnscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
        float t = Math.Clamp(_tintTime / _tintDuration, 0f, 1f);
        _tint = Color.Lerp(_tintFrom, _tintTo, t);
        if (t >= 1f)
            _tintDuration = 0;
    }

    internal void UpdateGeometry(UISystem ui)
    {
        if (Transform is not RectTransform rt)
            return;
        var size = rt.LayoutSize;
        var pivot = rt.Pivot;
        bool stale = IsMeshStale(ui);
        if (!_meshDirty && !stale && size == _meshSize && pivot == _meshPivot)
            return;
        _meshDirty = false;
        _meshSize = size;
        _meshPivot = pivot;
        Mesh.Clear();
        var w = MathF.Max(0, size.X);
        var h = MathF.Max(0, size.Y);
        PopulateMesh(Mesh, new UIRect(-pivot.X * w, -pivot.Y * h, w, h));
        MeshBuildCount++;
    }

    /// <summary>Builds the mesh for a rectangle in local space (pivot at the origin, y up).</summary>
    protected abstract void PopulateMesh(UIMesh mesh, UIRect rect);

    /// <summary>Whether something outside the graphic's own values calls for a rebuild (a font gaining glyphs).</summary>
    protected virtual bool IsMeshStale(UISystem ui) => false;

    protected override void OnEnable() => _meshDirty = true;
}
