using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Mathematics;

namespace CheckpointRush.Engine.UI;

/// <summary>
/// A control that raises <see cref="OnClick"/> when pressed and released on it without a drag.
/// Its target graphic (the image on the same object unless set) is tinted by state: normal,
/// pressed while the pointer that went down on it is over it, disabled when not interactable
/// (itself or by a canvas group).
/// </summary>
public class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;
    private bool _pressed;
    private bool _inside;
    private int _state = -1;

    [SerializeField]
    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    public Graphic? TargetGraphic;
    public Color NormalColor = Color.White;
    public Color PressedColor = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Seconds of the tint change, on unscaled time (buttons work while paused).</summary>
    public float FadeDuration = 0.1f;

    public UIEvent OnClick = new();

    /// <summary>Held down and with the pointer over it.</summary>
    public bool IsPressed => _pressed && _inside;

    /// <summary>Whether a press would click: enabled, active, interactable, and allowed by every canvas group above.</summary>
    public bool IsInteractable() => _interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(GameObject);

    protected override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected override void OnEnable()
    {
        _state = -1;
        UpdateTint(instant: true);
    }

    protected override void OnDisable()
    {
        _pressed = false;
        TargetGraphic?.CrossFadeTint(NormalColor, 0);
    }

    protected override void Update() => UpdateTint(instant: false);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable())
            return;
        _pressed = true;
        _inside = true;
        UpdateTint(instant: false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => _inside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => _inside = false;

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pressed = false;
        UpdateTint(instant: false);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
            OnClick.Invoke();
    }

    private void UpdateTint(bool instant)
    {
        bool interactable = IsInteractable();
        int state = !interactable ? 2 : IsPressed ? 1 : 0;
        if (state == _state || TargetGraphic is null)
            return;
        _state = state;
        var color = state switch { 1 => PressedColor, 2 => DisabledColor, _ => NormalColor };
        TargetGraphic.CrossFadeTint(color, instant ? 0 : FadeDuration);
    }
}
