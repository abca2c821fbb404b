using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Timing;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Frame.Boot;

namespace CheckpointRush.Game.UI.Pause;

/// <summary>
/// Freezes the race (time scale 0) while it shows; continue or close resumes it, home goes to
/// the main scene. Its animations and its buttons' press animations run on real time.
/// </summary>
public sealed class PausePanel : UIPanelBase
{
    public const string UIName = "PausePanel";

    public Button? btnContinue;
    public Button? btnClose;
    public Button? btnMain;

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
        Standard(btnContinue, HidePanel);
        Standard(btnClose, HidePanel);
        Standard(btnMain, BackToMain);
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
        Time.TimeScale = 0f;
        Log.Info("Race paused");
        // The show delay waits on scaled time, which has just stopped: an opener that did not
        // freeze the game first would leave the buttons dead. Answer at once, as a panel
        // opened on a paused game does.
        m_Showing = false;
    }

    public override void OnHide()
    {
        Time.TimeScale = 1f;
        Log.Info("Race resumed");
    }

    public override void OnPhoneClickBack()
    {
    }

    /// <summary>The keys that paused the race let it go again.</summary>
    protected override void Update()
    {
        if (PauseKeyDown && IsCurrentPanel)
            PressButton(btnContinue);
    }

    /// <summary>Every panel goes; the time scale stays 0 until the main scene's controller starts it again.</summary>
    private void BackToMain()
    {
        UIMgr.CloseAllUIPanel();
        SceneManager.LoadScene(MainCtrl.SceneName);
    }

    private void Standard(Button? button, Action action)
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
