using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.UI;

namespace CheckpointRush.Game.Race;

/// <summary>
/// The floating touch stick: a touch area over the race screen. Where a finger lands the stick
/// appears; dragging moves the knob within the base's radius, and the knob's offset, 0 to 1
/// long, is the direction the car drives by (stick x is world x, stick y is world z).
/// </summary>
public sealed class TouchMove : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    /// <summary>The current stick direction; zero when no finger is down.</summary>
    public static Vector2 InputDir;

    static TouchMove() => StaticResets.Register(static () => InputDir = Vector2.Zero);

    /// <summary>A finger is down on the touch area.</summary>
    public bool isDown;

    /// <summary>The UI camera; null for the overlay canvases this game draws, which need none.</summary>
    public Camera? m_UICamera;
    public RectTransform? m_Rect;
    public Image? m_Image;

    /// <summary>The knob; its parent is the stick's base.</summary>
    public Joystick? m_Joys;

    [NonSerializedField] public Action? OnClickDown;
    [NonSerializedField] public Action? OnClickUp;

    protected override void Awake()
    {
        m_Rect ??= GameObject.RectTransform;
        m_Image ??= GetComponent<Image>();
    }

    protected override void Start() => ShowStick(false);

    public void SetClickEvent(Action? clickDown, Action? clickUp)
    {
        OnClickDown = clickDown;
        OnClickUp = clickUp;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        // The drag stays with this area; no new touch is taken while a finger is down.
        if (m_Image is not null)
            m_Image.RaycastTarget = false;
        isDown = true;
        ShowStick(true);
        if (m_Joys is not null)
        {
            m_Joys.Transform.LocalPosition = Vector3.Zero;
            var stickBase = m_Joys.Transform.Parent;
            if (stickBase is not null && m_Rect is not null
                && UIConversions.ScreenPointToLocalPointInRectangle(m_Rect, eventData.Position, out var local))
                stickBase.LocalPosition = new Vector3(local.X, local.Y, 0f);
        }
        OnClickDown?.Invoke();
        CameraFollow.Instance?.SetTargetDis(0.8f, 10f);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!isDown || m_Joys is null)
            return;
        m_Joys.touchedAxis = m_Joys.GetJoyStickAxis(eventData);
        SteerInput.Write(SteerSource.Touch, m_Joys.touchedAxis / m_Joys.JoyStickRadius);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (m_Image is not null)
            m_Image.RaycastTarget = true;
        isDown = false;
        ShowStick(false);
        m_Joys?.OnPointerUp(eventData);
        // Zero at once, so the car stops pushing; unless the keys or a gamepad took over meanwhile.
        SteerInput.Release(SteerSource.Touch);
        OnClickUp?.Invoke();
        CameraFollow.Instance?.SetTargetDis(1f, 10f);
    }

    /// <summary>Gained or lost: the stick goes; the direction stays until the next touch.</summary>
    protected override void OnApplicationFocus(bool hasFocus)
    {
        isDown = false;
        ShowStick(false);
        if (m_Image is not null)
            m_Image.RaycastTarget = true;
    }

    private void ShowStick(bool show)
    {
        if (m_Joys is null)
            return;
        m_Joys.GameObject.SetActive(show);
        m_Joys.Transform.Parent?.GameObject.SetActive(show);
    }
}
