using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Platform;
using CheckpointRush.Engine.Timing;

namespace CheckpointRush.Engine.UI;

/// <summary>
/// Key and gamepad focus over whatever the UI shows. Any button, input field or other click
/// target that a tap on its middle would reach is a candidate, so a dialog's dim leaves only
/// the dialog's own controls; nothing has to be declared per screen. Arrow keys, WASD, the
/// d-pad and the left stick move to the nearest candidate in that direction; Enter, Space and
/// the pad's A press the focused one through the click path. When the focused control goes
/// away (its screen closed, or another covered it) the most recently focused control that is
/// reachable again takes the focus back, else the screen's first choice does. Using the mouse
/// hides the highlight until a key or the pad is used again.
/// </summary>
public sealed class FocusNavigator
{
    private const int HistoryLimit = 16;

    /// <summary>Frames during which a screen's first choice may still change to a control laid out late (a scene's first frames can be long).</summary>
    private const int SettleFrames = 15;

    private readonly UISystem _ui;
    private readonly List<GameObject> _candidates = new();
    private readonly List<GameObject> _history = new();
    private readonly PointerEventData _press = new();
    private readonly List<NoFocusNavigation> _keysScreens = new();
    private GameObject? _focused;
    private int _heldDirection = -1;
    private float _repeatIn;
    private int _stickDirection = -1;
    private (int, int) _screenSize;
    private int _settleLeft;
    private int _steadyFrames;

    internal FocusNavigator(UISystem ui) => _ui = ui;

    /// <summary>Seconds a held direction waits before it repeats, then between repeats (real time).</summary>
    public float RepeatDelay { get; set; } = 0.45f;

    public float RepeatInterval { get; set; } = 0.12f;

    /// <summary>Stick travel that counts as a push, and the travel below which it counts as let go.</summary>
    public float StickPush { get; set; } = 0.6f;

    public float StickRelease { get; set; } = 0.35f;

    /// <summary>Pointer travel in one frame, in pixels, that counts as using the mouse.</summary>
    public float PointerMoveToHide { get; set; } = 3f;

    /// <summary>The focused control; it may be remembered while the highlight is hidden.</summary>
    public GameObject? Focused => EngineObject.IsAlive(_focused) ? _focused : null;

    /// <summary>The player is on keys or a gamepad (not the mouse or touch).</summary>
    public bool KeysInUse { get; private set; }

    /// <summary>Whether a highlight should show on <see cref="Focused"/>.</summary>
    public bool HighlightVisible => KeysInUse && !KeysTakenByScreen && Focused is not null;

    /// <summary>A screen whose keys mean something else (<see cref="NoFocusNavigation"/>) is in front: the focus rests.</summary>
    public bool KeysTakenByScreen { get; private set; }

    internal void AddKeysScreen(NoFocusNavigation screen)
    {
        if (!_keysScreens.Contains(screen))
            _keysScreens.Add(screen);
    }

    internal void RemoveKeysScreen(NoFocusNavigation screen) => _keysScreens.Remove(screen);

    /// <summary>Moves the focus to <paramref name="go"/> (or clears it); it becomes the most recent one.</summary>
    public void SetFocus(GameObject? go)
    {
        _focused = go;
        if (go is null)
            return;
        _history.Remove(go);
        if (_history.Count == HistoryLimit)
            _history.RemoveAt(0);
        _history.Add(go);
    }

    /// <summary>
    /// Presses a control as a tap would: selection as a press sets it, then the down, up and
    /// click handlers, so guards, sounds and press animations are the ones a tap meets.
    /// False when it is not pressable now.
    /// </summary>
    public bool Press(GameObject go)
    {
        if (!EngineObject.IsAlive(go) || !go.ActiveInHierarchy || !IsPressable(go))
            return false;
        _press.ResetPress();
        var at = go.Transform is RectTransform rt && rt.HasLayout ? UIConversions.ScreenBounds(rt).Center : Vector2.Zero;
        _press.Position = _press.PressPosition = at;
        _press.PointerCurrentRaycast = go;
        _press.PointerPress = _press.ClickTarget = go;
        _press.EligibleForClick = true;
        _ui.SetSelected(UISystem.FindHandler<ISelectHandler>(go));
        _ui.ExecuteWith<IPointerDownHandler>(go, _press, static (h, e) => h.OnPointerDown(e), "OnPointerDown");
        _ui.ExecuteWith<IPointerUpHandler>(go, _press, static (h, e) => h.OnPointerUp(e), "OnPointerUp");
        _ui.ExecuteWith<IPointerClickHandler>(go, _press, static (h, e) => h.OnPointerClick(e), "OnPointerClick");
        _press.ResetPress();
        return true;
    }

