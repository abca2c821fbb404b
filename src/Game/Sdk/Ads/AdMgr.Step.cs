/*
 * Carries the ad manager's work onto the main thread, once a frame. Handlers and service answers
 * leave flags, load states and queued results, and Update turns them into callbacks, events and
 * new loads. RaiseServiceEvents comes first because it can finish the start and set m_Init,
 * without which Update stops before the wait and the timers. While m_ShowReawrdAD is up,
 * StepRewardedWait runs in place of StepReloadTimers, so the reload timers stand still.
 */
using CheckpointRush.Engine.Timing;
using CheckpointRush.Game.Frame;

namespace CheckpointRush.Game.Sdk.Ads;

public sealed partial class AdMgr
{
    /// <summary>
    /// The frame step, the one place where ad results reach the game: one interstitial result
    /// (and nothing else that frame), or else one rewarded result; then the focus event, the
    /// wait of a rewarded request, and the reload timers in game time.
    /// </summary>
    protected override void Update()
    {
        RaiseServiceEvents();

        lock (m_ADInterstitialCallBack_Queue)
        {
            if (m_ADInterstitialCallBack_Queue.TryDequeue(out var result))
            {
                // Runs inside the lock that QueueInterstitial takes, so a notification on another
                // thread waits until the callback returns.
                m_ADInterstitialCallBack?.Invoke(result);
                if (result == InterstitialAdCallBack.OnAdClosed)
                {
                    m_ADInterstitialCallBack = null;
                    m_ADInterstitialCallBack_Queue.Clear();
                    Dispatch(SDKEventDispatcher.AdShow, false);
                    Dispatch("LoadInterstitialAd");
                }
                return;
            }
        }

        lock (m_ADRewardedCallBack_Queue)
        {
            if (m_ADRewardedCallBack_Queue.TryDequeue(out var arg))
            {
                m_ADRewardedCallBack?.Invoke(arg.m_RewardAdCallBack, arg.m_Rewarded);
                if (arg.m_RewardAdCallBack == RewardAdCallBack.OnAdClosed)
                {
                    // EndRewardedWait already set this scale before the advert showed; setting it
                    // again overrides a change made while the advert was up.
                    Time.TimeScale = m_TimeScale_BeforeAD;
                    m_ADRewardedCallBack = null;
                    m_ADRewardedCallBack_Queue.Clear();
                    Dispatch(SDKEventDispatcher.AdShow, false);
                    Dispatch("LoadRewardAd");
                }
            }
        }

        if (m_SendFocusEvent)
        {
            // Lowered before the dispatch, so a focus gained during it is reported on a later
            // step.
            m_SendFocusEvent = false;
            Dispatch(SDKEventDispatcher.ApplicationFocus);
        }

        if (!m_Init)
            return;
        if (m_ShowGDPR)
        {
            SDKCanvas?.SetActive(true);
            m_ShowGDPR = false;
        }
        if (m_ShowReawrdAD)
            StepRewardedWait();
        else
            StepReloadTimers();
    }

    /// <summary>
    /// The service's start-up and a banner load are reported on a worker thread; the game
    /// hears of them here, on the main thread, before the results of this frame.
    /// </summary>
    private void RaiseServiceEvents()
    {
        if (_serviceReady)
        {
            _serviceReady = false;
            OnServiceReady();
        }
        if (_bannerLoadedPending)
        {
            _bannerLoadedPending = false;
            Dispatch(SDKEventDispatcher.BannerLoaded);
        }
    }

    private void StepRewardedWait()
    {
        switch (m_RewardedAdLoad)
        {
            case AdLoadState.Loading:
                // Time.TimeScale is 0 during the wait, so scaled time would not advance towards
                // the limit.
                m_RewardAdTimer += Time.UnscaledDeltaTime;
                if (m_RewardAdTimer > m_RewardAdTimeOut)
                {
                    m_ShowReawrdAD = false;
                    LogTag.Log(RewardedAdEvent.RewardedAd_OutTime);
                    EndRewardedWait();
                    // The callback is taken out before it is called, so it can start a new request
                    // that stores its own, and a late result does not reach this caller. The load
                    // is not cancelled: the slot stays at Loading and can serve a later request.
                    var callBack = m_ADRewardedCallBack;
                    m_ADRewardedCallBack = null;
                    callBack?.Invoke(RewardAdCallBack.OnNoLoadedTimeOut, false);
                }
                break;
            case AdLoadState.NoLoad:
                // The failure itself reaches the game through the queue.
                m_ShowReawrdAD = false;
                EndRewardedWait();
                break;
            case AdLoadState.Loaded:
                m_ShowReawrdAD = false;
                EndRewardedWait();
                if (_rewardedAd is { IsLoaded: true } ad)
                {
                    // Set before Show, so a close or failure during that call is not overwritten
                    // with Showing.
                    m_RewardedAdLoad = AdLoadState.Showing;
                    Dispatch(SDKEventDispatcher.AdShow, true);
                    ad.Show();
                }
                break;
        }
    }

    private void EndRewardedWait()
    {
        Time.TimeScale = m_TimeScale_BeforeAD;
        HideLoadingOverlay();
        LogTag.Log("CanCallPhoneBack true");
    }

    private void StepReloadTimers()
    {
        float dt = Time.DeltaTime;
        if (m_StartUpRewardLoadByCD)
        {
            m_RewardLoadTimer += dt;
            if (m_RewardLoadTimer > m_CurRewardAdCd)
            {
                // The flag goes down before the load, because a load that fails at once starts the
                // timer again from its handler, and that retry must survive.
                m_StartUpRewardLoadByCD = false;
                m_RewardLoadTimer = 0;
                LoadRewardedAd();
            }
        }
        if (m_StartUpInterLoadByCD)
        {
            m_InterLoadTimer += dt;
            if (m_InterLoadTimer > m_CurInterstitialAdCd)
            {
                m_StartUpInterLoadByCD = false;
                m_InterLoadTimer = 0;
                LoadInterstitialAd();
            }
        }
        // The close handler raises this flag as well as the timer, so the next advert is requested
        // without waiting for the timer.
        if (m_LoadInters)
        {
            m_LoadInters = false;
            LoadInterstitialAd();
        }
        if (m_LoadReward)
        {
            m_LoadReward = false;
            LoadRewardedAd();
        }
    }
}
