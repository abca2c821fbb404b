using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Net;
using CheckpointRush.Game.Race;
using CheckpointRush.Game.Sdk;
using CheckpointRush.Game.Sdk.Ads;
using CheckpointRush.Game.UI.Common;

namespace CheckpointRush.Game.UI.Endless;

/// <summary>
/// The endless gate once today's free run is used: one video for one run, or a series of
/// videos that earns the day's pass (endless without videos for the rest of the day), with
/// the series' progress as "watched/required".
/// </summary>
public sealed class EndlessPanel : UIPanelBase
{
    public const string UIName = "EndlessPanel";

    // Ad report ids: the single-run video and the pass video; type 1 the press, 2 the pay-out.
    public const int EnterAdID = 6;
    public const int PassAdID = 7;
    private const int Pressed = 1;
    private const int PaidOut = 2;

    public Button? btnClose;
    public Button? btnAdEnter;
    public Button? btnAdRemoveAd;
    public Text? txtRemove;

    /// <summary>The series' progress as a bar (optional).</summary>
    public Image? imgRemove;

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
        if (btnClose is not null)
        {
            RegBtnClick(btnClose, t =>
            {
                PlayButtonAudio();
                ClickScaleAni(t, HidePanel);
            });
        }
        if (btnAdEnter is not null)
        {
            RegBtnClick(btnAdEnter, t =>
            {
                PlayButtonAudio();
                GameNetWorkHttp.SendEventAdPoint(EnterAdID, Pressed);
                ClickScaleAni(t, () => SDKMgr.ShowRewardedAd(OnEnterVideo));
            });
        }
        if (btnAdRemoveAd is not null)
        {
            // Silent: the video itself is the feedback.
            RegBtnClick(btnAdRemoveAd, t =>
            {
                GameNetWorkHttp.SendEventAdPoint(PassAdID, Pressed);
                ClickScaleAni(t, () => SDKMgr.ShowRewardedAd(OnPassVideo));
            });
        }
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
        UpdateShow(null);
    }

    public void UpdateShow(object? obj)
    {
        var player = PlayerModel.Instance;
        if (txtRemove is not null)
            txtRemove.Value = StrUtil.ToStr(player.DayRemoveAdTime) + "/" + StrUtil.ToStr(player.DayRemoveAdNum);
        if (imgRemove is not null)
            imgRemove.FillAmount = player.DayRemoveAdNum > 0 ? (float)player.DayRemoveAdTime / player.DayRemoveAdNum : 1f;
    }

    public override void OnHide()
    {
    }

    public override void OnPhoneClickBack()
    {
    }

    /// <summary>Every panel goes (the parked menu too), then the endless race loads.</summary>
    public void EnterBattle()
    {
        UIMgr.CloseAllUIPanel();
        var levels = LevelModel.Instance;
        levels.SetBattleModel(BattleModel.Endless);
        levels.UpdateOpenEndlessLevel(false);
        BattleManager.s_BattleModel = BattleModel.Endless;
        SceneManager.LoadScene(levels.CurrentLevel.SceneName);
    }

    private static bool Paid(RewardAdCallBack result, bool reward) => result == RewardAdCallBack.OnAdClosed && reward;

    private void OnEnterVideo(RewardAdCallBack result, bool reward)
    {
        // A gate that is gone by the time the video closes has nothing left to open.
        if (!Paid(result, reward) || !IsActiveAndEnabled)
            return;
        GameNetWorkHttp.SendEventAdPoint(EnterAdID, PaidOut);
        EnterBattle();
    }

    private void OnPassVideo(RewardAdCallBack result, bool reward)
    {
        if (!Paid(result, reward) || !IsActiveAndEnabled)
            return;
        GameNetWorkHttp.SendEventAdPoint(PassAdID, PaidOut);
        var player = PlayerModel.Instance;
        player.GetDayRemoveAdTime();
        UpdateShow(null);
        if (player.DayRemoveAd)
            EnterBattle();
    }
}
