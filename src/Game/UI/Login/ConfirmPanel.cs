using CheckpointRush.Engine.UI;

namespace CheckpointRush.Game.UI.Login;

/// <summary>A general dialog: close and continue both hide it, and the opener's close action runs as it closes.</summary>
public sealed class ConfirmPanel : UIPanelBase
{
    public const string UIName = "ConfirmPanel";

    public Button? btnClose;
    public Button? btnContinue;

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
        Standard(btnClose);
        Standard(btnContinue);
    }

    public override void RegisterEvent()
    {
    }

    public override void RemoveEvent()
    {
    }

    /// <summary><paramref name="obj"/> is a <see cref="ConfirmPanelArg"/>; without one the dialog only closes.</summary>
    public override void Show(object? obj = null)
    {
        ShowPanel();
        SetOnCloseAction((obj as ConfirmPanelArg)?.m_CloseAction);
    }

    public override void OnHide()
    {
    }

    public override void OnPhoneClickBack()
    {
    }

    private void Standard(Button? button)
    {
        if (button is not null)
            RegBtnClick(button, t =>
            {
                PlayButtonAudio();
                ClickScaleAni(t, HidePanel);
            });
    }
}
