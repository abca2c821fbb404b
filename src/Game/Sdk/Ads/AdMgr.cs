using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Web;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Sdk.Ads.Service;

namespace CheckpointRush.Game.Sdk.Ads;

/// <summary>
/// Runs the game's adverts: one banner, one interstitial slot and one rewarded slot, each with
/// its own load state, cool-downs and retries. The service's notifications may come on any
/// thread: they change the slot state here and queue results; <see cref="Update"/> hands the
/// results to the game on the main thread. An ad-free user gets no adverts and every reward.
/// </summary>
public sealed partial class AdMgr : Behaviour
{
    public const string DeviceIdsFile = "Test_DeviceIds.txt";

    /// <summary>Consent flag; only ever cleared.</summary>
    public bool code_gdpr;

    public volatile bool m_Initing;
    public volatile bool m_Init;
    private volatile bool _removeAds;

    /// <summary>A rewarded request is waiting for its advert.</summary>
    public volatile bool m_ShowReawrdAD;

    /// <summary>Nothing sets it: the consent screen is never shown.</summary>
    public bool m_ShowGDPR;

    /// <summary>The player earned the reward of the rewarded advert on screen.</summary>
    public volatile bool m_GetReward;

    public int m_CurIntersAdID = -1;
    public int m_CurRewardAdID = -1;

    /// <summary>Load that kind on the next frame step.</summary>
    public volatile bool m_LoadInters;
    public volatile bool m_LoadReward;

    /// <summary>Not used: the banner always sits at the bottom.</summary>
    public AdPos m_AdPosition = AdPos.Bottom;

    public volatile AdLoadState m_InterstitialAdLoad = AdLoadState.None;
    public volatile AdLoadState m_RewardedAdLoad = AdLoadState.None;

    /// <summary>Load failures so far; never reset.</summary>
    public int m_InterstitialLoadFialTimes;
    public int m_RewardedLoadFialTimes;

    public float m_FirstRewardLoadAdCd;
    public float m_RewardLoadAdCd;
    public volatile float m_CurRewardAdCd;
    public float m_FirstInterstitialLoadAdCd;
    public float m_InterstitialLoadAdCd;
    public volatile float m_CurInterstitialAdCd;

    /// <summary>A reload timer is running.</summary>
    public volatile bool m_StartUpInterLoadByCD;
    public volatile bool m_StartUpRewardLoadByCD;

    /// <summary>Seconds of game time on the reload timers.</summary>
    public volatile float m_InterLoadTimer;
    public volatile float m_RewardLoadTimer;

    /// <summary>Seconds of real time a rewarded request waits for its advert.</summary>
    public float m_RewardAdTimeOut;
    public float m_RewardAdTimer;

    /// <summary>The game's time scale while a rewarded request holds it at 0.</summary>
    public float m_TimeScale_BeforeAD = 1f;

    public readonly List<string> InterstitialAdList = new();
    public readonly List<string> RewardedAdList = new();

    private volatile IInterstitialAd? _interstitialAd;
    private volatile IRewardedAd? _rewardedAd;
    private volatile IBannerView? _bannerView;

    public ADInterstitialCallBack? m_ADInterstitialCallBack;
    public ADRewardedCallBack? m_ADRewardedCallBack;

    public readonly Queue<InterstitialAdCallBack> m_ADInterstitialCallBack_Queue = new();
    public readonly Queue<RewardArg> m_ADRewardedCallBack_Queue = new();

    /// <summary>The consent screen; never shown.</summary>
    public GameObject? SDKCanvas;

    /// <summary>The loading overlay shown while a rewarded request waits.</summary>
    public GameObject? AdLoading;

    public readonly List<string> m_DeviceIds = new();

    private volatile float _lastClosedInterstitialAdTime;
    private volatile float _lastClosedRewardedAdTime;
    private volatile bool _bannerLoaded;
    public volatile bool m_SendFocusEvent;

    // Service events that must reach the game on the main thread (see Update).
    private volatile bool _serviceReady;
    private volatile bool _bannerLoadedPending;

    private IAdService? _service;

    public bool m_RemoveAds => _removeAds;

    public IInterstitialAd? m_InterstitialAd => _interstitialAd;

    public IRewardedAd? m_RewardedAd => _rewardedAd;

    public IBannerView? m_BannerView => _bannerView;

    /// <summary>Game time in seconds of the last interstitial close.</summary>
    public float LastClosedInterstitialAdTime => _lastClosedInterstitialAdTime;

    /// <summary>Game time in seconds of the last rewarded close.</summary>
    public float LastClosedRewardedAdTime => _lastClosedRewardedAdTime;

