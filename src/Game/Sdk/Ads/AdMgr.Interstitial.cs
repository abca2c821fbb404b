/*
 * Runs the manager's one interstitial slot from load to show to reload. LoadInterstitialAd makes
 * the advert object on first use and attaches the handlers; ShowInterstitialAd_SendEvent shows it
 * and keeps the caller's callback. The handlers may run on any thread, so they set volatile state,
 * queue results and arm a reload timer or flag, and leave the callback to Update. Update, on the
 * main thread, passes the results on and calls LoadInterstitialAd again when a timer or flag is
 * due.
 */
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Sdk.Ads.Service;

namespace CheckpointRush.Game.Sdk.Ads;

public sealed partial class AdMgr
{
    /// <summary>Requests an interstitial unless one is loading or loaded. The object is made once and reused.</summary>
    public void LoadInterstitialAd()
    {
        if (_removeAds || m_InterstitialAdLoad is AdLoadState.Loading or AdLoadState.Loaded)
            return;
        // Set before Load is called, so a notification that arrives during that call is not
        // overwritten with Loading.
        m_InterstitialAdLoad = AdLoadState.Loading;
        LogTag.Log(InterstitialAdEvent.Interstitial_Load);
        var ad = _interstitialAd;
        if (ad is null)
        {
            ad = Service.CreateInterstitial(ChooseUnit(InterstitialAdList, ref m_CurIntersAdID));
            ad.Loaded += OnInterstitialLoaded;
            ad.FailedToLoad += OnInterstitialFailedToLoad;
            ad.Opening += OnInterstitialOpening;
            ad.Closed += OnInterstitialClosed;
            ad.Paid += OnInterstitialPaid;
            ad.Impression += OnInterstitialImpression;
            ad.FailedToShow += OnInterstitialFailedToShow;
            _interstitialAd = ad;
        }
        if (!ad.IsLoaded)
            ad.Load();
    }

    /// <summary>
    /// Shows an interstitial now if one is ready. The callback is always called: at once when
    /// nothing can be shown, otherwise from the frame step once the advert has closed.
    /// </summary>
    public void ShowInterstitialAd_SendEvent(ADInterstitialCallBack? callBack)
    {
        if (_removeAds)
        {
            callBack?.Invoke(InterstitialAdCallBack.RemoveAds);
            return;
        }
        if (!m_Init)
        {
            // The request is not kept: the caller has to ask again once the service is up.
            callBack?.Invoke(InterstitialAdCallBack.NotInit);
            InitService();
            return;
        }
        m_ADInterstitialCallBack = callBack;
        var ad = _interstitialAd;
        if (ad is { IsLoaded: true })
        {
            LogTag.Log(InterstitialAdEvent.Interstitial_Show);
            Dispatch(SDKEventDispatcher.AdShow, true);
            // The slot stays at Loaded while the advert is on screen, so LoadInterstitialAd does
            // nothing until the close or failed-show handler sets NoLoad.
            ad.Show();
        }
        else
        {
            callBack?.Invoke(InterstitialAdCallBack.OnNotLoaded);
        }
    }

    // ---- notifications (any thread) ----

    private void OnInterstitialLoaded()
    {
        m_InterstitialAdLoad = AdLoadState.Loaded;
        LogTag.Log(InterstitialAdEvent.Interstitial_Loaded);
    }

    private void OnInterstitialFailedToLoad(AdError error)
    {
        m_InterstitialAdLoad = AdLoadState.NoLoad;
        if (!_removeAds)
            StartInterstitialTimer(0);
        // The timer is compared with the current cool-down at each step, so a change here also
        // applies to the wait just started. With cool-downs of 5 and 30, the first failure waits 5
        // seconds and each later one 30.
        if (Interlocked.Increment(ref m_InterstitialLoadFialTimes) >= 2)
            m_CurInterstitialAdCd = m_InterstitialLoadAdCd;
        LogTag.Log(InterstitialAdEvent.Interstitial_FailedToLoad + error.Message);
    }

    private void OnInterstitialOpening() => LogTag.Log(InterstitialAdEvent.Interstitial_Opening);

    private void OnInterstitialPaid(AdValue value) => LogTag.Log(InterstitialAdEvent.Interstitial_PaidEvent);

    private void OnInterstitialImpression() => LogTag.Log(InterstitialAdEvent.Interstitial_DidRecordImpression);

    private void OnInterstitialClosed()
    {
        LogTag.Log(InterstitialAdEvent.Interstitial_Closed);
        m_InterstitialAdLoad = AdLoadState.NoLoad;
        _lastClosedInterstitialAdTime = GameTime;
        QueueInterstitial(InterstitialAdCallBack.OnAdClosed);
        if (!_removeAds)
            StartInterstitialTimer(m_CurInterstitialAdCd - 1);
        m_LoadInters = true;
    }

    private void OnInterstitialFailedToShow(AdError error)
    {
        m_InterstitialAdLoad = AdLoadState.NoLoad;
        LogTag.Log(InterstitialAdEvent.Interstitial_FailedToShow + error.Message);
        QueueInterstitial(InterstitialAdCallBack.FailedToShow);
    }

    private void QueueInterstitial(InterstitialAdCallBack result)
    {
        // Queue is not thread-safe; Update takes this same lock to dequeue.
        lock (m_ADInterstitialCallBack_Queue)
            m_ADInterstitialCallBack_Queue.Enqueue(result);
    }

    private void StartInterstitialTimer(float from)
    {
        // Written before the flag, so a step that sees the flag newly raised counts from this
        // value.
        m_InterLoadTimer = from;
        m_StartUpInterLoadByCD = true;
    }

    private void DiscardInterstitial()
    {
        _interstitialAd?.Destroy();
        _interstitialAd = null;
    }
}
