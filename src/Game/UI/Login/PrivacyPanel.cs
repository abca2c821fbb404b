using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Data;

namespace CheckpointRush.Game.UI.Login;

/// <summary>
/// The privacy consent before the first entry into the game. Agreeing records it and closes the
/// panel at once (no hide animation), which runs the opener's close action. The two document
/// buttons only animate: the desktop build has no documents to open.
/// </summary>
public sealed class PrivacyPanel : UIPanelBase
{
    public const string UIName = "PrivacyPanel";

    public Button? btnPrivacyYes;
    public Button? btnPrivacy;
    public Button? btnTerms;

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
        if (btnPrivacyYes is not null)
            RegBtnClick(btnPrivacyYes, t =>
            {
                PlayButtonAudio();
                ClickScaleAni(t, Agree);
            });
        Silent(btnPrivacy);
        Silent(btnTerms);
    }

    public override void RegisterEvent()
    {
    }

    public override void RemoveEvent()
    {
    }

    public override void Show(object? obj = null) => ShowPanel();

    public override void OnHide()
    {
    }

    public override void OnPhoneClickBack()
    {
    }

    private void Agree()
    {
        UserModel.Instance.UpdateAgreePrivacy();
        Close();
    }

    private void Silent(Button? button)
    {
        if (button is not null)
            RegBtnClick(button, t => ClickScaleAni(t, null));
    }
}