    /// <summary>Whether <paramref name="go"/> can take the focus now: pressable, allowed, on screen and not covered.</summary>
    public bool IsCandidate(GameObject go)
    {
        if (!EngineObject.IsAlive(go) || !go.ActiveInHierarchy || !IsPressable(go) || IsExcluded(go))
            return false;
        if (go.Transform is not RectTransform rt || !rt.HasLayout)
            return false;
        var bounds = UIConversions.ScreenBounds(rt);
        var centre = bounds.Center;
        if (bounds.Width < 1 || bounds.Height < 1 || centre.X < 0 || centre.Y < 0 || centre.X >= Screen.Width || centre.Y >= Screen.Height)
            return false;
        return ControlAbove(_ui.Raycast(centre)) == go;
    }

    /// <summary>Every candidate on screen now, in drawing order (for tests and tools).</summary>
    public IReadOnlyList<GameObject> Candidates()
    {
        Gather();
        return _candidates.ToArray();
    }

    internal void Update()
    {
        bool wasOnKeys = KeysInUse;
        TrackDevice();
        // While an input field takes typing, every key is its own.
        if (_ui.IsEditingText)
            return;
        KeysTakenByScreen = KeysScreenInFront();
        if (KeysTakenByScreen)
        {
            _heldDirection = -1;
            return;
        }

        int direction = ReadDirection();
        bool submit = !Input.AltHeld && (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space) || Input.GetGamepadButtonDown(GamepadButton.A));
        if (!KeysInUse && direction < 0 && !submit)
            return;
        bool stillThere = _focused is not null && IsCandidate(_focused);
        if (!stillThere)
            Recover();
        else if (_settleLeft > 0 && direction < 0 && !submit)
            Settle();
        var focused = Focused;
        if (focused is null)
            return;
        // The first push after the mouse, or onto a new screen, only shows where the focus is.
        if (direction >= 0 && stillThere && wasOnKeys)
        {
            _settleLeft = 0;
            Move(focused, direction);
        }
        if (submit)
            Press(Focused!);
    }

    /// <summary>A keys screen is in front when a tap on its middle lands inside it.</summary>
    private bool KeysScreenInFront()
    {
        for (int i = 0; i < _keysScreens.Count; i++)
        {
            var screen = _keysScreens[i];
            if (screen.IsDestroyed || !screen.IsActiveAndEnabled || screen.Transform is not RectTransform rt || !rt.HasLayout)
                continue;
            var hit = _ui.Raycast(UIConversions.ScreenBounds(rt).Center);
            for (var t = hit?.Transform; t is not null; t = t.Parent)
                if (t == rt)
                    return true;
        }
        return false;
    }

    internal void Reset()
    {
        _focused = null;
        _history.Clear();
        _candidates.Clear();
        KeysInUse = false;
        KeysTakenByScreen = false;
        _keysScreens.Clear();
        _settleLeft = 0;
        _heldDirection = _stickDirection = -1;
    }

    private void TrackDevice()
    {
        if (Input.PointerDown)
        {
            KeysInUse = false;
            // A tapped control is where the keys carry on from.
            var tapped = ControlAbove(_ui.Pointer.PointerCurrentRaycast);
            if (tapped is not null && !IsExcluded(tapped))
            {
                SetFocus(tapped);
                _settleLeft = 0;
            }
            return;
        }
        // A window that changes size (full screen) moves the pointer under it without the mouse being touched.
        var size = (Screen.Width, Screen.Height);
        if (size != _screenSize)
        {
            _screenSize = size;
            _steadyFrames = 0;
        }
        else if (_steadyFrames < 2)
        {
            _steadyFrames++;
        }
        else if (Input.PointerDelta.LengthSquared() > PointerMoveToHide * PointerMoveToHide)
        {
            KeysInUse = false;
        }
        if (Input.AnyKeyDown || Input.AnyGamepadButtonDown || (Input.GamepadConnected && Input.GamepadStick.Length() >= StickPush))
            KeysInUse = true;
    }

    /// <summary>The focus moved away or was covered: the latest remembered control that is back, else the screen's first choice.</summary>
    private void Recover()
    {
        for (int i = _history.Count - 1; i >= 0; i--)
        {
            var h = _history[i];
            if (h.IsDestroyed)
            {
                _history.RemoveAt(i);
                continue;
            }
            if (IsCandidate(h))
            {
                SetFocus(h);
                _settleLeft = 0;
                return;
            }
        }
        _focused = null;
        if (FirstChoice() is { } best)
        {
            SetFocus(best);
            _settleLeft = SettleFrames;
        }
    }

    private GameObject? FirstChoice()
    {
        Gather();
        GameObject? best = null;
        for (int i = 0; i < _candidates.Count; i++)
            if (best is null || FirstChoiceOver(_candidates[i], best))
                best = _candidates[i];
        return best;
    }

    /// <summary>
    /// A screen's first choice is settled over a few frames: a panel opened with a scene is laid
    /// out a frame after controls that were already there (an overlay), and should still win.
    /// </summary>
    private void Settle()
    {
        _settleLeft--;
        var current = _focused;
        if (FirstChoice() is not { } best || best == current)
            return;
        if (current is not null)
            _history.Remove(current);
        SetFocus(best);
    }

    /// <summary>
    /// The first choice on a screen: the highest <see cref="FocusHint"/> rank, then the biggest
    /// control (main actions are drawn big), then the one read first (top row, then left).
    /// </summary>
    private static bool FirstChoiceOver(GameObject a, GameObject b)
    {
        int ra = Rank(a), rb = Rank(b);
        if (ra != rb)
            return ra > rb;
        var ba = UIConversions.ScreenBounds((RectTransform)a.Transform);
        var bb = UIConversions.ScreenBounds((RectTransform)b.Transform);
        float aa = ba.Width * ba.Height, ab = bb.Width * bb.Height;
        if (MathF.Abs(aa - ab) > 0.1f * MathF.Max(aa, ab))
            return aa > ab;
        float rowTolerance = 0.5f * MathF.Min(ba.Height, bb.Height);
        if (MathF.Abs(ba.Center.Y - bb.Center.Y) > rowTolerance)
            return ba.Center.Y < bb.Center.Y;
        return ba.Center.X < bb.Center.X;
    }

    private static int Rank(GameObject go) => go.GetComponent<FocusHint>() is { IsActiveAndEnabled: true } hint ? hint.Rank : 0;

    // Directions: 0 up, 1 down, 2 left, 3 right; screen space has y down.
    private static readonly Vector2[] Axes = [new(0, -1), new(0, 1), new(-1, 0), new(1, 0)];

    /// <summary>
    /// To the nearest candidate that lies wholly that way from the focus's middle and whose edge
    /// is within 45° of the direction; nothing there, no move.
    /// </summary>
    private void Move(GameObject from, int direction)
    {
        Gather();
        var a = UIConversions.ScreenBounds((RectTransform)from.Transform);
        var axis = Axes[direction];
        bool vertical = direction < 2;
        GameObject? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (c == from)
                continue;
            var b = UIConversions.ScreenBounds((RectTransform)c.Transform);
            float along = Vector2.Dot(b.Center - a.Center, axis);
            // All of it must lie that way from the focus's middle: a wide button below-right is not "right".
            var nearest = Vector2.Clamp(a.Center, b.Min, b.Max);
            if (along < 1f || Vector2.Dot(nearest - a.Center, axis) < 1f)
                continue;
            // Side-by-side distance: none while the two overlap across the direction.
            float gap = vertical ? Gap(a.X, a.XMax, b.X, b.XMax) : Gap(a.Y, a.YMax, b.Y, b.YMax);
            if (gap > along)
                continue;
            float offset = MathF.Abs(vertical ? b.Center.X - a.Center.X : b.Center.Y - a.Center.Y);
            float score = along + 3f * gap + 0.1f * offset;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        if (best is not null)
            SetFocus(best);
    }

    private static float Gap(float a0, float a1, float b0, float b1) => MathF.Max(0f, MathF.Max(b0 - a1, a0 - b1));

    /// <summary>A new push of a direction moves at once; held, it repeats after a pause.</summary>
    private int ReadDirection()
    {
        bool letters = !Input.AltHeld && !Input.GetKey(KeyCode.LeftControl) && !Input.GetKey(KeyCode.RightControl);
        int stick = StickDirection();
        int pushed = -1;
        for (int d = 0; d < 4 && pushed < 0; d++)
            if (DirectionDown(d, letters) || (stick == d && _stickDirection != d))
                pushed = d;
        _stickDirection = stick;
        if (pushed >= 0)
        {
            _heldDirection = pushed;
            _repeatIn = RepeatDelay;
            return pushed;
        }
        if (_heldDirection < 0)
            return -1;
        if (!DirectionHeld(_heldDirection, letters) && stick != _heldDirection)
        {
            _heldDirection = -1;
            return -1;
        }
        _repeatIn -= Time.UnscaledDeltaTime;
        if (_repeatIn > 0f)
            return -1;
        _repeatIn += RepeatInterval;
        return _heldDirection;
    }

    private static bool DirectionDown(int d, bool letters) => d switch
    {
        0 => Input.GetKeyDown(KeyCode.UpArrow) || (letters && Input.GetKeyDown(KeyCode.W)) || Input.GetGamepadButtonDown(GamepadButton.DpadUp),
        1 => Input.GetKeyDown(KeyCode.DownArrow) || (letters && Input.GetKeyDown(KeyCode.S)) || Input.GetGamepadButtonDown(GamepadButton.DpadDown),
        2 => Input.GetKeyDown(KeyCode.LeftArrow) || (letters && Input.GetKeyDown(KeyCode.A)) || Input.GetGamepadButtonDown(GamepadButton.DpadLeft),
        _ => Input.GetKeyDown(KeyCode.RightArrow) || (letters && Input.GetKeyDown(KeyCode.D)) || Input.GetGamepadButtonDown(GamepadButton.DpadRight),
    };

    private static bool DirectionHeld(int d, bool letters) => d switch
    {
        0 => Input.GetKey(KeyCode.UpArrow) || (letters && Input.GetKey(KeyCode.W)) || Input.GetGamepadButton(GamepadButton.DpadUp),
        1 => Input.GetKey(KeyCode.DownArrow) || (letters && Input.GetKey(KeyCode.S)) || Input.GetGamepadButton(GamepadButton.DpadDown),
        2 => Input.GetKey(KeyCode.LeftArrow) || (letters && Input.GetKey(KeyCode.A)) || Input.GetGamepadButton(GamepadButton.DpadLeft),
        _ => Input.GetKey(KeyCode.RightArrow) || (letters && Input.GetKey(KeyCode.D)) || Input.GetGamepadButton(GamepadButton.DpadRight),
    };

    /// <summary>The stick's direction along its stronger axis, with a gap between push and release so a resting thumb does not flicker.</summary>
    private int StickDirection()
    {
        if (!Input.GamepadConnected)
            return -1;
        var s = Input.GamepadStick;
        bool horizontal = MathF.Abs(s.X) > MathF.Abs(s.Y);
        float amount = horizontal ? MathF.Abs(s.X) : MathF.Abs(s.Y);
        int d = horizontal ? (s.X < 0 ? 2 : 3) : (s.Y > 0 ? 0 : 1); // the stick's +Y is up
        float needed = d == _stickDirection ? StickRelease : StickPush;
        return amount >= needed ? d : -1;
    }

    /// <summary>Collects the candidates from what the last layout drew, each once.</summary>
    private void Gather()
    {
        _candidates.Clear();
        int count = _ui.ItemCount;
        for (int i = 0; i < count; i++)
        {
            if (!_ui.IsHittableItem(i, out var graphic))
                continue;
            var control = ControlAbove(graphic.GameObject);
            if (control is null || _candidates.Contains(control))
                continue;
            if (IsCandidate(control))
                _candidates.Add(control);
        }
    }

    /// <summary>The nearest object from <paramref name="go"/> up that a press would reach: a click target or a selectable.</summary>
    private static GameObject? ControlAbove(GameObject? go)
    {
        for (var t = go?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IPointerClickHandler or ISelectHandler && comps[i].IsActiveAndEnabled)
                    return t.GameObject;
        }
        return null;
    }

    private static bool IsPressable(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Button b when b.IsActiveAndEnabled:
                    return b.IsInteractable();
                case InputField f when f.IsActiveAndEnabled:
                    return f.Interactable && CanvasGroup.AllowsInteraction(go);
                case IPointerClickHandler or ISelectHandler when comps[i].IsActiveAndEnabled:
                    return CanvasGroup.AllowsInteraction(go);
            }
        }
        return false;
    }

    private static bool IsExcluded(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<NoFocusNavigation>() is { Enabled: true })
                return true;
        return false;
    }
}
