using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Net;
using CheckpointRush.Game.Race;
using CheckpointRush.Game.UI.Common;

namespace CheckpointRush.Game.UI.Main;

/// <summary>
/// The main menu: the best score and the rank it reaches (counted up once after a new best),
/// the level the next race plays, Start, Endless (the day's free run, then the endless gate
/// unless the daily pass is held), settings, share, and six buttons that only answer the tap.
/// </summary>
public sealed partial class MainPanel : UIPanelBase
{
    public const string UIName = "MainPanel";
    public const string EndlessPanelName = "EndlessPanel";
    public const string SettingPanelName = "SettingPanel";
    public const string SharePanelName = "SharePanel";

    /// <summary>Report id of a tap on Endless.</summary>
    public const int EndlessPoint = 2;

    // "Level {0}" and "Reach {0} checkpoints to win!".
    private const int LevelTextID = 110;
    private const int TargetTextID = 43;

    public Button? btnStart;
    public Button? btnEndless;
    public Button? btnSet;
    public Button? btnShare;
    public Button? btnChallenge;
    public Button? btnZhuanPan;
    public Button? btnRank;
    public Button? btnShop;
    public Button? btnCoins;
    public Button? btnDiamond;

    public Text? txtHighestScore;
    public Text? txtBest;
    public Text? txtLevelProgress1;
    public Text? txtLevelProgress2;

    /// <summary>The localised rank line on <see cref="txtBest"/>.</summary>
    public TextLanguage? m_txtBest;

    /// <summary>The endless button's "Free" badge while today's free run is open; its lock while the gate stands.</summary>
    public GameObject? goEndlessFree;
    public GameObject? goEndlessLock;

    /// <summary>"New record!" while a new best is being counted in.</summary>
    public GameObject? goNewBest;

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
        Standard(btnStart, () => EnterBattle(BattleModel.General));
        if (btnEndless is not null)
        {
            RegBtnClick(btnEndless, t =>
            {
                GameNetWorkHttp.SendEventPointRecord(EndlessPoint);
                PlayButtonAudio();
                ClickScaleAni(t, OnEndless);
            });
        }
        Standard(btnSet, () => OpenUIPanel(SettingPanelName)?.Show());
        Standard(btnShare, () => OpenUIPanel(SharePanelName)?.Show());
        foreach (var feedbackOnly in new[] { btnChallenge, btnZhuanPan, btnRank, btnShop, btnCoins, btnDiamond })
            Standard(feedbackOnly, null);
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
        var player = PlayerModel.Instance;
        if (txtHighestScore is not null)
            txtHighestScore.Value = StrUtil.ToStr(player.LastScore);
        m_txtBest = txtBest?.GetComponent<TextLanguage>();
        int rank = player.GetRank(player.LastScore);
        m_txtBest?.SetText(player.GetRankDescByRank(rank), StrUtil.ToStr(rank));
        ShowLevel();
        ShowEndlessBadge();
        goNewBest?.SetActive(false);

        if (player.LastScore == player.HighestScore)
            return;
        StartCountUp(player.LastScore, player.HighestScore);
        // Once per new best: the next visit shows it at once.
        player.LastScore = player.HighestScore;
        goNewBest?.SetActive(true);
    }

    public override void OnHide()
    {
    }

    public override void OnPhoneClickBack()
    {
    }

    /// <summary>Parks the menu (the canvas survives the load) and loads the current level's race of that mode.</summary>
    public void EnterBattle(BattleModel model)
    {
        Close();
        BattleManager.s_BattleModel = model;
        LevelModel.Instance.SetBattleModel(model);
        SceneManager.LoadScene(LevelModel.Instance.CurrentLevel.SceneName);
    }

    /// <summary>Straight in while today's free run is open or the pass is held; else the endless gate.</summary>
    private void OnEndless()
    {
        var levels = LevelModel.Instance;
        if (!levels.OpenEndlessLevel && !PlayerModel.Instance.DayRemoveAd)
        {
            OpenUIPanel(EndlessPanelName)?.Show();
            return;
        }
        levels.SetBattleModel(BattleModel.Endless);
        levels.UpdateOpenEndlessLevel(false);
        EnterBattle(BattleModel.Endless);
    }

    /// <summary>The numbered level Start plays (as <see cref="LevelModel.SetBattleModel"/> picks it) and its goal.</summary>
    private void ShowLevel()
    {
        var levels = LevelModel.Instance;
        var next = levels.GetLevelByID(levels.m_CurrentLevelID) ?? levels.m_Levels[^1];
        SetLocalised(txtLevelProgress1, LevelTextID, StrUtil.ToStr(next.ID));
        SetLocalised(txtLevelProgress2, TargetTextID, StrUtil.ToStr(next.TargetNum));
    }

    private void ShowEndlessBadge()
    {
        bool free = LevelModel.Instance.OpenEndlessLevel;
        bool pass = PlayerModel.Instance.DayRemoveAd;
        goEndlessFree?.SetActive(free);
        goEndlessLock?.SetActive(!free && !pass);
    }

    private static void SetLocalised(Text? text, int id, string arg)
    {
        if (text?.GetComponent<TextLanguage>() is { } localised)
            localised.SetText(id, arg);
    }

    /// <summary>The standard click: sound, press animation, then the action (none for the feedback-only buttons).</summary>
    private void Standard(Button? button, Action? action)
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
