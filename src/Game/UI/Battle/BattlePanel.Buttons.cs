using System.Globalization;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Net;
using CheckpointRush.Game.Race;
using CheckpointRush.Game.Sdk;
using CheckpointRush.Game.Sdk.Ads;

namespace CheckpointRush.Game.UI.Battle;

/// <summary>Pause, settings, and the two rewarded videos: extra time and a speed boost.</summary>
public sealed partial class BattlePanel
{
    /// <summary>Ids of the videos in the ad reports, and the level events of their buttons.</summary>
    public const int AdTimeID = 5;
    public const int AdSpeedID = 4;
    public const int AdTimeLevelEvent = 6;
    public const int AdSpeedLevelEvent = 5;

    /// <summary>Types of the ad reports: the button was pressed, the video paid out.</summary>
    public const int AdPressed = 1;
    public const int AdPaid = 2;

    // Set from the request until its first answer: a later answer of the ad manager to a stored
    // callback (a reload failing, say) must not start the race at some other moment.
    private bool m_WaitingVideo;

    /// <summary>A video is asked for and has not answered yet.</summary>
    public bool IsWaitingVideo => m_WaitingVideo;

    protected override void RegisterBtnClick()
    {
        if (btnPause is not null)
            RegBtnClick(btnPause, OnPauseClick);
        if (btnSet is not null)
            RegBtnClick(btnSet, OnSetClick);
        if (btnAdTime is not null)
            RegBtnClick(btnAdTime, OnAdTimeClick);
        if (btnAdSpeed is not null)
            RegBtnClick(btnAdSpeed, OnAdSpeedClick);
    }

    private void OnPauseClick(Transform button)
    {
        PlayButtonAudio();
        ClickScaleAni(button, () => OpenOverPausedRace(PausePanelName));
    }

    private void OnSetClick(Transform button)
    {
        PlayButtonAudio();
        ClickScaleAni(button, () => OpenOverPausedRace(SettingPanelName));
    }

    private void OnAdTimeClick(Transform button)
    {
        PlayButtonAudio();
        if (!CanOfferVideo)
            return;
        GameNetWorkHttp.SendEventAdPoint(AdTimeID, AdPressed);
        GameNetWorkHttp.SendEventLevelPoint(LevelID, AdTimeLevelEvent, 1);
        ClickScaleAni(button, () => WatchVideo(OnAddTimeVideo));
    }

    private void OnAdSpeedClick(Transform button)
    {
        if (!CanOfferVideo)
            return;
        PlayButtonAudio();
        GameNetWorkHttp.SendEventAdPoint(AdSpeedID, AdPressed);
        GameNetWorkHttp.SendEventLevelPoint(LevelID, AdSpeedLevelEvent, 1);
        ClickScaleAni(button, () => WatchVideo(OnAddSpeedVideo));
    }

    /// <summary>
    /// Videos are offered while the race runs: not in the countdown, and not between legs,
    /// after the clock ran out or while another video is on, where the answer's restart of the
    /// race would run the clock with no leg to drive.
    /// </summary>
    private bool CanOfferVideo => m_Start && BattleManager.s_Start && !m_WaitingVideo;

    /// <summary>Holds the race for the video; its answer lets it go again.</summary>
    private void WatchVideo(ADRewardedCallBack answer)
    {
        // The leg may have ended during the press animation.
        if (!CanOfferVideo)
            return;
        BattleManager.s_Start = false;
        m_WaitingVideo = true;
        SDKMgr.ShowRewardedAd(answer);
    }

    /// <summary>True once per request, for its first answer.</summary>
    private bool TakeAnswer()
    {
        if (!m_WaitingVideo || !IsAlive(this))
            return false;
        m_WaitingVideo = false;
        BattleManager.s_Start = true;
        return true;
    }

    private static bool PaidOut(RewardAdCallBack result, bool reward) => result == RewardAdCallBack.OnAdClosed && reward;

    private void OnAddTimeVideo(RewardAdCallBack result, bool reward)
    {
        if (!TakeAnswer() || !PaidOut(result, reward))
            return;
        GameNetWorkHttp.SendEventAdPoint(AdTimeID, AdPaid);
        BattleDispatcher.Instance.Dispatch(GameConst.AddBattleTime);
        SetActive(btnAdTime, false);
        Replay(txtAddTimeAni);
    }

    private void OnAddSpeedVideo(RewardAdCallBack result, bool reward)
    {
        if (!TakeAnswer() || !PaidOut(result, reward))
            return;
        GameNetWorkHttp.SendEventAdPoint(AdSpeedID, AdPaid);
        BattleDispatcher.Instance.Dispatch(GameConst.AddBattleSpeed);
    }

    /// <summary>The extra-time notice and the button's caption read the seconds a video adds ("+5s").</summary>
    private void PrepareAddTimeNotice()
    {
        string seconds = PlayerModel.Instance.AdBattleTime.ToString("0.#", CultureInfo.InvariantCulture);
        foreach (var text in (ReadOnlySpan<Text?>)[txtAddTimeAni, m_AdTimeCaption])
        {
            if (Language(text) is not { } caption)
                continue;
            caption.Dynamic = true;
            caption.SetText(caption.LanguageID, seconds);
        }
    }
}
