/*
 * Runs the one rewarded slot and the pause around a request. ShowRewardedAd does not show the
 * advert itself: it stops game time, stores the callback, puts up the overlay and raises
 * m_ShowReawrdAD, and StepRewardedWait then watches m_RewardedAdLoad and shows the advert once it
 * is loaded. The handlers queue results for Update to pass to the callback. After a close or a
 * failure the advert object is discarded, so the next load makes a new one.
 */
using System.Globalization;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Timing;
using CheckpointRush.Game.Sdk.Ads.Service;
using CheckpointRush.Game.Sdk.Screens;

namespace CheckpointRush.Game.Sdk.Ads;

public sealed partial class AdMgr
{
    /// <summary>Requests a rewarded advert unless one is loading or loaded; a new object takes the next unit.</summary>
    public void LoadRewardedAd()
    {
        if (_removeAds || m_RewardedAdLoad is AdLoadState.Loading or AdLoadState.Loaded)
            return;
        m_RewardedAdLoad = AdLoadState.Loading;
        LogTag.Log(RewardedAdEvent.RewardedAd_Load);
        if (_rewardedAd is { } existing)
        {
            existing.Load();
            return;
        }
        // The index moves on for each new object and wraps: with five units, 3 is followed by 4
        // and then 0.
        var ad = Service.CreateRewarded(ChooseUnit(RewardedAdList, ref m_CurRewardAdID));
        ad.Loaded += OnRewardedLoaded;
        ad.Opening += OnRewardedOpening;
        ad.FailedToShow += OnRewardedFailedToShow;
        ad.Closed += OnRewardedClosed;
        ad.EarnedReward += OnRewardedEarned;
        ad.Paid += OnRewardedPaid;
        ad.Impression += OnRewardedImpression;
        ad.FailedToLoad += OnRewardedFailedToLoad;
        // Stored before Load, because a failure during that call runs DiscardRewarded; storing
        // afterwards would put the destroyed object back in the slot.
        _rewardedAd = ad;
        ad.Load();
    }

    /// <summary>
    /// Shows a rewarded advert. Game time stops while the request waits for its advert (up to
    /// <see cref="m_RewardAdTimeOut"/> seconds of real time) and starts again before it shows.
    /// </summary>
    public void ShowRewardedAd(ADRewardedCallBack? callBack)
    {
        float scale = Time.TimeScale;
        LogTag.Log("Time.timeScale: " + scale.ToString(CultureInfo.InvariantCulture));
        // A second request while one waits would save the 0 it set and leave the game stopped.
        if (!m_ShowReawrdAD)
            m_TimeScale_BeforeAD = scale;
        Time.TimeScale = 0;

        if (_removeAds)
        {
            // The scale is restored before the callback, so game code runs at its own speed. An
            // ad-free user gets the same OnAdClosed result as after a watched advert, with the
            // reward granted.
            Time.TimeScale = m_TimeScale_BeforeAD;
            callBack?.Invoke(RewardAdCallBack.OnAdClosed, true);
            return;
        }
        LogTag.Log(RewardedAdEvent.RewardedAd_Show);
        if (!m_Init)
        {
            Time.TimeScale = m_TimeScale_BeforeAD;
            m_ADRewardedCallBack = callBack;
            callBack?.Invoke(RewardAdCallBack.NotInit, false);
            InitService();
            return;
        }
        m_ADRewardedCallBack = callBack;
        m_RewardAdTimer = 0;
        m_ShowReawrdAD = true;
        ShowLoadingOverlay();
        LogTag.Log("CanCallPhoneBack false");
        // With no object the load starts here; a slot left at NoLoad would make StepRewardedWait
        // end the request at once.
        if (_rewardedAd is null)
            LoadRewardedAd();
    }

    private void ShowLoadingOverlay()
    {
        // Removes the overlay of a request that is still waiting, so a second request does not
        // leave two.
        HideLoadingOverlay();
        AdLoading = GameObject.Instantiate(SdkScreens.SdkLoading);
        var t = AdLoading.Transform;
        t.LocalPosition = System.Numerics.Vector3.Zero;
        t.LocalScale = System.Numerics.Vector3.One;
        t.LocalRotation = System.Numerics.Quaternion.Identity;
    }

    private void HideLoadingOverlay()
    {
        if (AdLoading is not null)
            GameObject.Destroy(AdLoading);
        AdLoading = null;
    }

    // ---- notifications (any thread) ----

    private void OnRewardedLoaded()
    {
        m_RewardedAdLoad = AdLoadState.Loaded;
        LogTag.Log(RewardedAdEvent.RewardedAd_Loaded);
    }

    private void OnRewardedFailedToLoad(AdError error)
    {
        StartRewardedTimer(0);
        LogTag.Log(RewardedAdEvent.RewardedAd_FailedToLoad + error.Message);
        m_RewardedAdLoad = AdLoadState.NoLoad;
        DiscardRewarded();
        if (Interlocked.Increment(ref m_RewardedLoadFialTimes) >= 2)
            m_CurRewardAdCd = m_RewardLoadAdCd;
        QueueRewarded(new RewardArg(RewardAdCallBack.OnAdFailToLoad, false));
    }

    private void OnRewardedEarned(AdReward reward)
    {
        LogTag.Log(RewardedAdEvent.RewardedAd_UserEarnedReward);
        // Only noted here: the reward is handed over with the close result, so this has to come
        // before Closed.
        m_GetReward = true;
    }

    private void OnRewardedClosed()
    {
        m_RewardedAdLoad = AdLoadState.NoLoad;
        _lastClosedRewardedAdTime = GameTime;
        DiscardRewarded();
        LogTag.Log(RewardedAdEvent.RewardedAd_Closed);
        QueueRewarded(new RewardArg(RewardAdCallBack.OnAdClosed, m_GetReward));
        m_GetReward = false;
        // With a cool-down of 30 the timer starts at 29 and is due after about one more second.
        // m_LoadReward asks for a load sooner, and the timer's call then returns if the slot is
        // loading or loaded.
        StartRewardedTimer(m_CurRewardAdCd - 1);
        m_LoadReward = true;
    }

    private void OnRewardedFailedToShow(AdError error)
    {
        LogTag.Log(RewardedAdEvent.RewardedAd_FailedToShow + "_" + error.Message);
        m_RewardedAdLoad = AdLoadState.NoLoad;
        DiscardRewarded();
        QueueRewarded(new RewardArg(RewardAdCallBack.OnAdFailedToShow, false));
    }

    private void OnRewardedOpening() => LogTag.Log(RewardedAdEvent.RewardedAd_Opening);

    private void OnRewardedPaid(AdValue value) => LogTag.Log(RewardedAdEvent.RewardedAd_PaidEvent);

    private void OnRewardedImpression() => LogTag.Log(RewardedAdEvent.RewardedAd_DidRecordImpression);

    private void QueueRewarded(RewardArg result)
    {
        lock (m_ADRewardedCallBack_Queue)
            m_ADRewardedCallBack_Queue.Enqueue(result);
    }

    private void StartRewardedTimer(float from)
    {
        m_RewardLoadTimer = from;
        m_StartUpRewardLoadByCD = true;
    }

    private void DiscardRewarded()
    {
        var ad = _rewardedAd;
        // Cleared before Destroy, so code that runs during that call finds no object in the slot.
        _rewardedAd = null;
        ad?.Destroy();
    }
}
