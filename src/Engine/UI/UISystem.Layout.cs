/*
 * Walks each enabled root canvas from the top down, sizes and places its rectangles, and records
 * its graphics as a flat list for drawing and hit testing. LayoutAll empties the lists, flushes
 * the fonts and sorts the canvases, then LayoutCanvas fits each root to the window and Visit
 * recurses through the children. A parent is placed before its children, because Place needs its
 * final size and pivot. The order of _items is the drawing order, which Submit reads forwards and
 * RaycastGraphic backwards.
 */
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Platform;

namespace CheckpointRush.Engine.UI;

public sealed partial class UISystem
{
    /// <summary>A graphic to draw (and maybe hit), with what its ancestors add.</summary>
    private struct DrawItem
    {
        public Graphic Graphic;
        public float Alpha;
        /// <summary>
        /// Index into _clips, or -1 for no clipping.
        /// </summary>
        public int Clip;
        public bool Hittable;
        public bool Drawn;
    }

    /// <summary>
    /// What a parent hands down to its children: the product of group alphas, the clip index, and
    /// whether raycasts are still allowed. It is passed by value, so siblings cannot affect each
    /// other.
    /// </summary>
    private readonly struct WalkState(float alpha, int clip, bool blocks)
    {
        public readonly float Alpha = alpha;
        public readonly int Clip = clip;
        public readonly bool Blocks = blocks;
    }

    /// <summary>
    /// Items hold indexes into _clips, so both lists are cleared and refilled together.
    /// </summary>
    private readonly List<DrawItem> _items = new();
    private readonly List<UIRect> _clips = new();
    /// <summary>
    /// Stays set after the first warning, so the log gets one message rather than one per frame.
    /// </summary>
    private bool _warnedNoRect;

    /// <summary>Graphics laid out in the last pass, drawn or not.</summary>
    public int GraphicCount => _items.Count;

    internal int ItemCount => _items.Count;

    /// <summary>The graphic of item <paramref name="index"/> of the last layout, when a pointer could hit it.</summary>
    internal bool IsHittableItem(int index, out Graphic graphic)
    {
        // The index must be from 0 to ItemCount - 1. The graphic is handed out even when the
        // answer is false, and may then be destroyed.
        var item = _items[index];
        graphic = item.Graphic;
        return item.Hittable && !graphic.IsDestroyed && graphic.IsActiveAndEnabled;
    }

    /// <summary>Lays out every canvas now, as the frame does after tweens; for code that needs rectangles at once.</summary>
    public void ForceLayout() => LayoutAll();

