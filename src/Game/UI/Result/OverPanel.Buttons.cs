using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Frame.Boot;
using CheckpointRush.Game.Net;
using CheckpointRush.Game.Sdk;
using CheckpointRush.Game.Sdk.Ads;

namespace CheckpointRush.Game.UI.Result;

/// <summary>
/// The result screen's buttons. Each reports, then (after the press animation) passes the ad
/// gate: the first gated step of a screen, except on level 1, waits for an interstitial.
/// </summary>
public sealed partial class OverPanel
{
    public const string SharePanelName = Share.SharePanel.UIName;

    // Level event types of the result buttons.
    private const int NextPoint = 9;
    private const int MainFromWinPoint = 10;
    private const int RetryPoint = 11;
    private const int MainFromLossPoint = 12;

    // An interstitial asked for by a gated step has not answered yet: other gated steps wait
    // their turn rather than ask for a second one (the ad manager keeps only the last callback).
    private bool m_AdWaiting;

    protected override void RegisterBtnClick()
    {
        Gated(btnNext, NextPoint, LoadLevel);
        Gated(btnTryArgin, RetryPoint, LoadLevel);
        Gated(btnMain1, MainFromLossPoint, LoadMain);
        Gated(btnMain1EndLevel, MainFromLossPoint, LoadMain);
        Gated(btnMain2, MainFromWinPoint, LoadMain);
        Gated(btnShare, null, OpenShare);
        Gated(btnShare1, null, OpenShare);
        if (btnTryArginEndLevel is not null)
        {
            RegBtnClick(btnTryArginEndLevel, _ =>
            {
                PlayButtonAudio();
                GameNetWorkHttp.SendEventLevelPoint(m_CurLevelID, RetryPoint, 1);
                // No press animation: the video is asked for at once.
                SDKMgr.ShowRewardedAd(OnRetryVideo);
            });
        }
    }

    /// <summary>Click sound and report, then the press animation, the ad gate and the step.</summary>
    private void Gated(Button? button, int? levelPoint, Action step)
    {
        if (button is null)
            return;
        RegBtnClick(button, t =>
        {
            PlayButtonAudio();
            if (levelPoint is int type)
                GameNetWorkHttp.SendEventLevelPoint(m_CurLevelID, type, 1);
            ClickScaleAni(t, () => AdGate(step));
        });
    }

    /// <summary>Runs the step at once, or after the one interstitial of this screen whatever its result.</summary>
    private void AdGate(Action step)
    {
        if (m_AdWaiting)
            return;
        if (!CanShowInAd())
        {
            step();
            return;
        }
        m_AdWaiting = true;
        SDKMgr.ShowInterstitialAd(_ =>
        {
            m_AdWaiting = false;
            m_AdShowTime += 1;
            // A screen that is gone by the time the advert closes has nothing left to do.
            if (IsActiveAndEnabled)
                step();
        });
    }

    private void OnRetryVideo(RewardAdCallBack result, bool reward)
    {
        if (result == RewardAdCallBack.OnAdClosed && reward && IsActiveAndEnabled)
            LoadLevel();
    }

    /// <summary>The current level's scene; after a win the level model is already on the next level.</summary>
    private static void LoadLevel()
    {
        UIMgr.CloseAllUIPanel();
        SceneManager.LoadScene(LevelModel.Instance.CurrentLevel.SceneName);
    }

    private static void LoadMain()
    {
        UIMgr.CloseAllUIPanel();
        SceneManager.LoadScene(MainCtrl.SceneName);
    }

    /// <summary>The share panel over this one; the result screen stays below it.</summary>
    private void OpenShare()
    {
        var share = OpenUIPanel(SharePanelName);
        if (share is null)
        {
            Log.Warning("OverPanel: there is no " + SharePanelName + " to open; the result screen stays");
            return;
        }
        share.Show(null);
    }
}
