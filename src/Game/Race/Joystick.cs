using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.UI;

namespace CheckpointRush.Game.Race;

/// <summary>
/// The stick's knob: it follows the finger inside the base's radius and reports its offset,
/// zero inside a small dead zone and held on the rim beyond the radius.
/// </summary>
public sealed class Joystick : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Radius of the base, in UI units.</summary>
    public float JoyStickRadius = 110f;
    public float JoyStickResetSpeed = 10f;

    /// <summary>Dead zone, compared with the squared knob offset.</summary>
    public float JoyZeroTouchAxis = 100f;

    public RectTransform? selfTransform;
    public bool isTouched;
    public float JoyStickRadiusSqr;

    /// <summary>The knob's rest position on the base.</summary>
    public Vector2 originPosition;

    /// <summary>The last offset worked out.</summary>
    public Vector2 touchedAxis;

    /// <summary>The last offset as a fraction of the radius.</summary>
    public Vector2 TouchedAxis => touchedAxis / JoyStickRadius;

    protected override void Awake()
    {
        selfTransform = GameObject.RectTransform;
        JoyStickRadiusSqr = JoyStickRadius * JoyStickRadius;
    }

    /// <summary>Moves the knob under the pointer and returns its offset: zero, as is, or on the rim.</summary>
    public Vector2 GetJoyStickAxis(PointerEventData eventData)
    {
        var knob = selfTransform!;
        if (UIConversions.ScreenPointToWorldPointInRectangle(knob, eventData.Position, out var world))
            knob.Position = world;
        var offset = knob.AnchoredPosition - originPosition;
        float s = offset.LengthSquared();
        if (s < JoyZeroTouchAxis)
        {
            knob.AnchoredPosition = Vector2.Zero;
            return Vector2.Zero;
        }
        if (s < JoyStickRadiusSqr)
            return offset;
        float len = offset.Length();
        var rim = (len > 1e-5f ? offset / len : Vector2.Zero) * JoyStickRadius;
        knob.AnchoredPosition = rim;
        return rim;
    }

    public void OnPointerDown(PointerEventData eventData) => isTouched = true;

    public void OnPointerUp(PointerEventData eventData)
    {
        isTouched = false;
        if (selfTransform is not null)
            selfTransform.AnchoredPosition = originPosition;
        touchedAxis = Vector2.Zero;
    }
}
