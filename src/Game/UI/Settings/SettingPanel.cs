using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Data;

namespace CheckpointRush.Game.UI.Settings;

/// <summary>
/// Music, sound and vibration switches. Each switch has an "on" pair and an "off" pair of
/// objects (its row's icon and its toggle); the settings model stores and applies the value.
/// Leaves the time scale to its opener.
/// </summary>
public sealed class SettingPanel : UIPanelBase
{
    public const string UIName = "SettingPanel";

    public Button? btnMusic;
    public Button? btnSound;
    public Button? btnShake;
    public Button? btnClose;

    public GameObject? goMusicOn;
    public Image? imgMusicOn;
    public GameObject? goMusicOff;
    public Image? imgMusicOff;

    public GameObject? goSoundOn;
    public Image? imgSoundOn;
    public GameObject? goSoundOff;
    public Image? imgSoundOff;

    public GameObject? goShakeOn;
    public Image? imgShakeOn;
    public GameObject? goShakeOff;
    public Image? imgShakeOff;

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
        Toggle(btnMusic, static set => set.SetMusic(!set.Music));
        Toggle(btnSound, static set => set.SetSound(!set.Sound));
        Toggle(btnShake, static set => set.SetShake(!set.Shake));
        Click(btnClose, HidePanel);
    }

    public override void RegisterEvent()
    {
    }

    public override void RemoveEvent()
    {
    }

    public override void Show(object? obj = null)
    {
        ShowPanel();
        UpdateShow();
    }

    /// <summary>Shows each switch as the settings model holds it.</summary>
    public void UpdateShow()
    {
        var set = SetModel.Instance;
        ShowSwitch(set.Sound, goSoundOn, imgSoundOn, goSoundOff, imgSoundOff);
        ShowSwitch(set.Music, goMusicOn, imgMusicOn, goMusicOff, imgMusicOff);
        ShowSwitch(set.Shake, goShakeOn, imgShakeOn, goShakeOff, imgShakeOff);
    }

    public override void OnHide()
    {
    }

    public override void OnPhoneClickBack()
    {
    }

    private static void ShowSwitch(bool on, GameObject? goOn, Image? imgOn, GameObject? goOff, Image? imgOff)
    {
        goOn?.SetActive(on);
        imgOn?.GameObject.SetActive(on);
        goOff?.SetActive(!on);
        imgOff?.GameObject.SetActive(!on);
    }

    /// <summary>Flips one setting through the model (which stores and applies it), then shows the switches again.</summary>
    private void Toggle(Button? button, Action<SetModel> flip) => Click(button, () =>
    {
        flip(SetModel.Instance);
        UpdateShow();
    });

    /// <summary>The standard click: sound, press animation, then the action.</summary>
    private void Click(Button? button, Action action)
    {
        if (button is null)
            return;
        RegBtnClick(button, t =>
        {
            PlayButtonAudio();
            ClickScaleAni(t, action);
        });
    }
}
