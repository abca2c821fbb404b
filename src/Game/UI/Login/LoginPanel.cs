using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Timing;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Frame;

namespace CheckpointRush.Game.UI.Login;

/// <summary>
/// The boot's loading screen: the bar eases towards the last progress the boot sent
/// ("UpdateLogin", 0..1) and its marker rides on the fill's end, between the two end markers.
/// </summary>
public sealed class LoginPanel : UIPanelBase
{
    public const string UIName = "LoginPanel";

    /// <summary>How fast the bar closes on its target, per second of real time.</summary>
    public const float EaseRate = 3f;

    public Image? imgLoading;
    public GameObject? goLoading;
    public GameObject? goLeft;
    public GameObject? goRight;

    /// <summary>The progress the bar eases to.</summary>
    public float m_CurProgress;

    public override string UIPanelName => UIName;

    protected override void OnAwake()
    {
    }

    protected override void OnStart()
    {
    }

    protected override void OnBeforOnDestroy()
    {
    }

    protected override void RegisterBtnClick()
    {
    }

    public override void RegisterEvent() => AddUIEventListener(GameConst.UpdateLogin, UpdateLogin);

    public override void RemoveEvent() => RemoveUIListener(GameConst.UpdateLogin, UpdateLogin);

    public override void Show(object? obj = null)
    {
        if (imgLoading is not null)
            imgLoading.FillAmount = 0;
    }

    public override void OnHide()
    {
    }

    public override void OnPhoneClickBack()
    {
    }

    public void UpdateLogin(object? progress)
    {
        if (progress is float p)
            m_CurProgress = p;
    }

    protected override void Update()
    {
        if (imgLoading is null)
            return;
        float t = Math.Clamp(EaseRate * Time.UnscaledDeltaTime, 0f, 1f);
        imgLoading.FillAmount += (m_CurProgress - imgLoading.FillAmount) * t;
        if (goLoading is null || goLeft is null || goRight is null)
            return;
        float fill = Math.Clamp(imgLoading.FillAmount, 0f, 1f);
        goLoading.Transform.Position = System.Numerics.Vector3.Lerp(goLeft.Transform.Position, goRight.Transform.Position, fill);
    }
}
