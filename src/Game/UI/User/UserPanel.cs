using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Data;

namespace CheckpointRush.Game.UI.User;

/// <summary>
/// A name field with confirm and close, both silent. Confirm keeps the name typed so far
/// (cleaned by <see cref="PlayerNameRule"/>) in the player model; a blank one changes nothing.
/// </summary>
public sealed class UserPanel : UIPanelBase
{
    public const string UIName = "UserPanel";

    public Button? btnConfirm;
    public Button? btnClose;
    public InputField? inputName;

    /// <summary>The text last entered in the field.</summary>
    public string m_TempName = "";

    public override string UIPanelName => UIName;

    protected override void OnAwake()
    {
        if (inputName is not null)
            inputName.ValueChanged += OnInputNameChange;
    }

    protected override void OnStart()
    {
    }

    protected override void OnBeforOnDestroy()
    {
        if (inputName is not null)
            inputName.ValueChanged -= OnInputNameChange;
    }

    protected override void RegisterBtnClick()
    {
        Silent(btnConfirm, Confirm);
        Silent(btnClose, HidePanel);
    }

    public override void RegisterEvent()
    {
    }

    public override void RemoveEvent()
    {
    }

    public override void Show(object? obj = null)
    {
    }

    public void OnInputNameChange(string text) => m_TempName = text;

    public override void OnHide()
    {
    }

    public override void OnPhoneClickBack()
    {
    }

    private void Confirm()
    {
        if (PlayerNameRule.Clean(m_TempName) is { } name)
            PlayerModel.Instance.ChangePlayerName(name);
        HidePanel();
    }

    private void Silent(Button? button, Action action)
    {
        if (button is null)
            return;
        RegBtnClick(button, t => ClickScaleAni(t, action));
    }
}
