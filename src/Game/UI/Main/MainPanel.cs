using System.Globalization;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.UI.Settings;

namespace CheckpointRush.Game.UI.Main;

/// <summary>
/// A stand-in main menu, just enough to play from the main scene: the level the next race
/// plays, start it, an endless run, settings. The real menu (best score, rank, share, endless
/// entry rules and the rest) replaces this class and its template.
/// </summary>
public sealed class MainPanel : UIPanelBase
{
    public const string UIName = "MainPanel";

    public Button? btnStart;
    public Button? btnEndless;
    public Button? btnSet;

    /// <summary>"Level {0}" with the numbered level the next race plays.</summary>
    public TextLanguage? txtLevel;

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
        Click(btnStart, () => EnterBattle(BattleModel.General));
        Click(btnEndless, () => EnterBattle(BattleModel.Endless));
        Click(btnSet, () => OpenUIPanel(SettingPanel.UIName)?.Show());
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
        // After an endless run the level model's current level is the endless one; the menu shows the numbered one.
        txtLevel?.SetText(110, LevelModel.Instance.m_CurrentLevelID.ToString(CultureInfo.InvariantCulture));
    }

    public override void OnHide()
    {
    }

    public override void OnPhoneClickBack()
    {
    }

    /// <summary>Parks the menu (the canvas survives the load) and loads the race of that mode.</summary>
    private void EnterBattle(BattleModel model)
    {
        Close();
        LevelModel.Instance.SetBattleModel(model);
        SceneManager.LoadScene(LevelModel.Instance.CurrentLevel.SceneName);
    }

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