    private void LayoutAll()
    {
        _items.Clear();
        _clips.Clear();
        // New characters of every text first, in one batch per font, so no text lays out against an atlas about to change.
        for (int i = 0; i < _fonts.Count; i++)
            _fonts[i].Flush();
        SortCanvases();
        int w = Screen.Width, h = Screen.Height;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas)
                continue;
            if (canvas.Transform is not RectTransform rt)
            {
                if (!_warnedNoRect)
                    Log.Warning($"Canvas on '{canvas.Name}' has no rectangle transform; give its object a \"rect\".");
                _warnedNoRect = true;
                continue;
            }
            LayoutCanvas(canvas, rt, w, h);
        }
    }

    /// <summary>Stable by sorting order, then by when each canvas was enabled.</summary>
    private void SortCanvases()
    {
        // An insertion sort works in place and, on a list still in order from the last frame,
        // makes one comparison per canvas.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Compare(_canvases[j], c) > 0)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }

        static int Compare(Canvas a, Canvas b) =>
            a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.RegistrationOrder.CompareTo(b.RegistrationOrder);
    }

    private void LayoutCanvas(Canvas canvas, RectTransform rt, int screenW, int screenH)
    {
        var scaler = canvas.GetComponent<CanvasScaler>();
        float scale = scaler is { IsActiveAndEnabled: true } ? scaler.ComputeScale(screenW, screenH) : 1f;
        canvas.ScaleFactor = scale;
        // Layout units are window pixels divided by the scale: a 1920 x 1080 window at scale 1.5
        // lays out as 1280 x 720.
        var size = new Vector2(screenW / scale, screenH / scale);
        rt.LayoutSize = size;
        rt.HasLayout = true;
        // With the pivot at (0.5, 0.5) that root sits at (960, 540), so world units under a canvas
        // are window pixels counted from the bottom left.
        var centre = new Vector3(screenW * (rt.Pivot.X), screenH * (rt.Pivot.Y), 0);
        if (rt.Position != centre)
            rt.Position = centre;
        var s = new Vector3(scale, scale, 1);
        // The parent's scale is divided out to reach the wanted world scale: for 1.5 under a
        // parent of 2, the local scale is 0.75.
        if (rt.LossyScale != s)
            rt.LocalScale = rt.Parent is null ? s : s / rt.Parent.LossyScale;
        if (rt.Rotation != Quaternion.Identity)
            rt.Rotation = Quaternion.Identity;
        Visit(rt, new WalkState(1f, -1, true));
    }

    private void Visit(RectTransform rt, WalkState state)
    {
        var comps = rt.GameObject.Components;
        Mask? mask = null;
        GridLayoutGroup? grid = null;
        float alpha = state.Alpha;
        bool blocks = state.Blocks;
        // Groups and masks are gathered before any graphic is recorded, so the order of components
        // on the object does not matter.
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g when g.Enabled && !g.IsDestroyed:
                    // Alphas multiply down the tree: 0.5 inside 0.5 gives 0.25, or 0.5 when the
                    // inner group ignores its parents.
                    alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                    blocks = (g.IgnoreParentGroups || blocks) && g.BlocksRaycasts;
                    break;
                case Mask m when m.Enabled && !m.IsDestroyed:
                    mask = m;
                    break;
                case GridLayoutGroup l when l.Enabled && !l.IsDestroyed:
                    grid = l;
                    break;
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.Enabled || g.IsDestroyed)
                continue;
            // Tint and geometry are brought up to date here because Submit just reads them.
            g.StepTint();
            g.UpdateGeometry(this);
            _items.Add(new DrawItem
            {
                Graphic = g,
                Alpha = alpha,
                Clip = state.Clip,
                Hittable = blocks && g.RaycastTarget,
                Drawn = mask is null || mask.ShowMaskGraphic,
            });
        }
        // A mask clips its children but not its own graphics, which were recorded above with the
        // inherited clip.
        int clip = state.Clip;
        if (mask is not null)
        {
            var bounds = UIConversions.ScreenBounds(rt);
            // Nested masks narrow to their overlap, so one rectangle per item is enough for both
            // drawing and hit tests.
            if (clip >= 0)
                bounds = bounds.Intersect(_clips[clip]);
            _clips.Add(bounds);
            clip = _clips.Count - 1;
        }
        // Must come before the loop below, so that Place sees what the grid sets on the children.
        grid?.Apply(rt);

        var children = rt.Children;
        if (children.Count == 0)
            return;
        var inner = new WalkState(alpha, clip, blocks);
        var size = rt.LayoutSize;
        var pivot = rt.Pivot;
        for (int i = 0; i < children.Count; i++)
        {
            // A child without a rectangle is skipped along with everything below it. ActiveSelf is
            // enough, since the walk reaches a child only through active parents.
            if (children[i] is not RectTransform child || !child.GameObject.ActiveSelf)
                continue;
            Place(child, size, pivot);
            Visit(child, inner);
        }
    }

    /// <summary>Size and local position from the anchors, pivot and offsets; the z of the local position stays.</summary>
    private static void Place(RectTransform child, Vector2 parentSize, Vector2 parentPivot)
    {
        var size = child.SizeIn(parentSize);
        var at = child.AnchorReference(parentSize, parentPivot) + child.AnchoredPosition;
        child.SetLocalPositionFromLayout(new Vector3(at.X, at.Y, child.LocalPosition.Z));
        if (child.LayoutSize != size)
            child.LayoutSize = size;
        child.HasLayout = true;
    }
}