    public bool BannerLoaded => _bannerLoaded;

    public bool InterstitialAdLoaded => _interstitialAd is { IsLoaded: true };

    public bool RewardedAdLoaded => _rewardedAd is { IsLoaded: true };

    /// <summary>The service the manager runs on (set by <see cref="Init"/>).</summary>
    public IAdService Service => _service ?? throw new InvalidOperationException("The ad manager has not been started.");

    /// <summary>Starts advertising; called once by the facade.</summary>
    public void Init(bool isRemoveAds, int rewardTimeOut, int adfristLoadCd, int adLoadCd, bool testDevice)
    {
        if (_service is not null)
        {
            // A second start would double the unit lists and subscribe twice.
            LogTag.Log("AdMgr already started");
            return;
        }
        _service = SdkServices.Ads;
        InterstitialAdList.AddRange([SDKConfig.InterstitialAdID1, SDKConfig.InterstitialAdID2, SDKConfig.InterstitialAdID3, SDKConfig.InterstitialAdID4, SDKConfig.InterstitialAdID5]);
        RewardedAdList.AddRange([SDKConfig.RewardedAdID1, SDKConfig.RewardedAdID2, SDKConfig.RewardedAdID3, SDKConfig.RewardedAdID4, SDKConfig.RewardedAdID5]);
        code_gdpr = false;

        if (testDevice)
        {
            var text = WebRequest.Get(SDKMgr.GetDataFilePath(DeviceIdsFile)).Wait();
            var ids = text.Succeeded ? ParseDeviceIds(text.Text) : [];
            foreach (var id in ids)
            {
                m_DeviceIds.Add(id);
                LogTag.Log("test device:  " + id);
            }
            if (ids.Count > 0)
                Service.SetRequestConfiguration(new AdRequestConfiguration { TestDeviceIds = m_DeviceIds.ToArray() });
        }

        m_RewardAdTimeOut = rewardTimeOut;
        m_FirstRewardLoadAdCd = m_CurRewardAdCd = adfristLoadCd;
        m_FirstInterstitialLoadAdCd = m_CurInterstitialAdCd = adfristLoadCd;
        m_RewardLoadAdCd = adLoadCd;
        m_InterstitialLoadAdCd = adLoadCd;
        _removeAds = isRemoveAds;
        _lastClosedInterstitialAdTime = -1000;
        _lastClosedRewardedAdTime = -1000;
        InitService();
    }

    /// <summary>The test device ids of the file's text: one a line, trimmed, blank lines skipped.</summary>
    public static List<string> ParseDeviceIds(string? text)
    {
        var ids = new List<string>();
        if (string.IsNullOrEmpty(text))
            return ids;
        foreach (var line in text.Split('\n'))
        {
            var id = line.Trim();
            if (id.Length > 0)
                ids.Add(id);
        }
        return ids;
    }

    private void InitService()
    {
        if (m_Init || m_Initing)
            return;
        m_Initing = true;
        // The service answers on a worker; the frame step finishes the start on the main thread.
        Service.Initialize(_ => _serviceReady = true);
    }

    private void OnServiceReady()
    {
        LogTag.Log("Ad Inited");
        m_Initing = false;
        if (m_Init)
            return;
        m_Init = true;
        SDKEventDispatcher.Instance.Dispatch(SDKEventDispatcher.AdMgrInited, this);
        LoadInterstitialAd();
        LoadRewardedAd();
        LoadBannerAd();
    }

    /// <summary>Picks the unit for a new ad object: a random one first, then the next in the list.</summary>
    private static string ChooseUnit(List<string> units, ref int index)
    {
        index = index == -1 ? Random.Shared.Next(units.Count) : (index + 1) % units.Count;
        var unit = units[index];
        LogTag.Log("使用广告ID: " + unit);
        return unit;
    }

    /// <summary>Makes the user ad-free for the rest of the run: every advert object goes.</summary>
    public void RmoveAds()
    {
        if (_removeAds)
            return;
        _removeAds = true;
        DiscardInterstitial();
        DiscardRewarded();
        m_ADInterstitialCallBack = null;
        m_ADRewardedCallBack = null;
        DiscardBanner();
    }

    public void ShowTestAdInspector() =>
        Service.OpenAdInspector(error =>
        {
            if (error is not null)
                LogTag.Log("Ad inspector error: " + error.Message);
        });

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus)
            m_SendFocusEvent = true;
    }

    private float GameTime => (float)Engine.Timing.Time.Elapsed;

    private static void Dispatch(string key, object? payload = null) => SDKEventDispatcher.Instance.Dispatch(key, payload);
}
