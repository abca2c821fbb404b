/*
 * Turns the state of one pointer into handler calls on UI objects, and keeps track of the selected
 * and the hovered object. ProcessPointer runs once per input phase: it updates hover, then starts
 * a press, or carries a running one through drag to Release. Hits are tested against _items and
 * _clips from the latest layout pass, so they reflect what was last laid out. A hit is usually a
 * leaf, so the Find methods climb from it to the nearest ancestor able to handle the event. The
 * targets found at the press stay in _pointer until Release resets them.
 */
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Platform;

namespace CheckpointRush.Engine.UI;

public sealed partial class UISystem
{
    /// <summary>
    /// Static delegates that take the event data as an argument capture nothing, so sending an
    /// event allocates no closure.
    /// </summary>
    private static readonly Action<IPointerDownHandler, PointerEventData> Down = static (h, e) => h.OnPointerDown(e);
    private static readonly Action<IPointerUpHandler, PointerEventData> Up = static (h, e) => h.OnPointerUp(e);
    private static readonly Action<IPointerClickHandler, PointerEventData> Click = static (h, e) => h.OnPointerClick(e);
    private static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = static (h, e) => h.OnBeginDrag(e);
    private static readonly Action<IDragHandler, PointerEventData> Drag = static (h, e) => h.OnDrag(e);
    private static readonly Action<IEndDragHandler, PointerEventData> EndDrag = static (h, e) => h.OnEndDrag(e);
    private static readonly Action<IPointerEnterHandler, PointerEventData> Enter = static (h, e) => h.OnPointerEnter(e);
    private static readonly Action<IPointerExitHandler, PointerEventData> Exit = static (h, e) => h.OnPointerExit(e);

    /// <summary>
    /// One instance serves every pointer event and is overwritten as the pointer moves, so a
    /// handler that needs values later must copy them.
    /// </summary>
    private readonly PointerEventData _pointer = new();
    /// <summary>
    /// True from a press until its Release; without it, movement and the button state lead to no
    /// drag or release calls.
    /// </summary>
    private bool _pressActive;
    private GameObject? _hovered;
    /// <summary>
    /// NaN equals nothing, itself included, so the first hover test cannot be skipped as unmoved.
    /// </summary>
    private Vector2 _hoverTestedAt = new(float.NaN);

    /// <summary>The pointer as handlers last saw it.</summary>
    public PointerEventData Pointer => _pointer;

    /// <summary>The selected object (an input field being edited, for one); a press elsewhere changes it.</summary>
    public GameObject? Selected { get; private set; }

    /// <summary>An input field is being edited: typed letters and keys are its own.</summary>
    public bool IsEditingText => Selected?.GetComponent<InputField>() is { IsFocused: true };

    public void SetSelected(GameObject? go)
    {
        if (go == Selected)
            return;
        // Selected changes before either hook runs, so OnDeselect already sees the new selection.
        // A destroyed old object gets no call.
        var old = Selected;
        Selected = go;
        if (old is { IsDestroyed: false })
            Execute<IDeselectHandler>(old, static h => h.OnDeselect(), "OnDeselect");
        if (go is not null)
            Execute<ISelectHandler>(go, static h => h.OnSelect(), "OnSelect");
    }

