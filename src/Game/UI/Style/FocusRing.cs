using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Mathematics;
using CheckpointRush.Engine.Timing;
using CheckpointRush.Engine.UI;

namespace CheckpointRush.Game.UI.Style;

/// <summary>
/// Draws the key-focus highlight: a gold ring that sits on the focused control as its last
/// child, so it scales with the press animation and fades with its panel. Round controls get a
/// circle, wide ones a ring with the buttons' rounded corners, switches a pill. It breathes
/// gently and pops when the focus moves. Hidden while the player uses the mouse or touch.
/// Lives on the UI canvas root.
/// </summary>
public sealed class FocusRing : Behaviour
{
    public const string SpriteKey = "UI/Widgets/focus_ring.sprite";

    /// <summary>Corner radius of the sprite's 9-slice, in texels.</summary>
    public const float SpriteCorner = 64f;

    /// <summary>Corners of wide controls: the text buttons' face corner plus their shadow room.</summary>
    public float m_WideCorner = 56f;

    /// <summary>Canvas units the ring stands out from the control's rectangle on each side.</summary>
    public float m_Margin = 2f;

    public float m_BreathSeconds = 1.2f;
    public float m_PopScale = 1.1f;
    public float m_PopSeconds = 0.16f;

    private Image? m_Ring;
    private Sprite? m_Sprite;
    private GameObject? m_On;
    private float m_PopLeft;
    private float m_Clock;
    private Color m_Tint = Color.White;

    /// <summary>The control the ring is on, or none while hidden.</summary>
    public GameObject? Target => m_Ring is { IsDestroyed: false } && m_Ring.GameObject.ActiveSelf ? m_On : null;

    public Image? Ring => m_Ring;

    protected override void Awake()
    {
        var loaded = EngineRuntime.Current.Assets.Load<Sprite>(SpriteKey);
        m_Sprite = loaded.Asset;
        if (m_Sprite is null)
            Log.Warning($"FocusRing: no sprite {SpriteKey} ({loaded.Error}); the focus shows as a plain frame");
    }

    protected override void LateUpdate()
    {
        var focus = UISystem.Current?.Focus;
        var target = focus is { HighlightVisible: true } ? focus.Focused : null;
        if (target is null && m_On is null)
            return;
        if (m_Ring is null || m_Ring.IsDestroyed)
        {
            // Made on first use, and again when it went down with the last control it sat on.
            m_Ring = MakeRing();
            m_On = null;
        }
        if (target != m_On || (target is not null && m_Ring.Transform.Parent != target.Transform))
            PlaceOn(target);
        if (target is null)
            return;
        if (m_Ring.Transform.GetSiblingIndex() != target.Transform.ChildCount - 1)
            m_Ring.Transform.SetAsLastSibling();
        Fit((RectTransform)target.Transform);
        Animate();
    }

    protected override void OnDisable()
    {
        if (m_Ring is { IsDestroyed: false })
            PlaceOn(null);
    }

    private void PlaceOn(GameObject? target)
    {
        var ring = m_Ring!;
        m_On = target;
        if (target is null)
        {
            ring.GameObject.SetActive(false);
            ring.Transform.SetParent(Transform, worldPositionStays: false);
            return;
        }
        ring.Transform.SetParent(target.Transform, worldPositionStays: false);
        ring.Transform.LocalPosition = Vector3.Zero;
        ring.Transform.LocalRotation = Quaternion.Identity;
        ring.GameObject.SetActive(true);
        m_PopLeft = m_PopSeconds;
        Log.Info($"Focus ring on {Describe(target)}");
    }

    /// <summary>"PanelName/Control" for the log: where a keys-only run went.</summary>
    private static string Describe(GameObject control)
    {
        for (var t = control.Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<UIPanelBase>() is { } panel)
                return panel.UIPanelName + "/" + control.Name;
        return control.Name;
    }

    /// <summary>Sizes the ring to the control and picks its corners: a disc for round controls, the button corner or a pill otherwise.</summary>
    private void Fit(RectTransform target)
    {
        var size = target.LayoutSize + new Vector2(2 * m_Margin, 2 * m_Margin);
        float small = MathF.Min(size.X, size.Y);
        float aspect = size.Y > 0 ? size.X / size.Y : 1f;
        float corner = aspect is > 0.8f and < 1.25f ? small / 2f : MathF.Min(m_WideCorner, small / 2f);
        var ring = m_Ring!;
        ring.PixelsPerUnitMultiplier = SpriteCorner / MathF.Max(1f, corner);
        var rt = (RectTransform)ring.Transform;
        var delta = new Vector2(2 * m_Margin, 2 * m_Margin);
        if (rt.SizeDelta != delta)
            rt.SizeDelta = delta;
    }

    private void Animate()
    {
        float dt = Time.UnscaledDeltaTime;
        m_Clock = (m_Clock + dt) % m_BreathSeconds;
        float breath = 0.5f + 0.5f * MathF.Cos(m_Clock / m_BreathSeconds * 2f * MathF.PI);
        var ring = m_Ring!;
        ring.Color = m_Tint with { A = m_Tint.A * (0.85f + 0.15f * breath) };
        float scale = 1f;
        if (m_PopLeft > 0f)
        {
            m_PopLeft = MathF.Max(0f, m_PopLeft - dt);
            float t = m_PopLeft / m_PopSeconds;
            scale = 1f + (m_PopScale - 1f) * t * t;
        }
        var s = new Vector3(scale, scale, 1f);
        if (ring.Transform.LocalScale != s)
            ring.Transform.LocalScale = s;
    }

    private Image MakeRing()
    {
        var go = UIObject.Create("FocusRing", Transform);
        var rt = go.RectTransform!;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        var image = go.AddComponent<Image>();
        image.RaycastTarget = false;
        if (m_Sprite is not null)
        {
            image.Sprite = m_Sprite;
            image.Type = ImageType.Sliced;
            image.FillCenter = false;
        }
        else
        {
            m_Tint = UIPalette.Gold with { A = 0.4f };
        }
        image.Color = m_Tint;
        go.SetActive(false);
        return image;
    }
}
