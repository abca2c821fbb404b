/*
 * Moves Content for drags, wheel notches and assigned normalized positions, and lets it glide or
 * spring back between them. The drag handlers store where the pointer and the content started, and
 * each drag event works out a position from that pair. LateUpdate then applies the wheel, runs the
 * glide or spring, and samples drag speed into _velocity so that a release carries on. These paths
 * all end in Move, which writes the position and raises the events. Limits come from Offset, which
 * compares ContentBounds with the viewport. Content must sit directly under the viewport, since
 * its LocalPosition is compared with the viewport's local rectangle unconverted.
 */
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Platform;
using CheckpointRush.Engine.Timing;

namespace CheckpointRush.Engine.UI;

/// <summary>
/// Scrolls <see cref="Content"/> (a child of the viewport) inside <see cref="Viewport"/> (its own
/// rectangle when not set) by dragging and the mouse wheel, with inertia and elastic ends. It
/// runs on unscaled time, so lists scroll in a paused game. Put a <see cref="Mask"/> on the
/// viewport to clip the content.
/// </summary>
public class ScrollRect : Behaviour, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RectTransform? Content;
    public RectTransform? Viewport;
    public bool Horizontal = true;
    public bool Vertical = true;
    public ScrollMovement MovementType = ScrollMovement.Elastic;

    /// <summary>Seconds the content takes, roughly, to spring back from past an end.</summary>
    public float Elasticity = 0.1f;

    /// <summary>
    /// Also gates the speed sampling during a drag. When off, LateUpdate zeroes the speed, but an
    /// elastic end still springs back.
    /// </summary>
    public bool Inertia = true;

    /// <summary>Share of the glide speed kept after one second.</summary>
    public float DecelerationRate = 0.135f;

    /// <summary>Canvas units per notch of the mouse wheel.</summary>
    public float ScrollSensitivity = 60f;

    public UIEvent OnValueChanged = new();

    /// <summary>
    /// Pointer position at the press, in the viewport's local space; it pairs with _contentStart,
    /// so both must come from the same drag.
    /// </summary>
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _velocity;
    /// <summary>
    /// Content's anchored position at the end of the last LateUpdate, from which drag speed is
    /// measured.
    /// </summary>
    private Vector2 _previous;
    private bool _dragging;

    /// <summary>Raised with <see cref="NormalizedPosition"/> whenever the content moves.</summary>
    public event Action<Vector2>? ValueChanged;

    /// <summary>Canvas units per second of the glide.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool IsDragging => _dragging;

    private RectTransform View => Viewport ?? (RectTransform)Transform;

    /// <summary>0 with the content's left edge at the viewport's, 1 with its right edge there.</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    /// <summary>0 at the bottom, 1 at the top.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>
    /// Setting this moves one axis after the other, so listeners can be called twice, the first
    /// time with just X changed.
    /// </summary>
    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    /// <summary>
    /// Ends a glide, but content past an elastic end still returns, because LateUpdate also runs
    /// when Offset is not zero.
    /// </summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    public void OnPointerDown(PointerEventData eventData) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content is null || !IsActiveAndEnabled)
            return;
        // From where the press began, so the content stays under the finger across the drag threshold.
        if (!UIConversions.ScreenPointToLocalPointInRectangle(View, eventData.PressPosition, out _pointerStart))
            return;
        _contentStart = Content.AnchoredPosition;
        _velocity = Vector2.Zero;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || Content is null)
            return;
        if (!UIConversions.ScreenPointToLocalPointInRectangle(View, eventData.Position, out var local))
            return;
        // Measured from the start of the drag, not the last event, so distance lost at an end is
        // not accumulated and the content meets the pointer again on the way back.
        var delta = local - _pointerStart;
        var position = _contentStart + delta;
        if (!Horizontal) position.X = Content.AnchoredPosition.X;
        if (!Vertical) position.Y = Content.AnchoredPosition.Y;
        // The full correction puts the content exactly at the end; the elastic case then gives
        // part of the pull back. With a 400 wide viewport and an offset of -100, Rubber returns
        // about -48, so the content rests about 48 past the end.
        var offset = Offset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == ScrollMovement.Elastic)
        {
            var viewSize = View.LayoutSize;
            if (offset.X != 0) position.X -= Rubber(offset.X, viewSize.X);
            if (offset.Y != 0) position.Y -= Rubber(offset.Y, viewSize.Y);
        }
        Move(position);
    }

    /// <summary>
    /// _velocity is left as sampled, which is what starts the glide.
    /// </summary>
    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    protected override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    protected override void LateUpdate()
    {
        if (Content is null)
            return;
        // A zero step must leave here, because the drag speed below divides by dt.
        float dt = Time.UnscaledDeltaTime;
        if (dt <= 0)
            return;
        // Runs before Offset is read, so the spring and glide start from the position the wheel
        // left.
        Wheel();
        var offset = Offset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = Content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float speed = axis == 0 ? _velocity.X : _velocity.Y;
                float p = axis == 0 ? position.X : position.Y;
                if (MovementType == ScrollMovement.Elastic && off != 0)
                {
                    // The spring replaces the glide on this axis while it is past an end, and
                    // takes over the glide's speed.
                    p = SmoothDamp(p, p + off, ref speed, Elasticity, dt);
                    if (MathF.Abs(speed) < 1)
                        speed = 0;
                }
                else if (Inertia)
                {
                    // The power makes the decay independent of frame rate: at 0.135, a speed of
                    // 1000 falls to about 367 after half a second and 135 after one, however many
                    // frames that took.
                    speed *= MathF.Pow(DecelerationRate, dt);
                    // Exponential decay would not reach zero for a long time, so slow glides are
                    // cut off here.
                    if (MathF.Abs(speed) < 1)
                        speed = 0;
                    p += speed * dt;
                }
                else
                {
                    speed = 0;
                }
                if (axis == 0) { position.X = p; _velocity.X = speed; }
                else { position.Y = p; _velocity.Y = speed; }
            }
            if (MovementType == ScrollMovement.Clamped)
                position += Offset(position - Content.AnchoredPosition);
            Move(position);
        }
        if (_dragging && Inertia)
        {
            // Blends in this frame's speed, about a sixth of it at 60 frames a second. Holding the
            // pointer still brings the average down, so a release after a pause glides little.
            var now = (Content.AnchoredPosition - _previous) / dt;
            _velocity = Vector2.Lerp(_velocity, now, Math.Clamp(dt * 10, 0, 1));
        }
        _previous = Content.AnchoredPosition;
    }

    private void Wheel()
    {
        float wheel = Input.ScrollDelta;
        if (wheel == 0 || _dragging || UISystem.Current.Hovered is not { } over || !over.Transform.IsChildOf(Transform))
            return;
        // One notch up moves the content down by ScrollSensitivity, towards its top. The
        // horizontal direction is used just when Vertical is off.
        var delta = Vertical ? new Vector2(0, -wheel * ScrollSensitivity) : new Vector2(wheel * ScrollSensitivity, 0);
        var position = Content!.AnchoredPosition + delta;
        // Elastic content is held at its ends here too, so the wheel does not pull it past them.
        if (MovementType != ScrollMovement.Unrestricted)
            position += Offset(position - Content.AnchoredPosition);
        _velocity = Vector2.Zero;
        Move(position);
    }

    private void Move(Vector2 position)
    {
        var content = Content!;
        if (!Horizontal) position.X = content.AnchoredPosition.X;
        if (!Vertical) position.Y = content.AnchoredPosition.Y;
        // No change means no events, which also covers a request on a disabled axis.
        if (position == content.AnchoredPosition)
            return;
        var delta = position - content.AnchoredPosition;
        content.AnchoredPosition = position;
        // Keep the local position in step now, so bounds read right before the next layout.
        content.LocalPosition += new Vector3(delta.X, delta.Y, 0);
        // Listeners run inside the drag, wheel or setter call, after both positions are updated,
        // so they read the new NormalizedPosition.
        ValueChanged?.Invoke(NormalizedPosition);
        OnValueChanged.Invoke();
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would have to move back to sit within the viewport.</summary>
    private Vector2 Offset(Vector2 delta)
    {
        if (MovementType == ScrollMovement.Unrestricted || Content is null)
            return Vector2.Zero;
        var (min, max) = ContentBounds(delta);
        var view = UIConversions.LocalRect(View);
        var result = Vector2.Zero;
        if (Horizontal)
            result.X = AxisOffset(min.X, max.X, view.X, view.XMax);
        if (Vertical)
            result.Y = AxisOffset(min.Y, max.Y, view.Y, view.YMax);
        return result;
    }

    private static float AxisOffset(float min, float max, float viewMin, float viewMax)
    {
        // At most one gap is expected, as ContentBounds widens small content to the viewport. For
        // a view of 0 to 400, content at 30 to 630 gives -30, and content at -300 to 300 gives
        // 100.
        if (min > viewMin)
            return viewMin - min;
        if (max < viewMax)
            return viewMax - max;
        return 0;
    }

    /// <summary>The content's rectangle in the viewport's space, grown to the viewport's size when smaller.</summary>
    private (Vector2 Min, Vector2 Max) ContentBounds(Vector2 delta)
    {
        var c = Content!;
        var scale = new Vector2(c.LocalScale.X, c.LocalScale.Y);
        var size = c.LayoutSize * scale;
        var origin = new Vector2(c.LocalPosition.X, c.LocalPosition.Y) + delta;
        var min = origin - c.Pivot * size;
        var max = min + size;
        var view = View.LayoutSize;
        if (size.X < view.X)
        {
            // The missing size is shared out by the pivot, which decides where short content
            // rests: 100 wide in a 400 viewport, pivot 0 adds all 300 on the right, while 0.5 adds
            // 150 on each side.
            float excess = view.X - size.X;
            min.X -= excess * c.Pivot.X;
            max.X += excess * (1 - c.Pivot.X);
        }
        if (size.Y < view.Y)
        {
            float excess = view.Y - size.Y;
            min.Y -= excess * c.Pivot.Y;
            max.Y += excess * (1 - c.Pivot.Y);
        }
        return (min, max);
    }

    private float GetNormalized(int axis)
    {
        if (Content is null)
            return 0;
        var (min, max) = ContentBounds(Vector2.Zero);
        var view = UIConversions.LocalRect(View);
        float contentSize = axis == 0 ? max.X - min.X : max.Y - min.Y;
        float viewSize = axis == 0 ? view.Width : view.Height;
        float viewMin = axis == 0 ? view.X : view.Y;
        float contentMin = axis == 0 ? min.X : min.Y;
        // Content that fits has no scroll range, so this avoids dividing by about zero and reports
        // one end or the other.
        if (contentSize <= viewSize + 0.001f)
            return viewMin > contentMin + 0.001f ? 1 : 0;
        // Content 1000 wide starting at -150 in a 400 viewport starting at 0 gives 150 / 600 =
        // 0.25. Content pulled past an end gives a value outside 0 to 1.
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content is null)
            return;
        value = Math.Clamp(value, 0f, 1f);
        var (min, max) = ContentBounds(Vector2.Zero);
        var view = UIConversions.LocalRect(View);
        float contentSize = axis == 0 ? max.X - min.X : max.Y - min.Y;
        float viewSize = axis == 0 ? view.Width : view.Height;
        float viewMin = axis == 0 ? view.X : view.Y;
        float contentMin = axis == 0 ? min.X : min.Y;
        // The inverse of GetNormalized: 0.25 with sizes 1000 and 400 wants the content to start
        // 150 before the viewport. _velocity is untouched, so a running glide goes on from the new
        // place.
        float wanted = viewMin - value * (contentSize - viewSize);
        float shift = wanted - contentMin;
        if (MathF.Abs(shift) < 1e-4f)
            return;
        var p = Content.AnchoredPosition;
        Move(axis == 0 ? p with { X = p.X + shift } : p with { Y = p.Y + shift });
    }

    /// <summary>Pulling past an end moves the content less and less, never more than the viewport's size.</summary>
    private static float Rubber(float overStretch, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretch) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretch);

    /// <summary>A critically damped spring towards a target (no overshoot).</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // The floor keeps an Elasticity of 0 from dividing by zero; the spring then lands almost
        // at once.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // Approximates exp(-x) without calling it. From 100 towards 0 at rest, with smoothTime 0.1
        // and dt 1/60, x is 0.33 and decay about 0.717, giving a result near 95.6 and a velocity
        // near -478.
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * decay;
        float result = target + (change + temp) * decay;
        // True when the result has reached or crossed the target from the side it started on, for
        // example 100 towards 0 landing at -3; it then stops on the target.
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            velocity = 0;
        }
        return result;
    }
}
