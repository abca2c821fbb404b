using System.Numerics;
using CheckpointRush.Engine.Core;

namespace CheckpointRush.Engine.UI;

/// <summary>
/// A list on a <see cref="ScrollRect"/> (on the same object unless set) that makes views only
/// for the items in sight and reuses them as they scroll: copies of <see cref="ItemTemplate"/>
/// placed in a row (horizontal scroll) or a column (vertical), each handed to
/// <see cref="ItemRender"/> with its index whenever it starts showing an item. It sizes and
/// anchors the scroll view's content itself.
/// </summary>
public sealed class ScrollList : Behaviour
{
    private readonly List<(int Index, RectTransform View)> _shown = new();
    private readonly List<RectTransform> _free = new();
    private int _itemCount;
    private bool _dirty = true;
    private int _first = -1, _last = -1;
    private ScrollRect? _scroll;

    public ScrollRect? Scroll;

    /// <summary>The view to copy; usually an inactive child of the content.</summary>
    public RectTransform? ItemTemplate;

    /// <summary>Width (horizontal list) or height (vertical list) of one item.</summary>
    public float ItemSize = 200f;

    public float Spacing;

    /// <summary>Space before the first item (left or top) and after the last (right or bottom).</summary>
    public int PaddingStart;

    public int PaddingEnd;

    /// <summary>Raised when a view starts showing an item: (item index, view).</summary>
    public event Action<int, Transform>? ItemRender;

    [SerializeField]
    public int ItemCount
    {
        get => _itemCount;
        set
        {
            value = Math.Max(0, value);
            if (value == _itemCount)
                return;
            _itemCount = value;
            _dirty = true;
        }
    }

    /// <summary>Views made so far (shown and spare).</summary>
    public int ViewCount => _shown.Count + _free.Count;

    /// <summary>The first and last item index in sight (-1 when none).</summary>
    public (int First, int Last) Visible => (_first, _last);

    public bool IsHorizontal => _scroll?.Horizontal ?? Scroll?.Horizontal ?? GetComponent<ScrollRect>()?.Horizontal ?? true;

    /// <summary>Shows the items again from the start (after the data behind them changed).</summary>
    public void RefreshItems()
    {
        _dirty = true;
        for (int i = 0; i < _shown.Count; i++)
            Release(_shown[i].View);
        _shown.Clear();
        _first = _last = -1;
    }

    /// <summary>The view showing an item, if it is in sight.</summary>
    public Transform? ViewOf(int index)
    {
        for (int i = 0; i < _shown.Count; i++)
            if (_shown[i].Index == index)
                return _shown[i].View;
        return null;
    }

    protected override void OnEnable()
    {
        _scroll = Scroll ?? GetComponent<ScrollRect>();
        if (_scroll is not null)
            _scroll.ValueChanged += OnScrolled;
        _dirty = true;
    }

    protected override void OnDisable()
    {
        if (_scroll is not null)
            _scroll.ValueChanged -= OnScrolled;
    }

    protected override void LateUpdate()
    {
        if (_dirty)
            Layout();
        UpdateVisible();
    }

    private void OnScrolled(Vector2 _) => UpdateVisible();

    private float Stride => ItemSize + Spacing;

    private void Layout()
    {
        var content = _scroll?.Content;
        if (content is null)
            return;
        _dirty = false;
        float length = PaddingStart + PaddingEnd + (_itemCount > 0 ? _itemCount * ItemSize + (_itemCount - 1) * Spacing : 0);
        if (IsHorizontal)
        {
            Set(content, new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f));
            if (content.SizeDelta != new Vector2(length, 0)) content.SizeDelta = new Vector2(length, 0);
        }
        else
        {
            Set(content, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
            if (content.SizeDelta != new Vector2(0, length)) content.SizeDelta = new Vector2(0, length);
        }
        content.LayoutSize = IsHorizontal ? content.LayoutSize with { X = length } : content.LayoutSize with { Y = length };
        for (int i = _shown.Count - 1; i >= 0; i--)
        {
            if (_shown[i].Index >= _itemCount)
            {
                Release(_shown[i].View);
                _shown.RemoveAt(i);
            }
            else
            {
                Place(_shown[i].View, _shown[i].Index);
            }
        }
        _first = _last = -1;
    }

    private static void Set(RectTransform rt, Vector2 min, Vector2 max, Vector2 pivot)
    {
        if (rt.AnchorMin != min) rt.AnchorMin = min;
        if (rt.AnchorMax != max) rt.AnchorMax = max;
        if (rt.Pivot != pivot) rt.Pivot = pivot;
    }

    private void UpdateVisible()
    {
        var scroll = _scroll;
        var content = scroll?.Content;
        if (scroll is null || content is null || ItemTemplate is null || !content.HasLayout)
            return;
        var view = scroll.Viewport ?? (RectTransform)scroll.Transform;
        var viewRect = UIConversions.LocalRect(view);
        var size = content.LayoutSize;
        var origin = new Vector2(content.LocalPosition.X, content.LocalPosition.Y) - content.Pivot * size;
        // How far into the content the viewport starts and ends, along the list.
        float from, to;
        if (IsHorizontal)
        {
            from = viewRect.X - origin.X;
            to = viewRect.XMax - origin.X;
        }
        else
        {
            float top = origin.Y + size.Y;
            from = top - viewRect.YMax;
            to = top - viewRect.Y;
        }
        int first = _itemCount == 0 ? -1 : Math.Clamp((int)MathF.Floor((from - PaddingStart) / Stride), 0, _itemCount - 1);
        int last = _itemCount == 0 ? -1 : Math.Clamp((int)MathF.Floor((to - PaddingStart) / Stride), 0, _itemCount - 1);
        if (first == _first && last == _last)
            return;
        _first = first;
        _last = last;
        for (int i = _shown.Count - 1; i >= 0; i--)
        {
            var (index, v) = _shown[i];
            if (index < first || index > last)
            {
                Release(v);
                _shown.RemoveAt(i);
            }
        }
        for (int index = first; index >= 0 && index <= last; index++)
        {
            if (ViewOf(index) is not null)
                continue;
            var v = Take(content);
            _shown.Add((index, v));
            Place(v, index);
            ItemRender?.Invoke(index, v);
        }
    }

    private void Place(RectTransform v, int index)
    {
        float at = PaddingStart + index * Stride;
        if (IsHorizontal)
        {
            Set(v, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f));
            var pos = new Vector2(at, 0);
            if (v.AnchoredPosition != pos) v.AnchoredPosition = pos;
            if (v.SizeDelta.X != ItemSize) v.SizeDelta = v.SizeDelta with { X = ItemSize };
        }
        else
        {
            Set(v, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1));
            var pos = new Vector2(0, -at);
            if (v.AnchoredPosition != pos) v.AnchoredPosition = pos;
            if (v.SizeDelta.Y != ItemSize) v.SizeDelta = v.SizeDelta with { Y = ItemSize };
        }
    }

    private RectTransform Take(RectTransform content)
    {
        RectTransform v;
        if (_free.Count > 0)
        {
            v = _free[^1];
            _free.RemoveAt(_free.Count - 1);
        }
        else
        {
            v = (RectTransform)GameObject.Instantiate(ItemTemplate!.GameObject, content).Transform;
        }
        v.GameObject.SetActive(true);
        return v;
    }

    private void Release(RectTransform v)
    {
        if (v.IsDestroyed)
            return;
        v.GameObject.SetActive(false);
        _free.Add(v);
    }
}