    /// <summary>The topmost graphic under a window point that takes pointer events, or null.</summary>
    public Graphic? RaycastGraphic(Vector2 screenPoint)
    {
        // Layout adds items in drawing order, so walking backwards meets the topmost first. Drawn
        // is not checked: a graphic hidden by its mask's setting can still be hit.
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var item = _items[i];
            var g = item.Graphic;
            if (!item.Hittable || g.IsDestroyed || !g.IsActiveAndEnabled)
                continue;
            // The clip excludes its maximum edges: one spanning 0 to 100 misses a point at 100,
            // and one of zero size blocks every hit.
            if (item.Clip >= 0 && !_clips[item.Clip].Contains(screenPoint))
                continue;
            if (g.Transform is RectTransform rt && UIConversions.RectangleContainsScreenPoint(rt, screenPoint))
                return g;
        }
        return null;
    }

    /// <summary>The object of the topmost graphic under a window point, or null.</summary>
    public GameObject? Raycast(Vector2 screenPoint) => RaycastGraphic(screenPoint)?.GameObject;

    private void ProcessPointer()
    {
        var ev = _pointer;
        var pos = Input.PointerPosition;
        // Delta must be taken before Position is overwritten.
        ev.Delta = pos - ev.Position;
        ev.Position = pos;
        UpdateHover(pos);

        if (Input.PointerDown)
        {
            if (_pressActive)
                Release(ev); // the release was missed (focus loss): finish the old press first
            var hit = Raycast(pos);
            ev.ResetPress();
            ev.PointerCurrentRaycast = hit;
            ev.PressPosition = pos;
            ev.EligibleForClick = true;
            // A press on empty space, or on nothing selectable, finds null here and so clears the
            // selection.
            SetSelected(FindHandler<ISelectHandler>(hit));
            ev.ClickTarget = FindHandler<IPointerClickHandler>(hit);
            // When nothing from the hit upward handles the down event, the click target counts as
            // the pressed object, and gets the up call if it handles one.
            ev.PointerPress = ExecuteUp(hit, Down, "OnPointerDown") ?? ev.ClickTarget;
            ev.PointerDrag = FindDragHandler(hit);
            _pressActive = true;
            // The release is judged from the next call on, so a tap that starts and ends within
            // one frame still gets its down and up in separate calls.
            return;
        }
        if (!_pressActive)
            return;

        // Measured in a straight line from the press point, not along the path: with a threshold
        // of 10, moving from (100, 100) to (106, 108) is exactly enough.
        if (ev.PointerDrag is not null && !ev.Dragging && Vector2.Distance(pos, ev.PressPosition) >= DragThreshold)
        {
            ev.Dragging = true;
            ev.EligibleForClick = false;
            // The drag takes the press over from a control under it (a button in a list).
            if (ev.PointerPress is not null && ev.PointerPress != ev.PointerDrag)
            {
                Execute(ev.PointerPress, Up, "OnPointerUp");
                // Cleared so that Release does not send a second up event. When one object is both
                // pressed and dragged, it keeps the press and gets its up event at the release.
                ev.PointerPress = null;
            }
            Execute(ev.PointerDrag, BeginDrag, "OnBeginDrag");
        }
        // The frame that crosses the threshold can send both OnBeginDrag and OnDrag; a frame
        // without movement sends no OnDrag.
        if (ev.Dragging && ev.Delta != Vector2.Zero && ev.PointerDrag is not null)
            Execute(ev.PointerDrag, Drag, "OnDrag");

        if (!Input.PointerHeld)
            Release(ev);
    }

    /// <summary>
    /// Ends the press in a fixed order: up, click, end of drag, then reset. The reset comes last
    /// because the calls before it read the targets.
    /// </summary>
    private void Release(PointerEventData ev)
    {
        _pressActive = false;
        var hit = Raycast(ev.Position);
        ev.PointerCurrentRaycast = hit;
        if (ev.PointerPress is not null)
            Execute(ev.PointerPress, Up, "OnPointerUp");
        // Compares handlers, not the graphics hit: pressing a button's label and releasing over
        // its icon still clicks, while releasing outside the button does not. A drag has already
        // cleared EligibleForClick.
        if (ev.EligibleForClick && ev.ClickTarget is not null && FindHandler<IPointerClickHandler>(hit) == ev.ClickTarget)
            Execute(ev.ClickTarget, Click, "OnPointerClick");
        if (ev.Dragging && ev.PointerDrag is not null)
            Execute(ev.PointerDrag, EndDrag, "OnEndDrag");
        ev.ResetPress();
    }

    /// <summary>Enter and exit, when the pointer moved (or was pressed): each object entered or left along the hierarchy once.</summary>
    private void UpdateHover(Vector2 pos)
    {
        // A still pointer costs no raycast, unless the button changed or the hovered object was
        // destroyed.
        if (pos == _hoverTestedAt && !Input.PointerDown && !Input.PointerUp && _hovered is not { IsDestroyed: true })
            return;
        _hoverTestedAt = pos;
        var hit = Raycast(pos);
        if (hit == _hovered)
            return;
        var old = _hovered is { IsDestroyed: false } ? _hovered : null;
        _hovered = hit;
        // Objects above both the old and the new hit stay entered.
        var common = CommonAncestor(old?.Transform, hit?.Transform);
        // With A/B/C left for A/D, C and then B get the exit, D gets the enter, and A hears
        // nothing.
        for (var t = old?.Transform; t is not null && t != common; t = t.Parent)
            Execute(t.GameObject, Exit, "OnPointerExit");
        for (var t = hit?.Transform; t is not null && t != common; t = t.Parent)
            Execute(t.GameObject, Enter, "OnPointerEnter");
    }

    /// <summary>The object under the pointer at the last hover test.</summary>
    public GameObject? Hovered => _hovered is { IsDestroyed: false } h ? h : null;

    /// <summary>
    /// Returns the nearest shared transform, which may be a or b itself, so moving from a child
    /// onto its parent does not enter the parent again. Null when either is null or they share no
    /// root.
    /// </summary>
    private static Transform? CommonAncestor(Transform? a, Transform? b)
    {
        for (var x = a; x is not null; x = x.Parent)
            for (var y = b; y is not null; y = y.Parent)
                if (x == y)
                    return x;
        return null;
    }

    /// <summary>
    /// Called at the end of the frame, so the next input phase starts without references to
    /// destroyed objects. _hovered is left to UpdateHover, which tests for that itself.
    /// </summary>
    private void DropDeadPointerTargets()
    {
        var ev = _pointer;
        if (ev.PointerPress is { IsDestroyed: true }) ev.PointerPress = null;
        if (ev.ClickTarget is { IsDestroyed: true }) ev.ClickTarget = null;
        if (ev.PointerDrag is { IsDestroyed: true }) ev.PointerDrag = null;
        if (ev.PointerCurrentRaycast is { IsDestroyed: true }) ev.PointerCurrentRaycast = null;
    }

    /// <summary>The object, from <paramref name="start"/> up, with an active component implementing <typeparamref name="T"/>.</summary>
    internal static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
            if (HasHandler<T>(t.GameObject))
                return t.GameObject;
        return null;
    }

    /// <summary>
    /// Any one of the three drag interfaces is enough, so an object that handles just the end of a
    /// drag can still own it.
    /// </summary>
    private static GameObject? FindDragHandler(GameObject? start)
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (HasHandler<IDragHandler>(go) || HasHandler<IBeginDragHandler>(go) || HasHandler<IEndDragHandler>(go))
                return go;
        }
        return null;
    }

    /// <summary>
    /// Disabled components do not count, so the search passes over them to an ancestor.
    /// </summary>
    private static bool HasHandler<T>(GameObject go) where T : class
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i].IsActiveAndEnabled)
                return true;
        return false;
    }

    /// <summary>
    /// Calls the nearest handler only, with no bubbling beyond it, and returns that object so the
    /// caller can remember it; null when there is none.
    /// </summary>
    private GameObject? ExecuteUp<T>(GameObject? start, Action<T, PointerEventData> call, string hook) where T : class
    {
        var target = FindHandler<T>(start);
        if (target is not null)
            Execute(target, call, hook);
        return target;
    }

    private void Execute<T>(GameObject go, Action<T, PointerEventData> call, string hook) where T : class =>
        ExecuteWith(go, _pointer, call, hook);

    /// <summary>Calls the handlers of <typeparamref name="T"/> on one object with the given event data.</summary>
    internal void ExecuteWith<T>(GameObject go, PointerEventData data, Action<T, PointerEventData> call, string hook) where T : class
    {
        // Targets are remembered between frames, so one may have been deactivated or destroyed
        // since the press.
        if (go.IsDestroyed || !go.ActiveInHierarchy)
            return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T h || !c.IsActiveAndEnabled)
                continue;
            try
            {
                call(h, data);
            }
            catch (Exception e) when (e is not HookException)
            {
                // Reported per component, so once the report returns the object's other handlers
                // still run. A HookException passes straight through.
                _runtime.ReportHookException(c, hook, e);
            }
        }
    }

    /// <summary>
    /// For select and deselect. Unlike the pointer version it skips just destroyed components, so
    /// one disabled while selected still learns that it lost the selection.
    /// </summary>
    private void Execute<T>(GameObject go, Action<T> call, string hook) where T : class
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T h || c.IsDestroyed)
                continue;
            try
            {
                call(h);
            }
            catch (Exception e) when (e is not HookException)
            {
                _runtime.ReportHookException(c, hook, e);
            }
        }
    }
}
