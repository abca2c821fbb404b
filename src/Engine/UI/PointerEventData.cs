using System.Numerics;
using CheckpointRush.Engine.Core;

namespace CheckpointRush.Engine.UI;

/// <summary>
/// The one pointer's state as handlers see it. Positions are window pixels, origin top-left
/// (as <see cref="Platform.Input.PointerPosition"/>). One instance is reused: copy what you keep.
/// </summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object that took the press (has the down handler), if any.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object a click would go to.</summary>
    public GameObject? ClickTarget { get; internal set; }

    /// <summary>The object that handles the drag, if any.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>The topmost object under the pointer at the last hit test.</summary>
    public GameObject? PointerCurrentRaycast { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>False once a drag began: the release then is no click.</summary>
    public bool EligibleForClick { get; internal set; }

    internal void ResetPress()
    {
        PointerPress = ClickTarget = PointerDrag = null;
        Dragging = false;
        EligibleForClick = false;
    }
}
