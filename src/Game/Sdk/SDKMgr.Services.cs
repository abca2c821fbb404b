using CheckpointRush.Engine.Logging;
using CheckpointRush.Game.Sdk.Ads;

namespace CheckpointRush.Game.Sdk;

public sealed partial class SDKMgr
{
    // ---- adverts, forwarded to the ad manager ----

    private static AdMgr? Ads => Facade.m_AdMgr is { } ads && IsAlive(ads) ? ads : null;

    public static void ShowBannerAd()
    {
        if (Ads is { } ads)
            ads.ShowBannerAd();
        else
            Log.Warning("ShowBannerAd before InitSDK: there is no ad manager yet.");
    }

    public static void CloseBannerAd()
    {
        if (Ads is { } ads)
            ads.CloseBannerAd();
        else
            Log.Warning("CloseBannerAd before InitSDK: there is no ad manager yet.");
    }

    /// <summary>
    /// Without an ad manager the callback hears <see cref="InterstitialAdCallBack.NotInit"/> at
    /// once: the result screen goes on only when the answer comes.
    /// </summary>
    public static void ShowInterstitialAd(ADInterstitialCallBack? callBack)
    {
        if (Ads is { } ads)
        {
            ads.ShowInterstitialAd_SendEvent(callBack);
            return;
        }
        Log.Warning("ShowInterstitialAd before InitSDK: there is no ad manager yet.");
        callBack?.Invoke(InterstitialAdCallBack.NotInit);
    }

    /// <summary>
    /// Without an ad manager the callback hears <see cref="RewardAdCallBack.NotInit"/> at once:
    /// callers hold the race while they wait for the answer, and must get one.
    /// </summary>
    public static void ShowRewardedAd(ADRewardedCallBack? callBack)
    {
        if (Ads is { } ads)
        {
            ads.ShowRewardedAd(callBack);
            return;
        }
        Log.Warning("ShowRewardedAd before InitSDK: there is no ad manager yet.");
        callBack?.Invoke(RewardAdCallBack.NotInit, false);
    }

    public static void ShowTestAdInspector() => Ads?.ShowTestAdInspector();

    /// <summary>The user is now ad-free.</summary>
    public static void RemoveAds() => Ads?.RmoveAds();

    /// <summary>Game time in seconds of the last interstitial close; −1000 before any.</summary>
    public static float LastClosedInterstitialAdTime => Ads?.LastClosedInterstitialAdTime ?? -1000;

    /// <summary>Game time in seconds of the last rewarded close; −1000 before any.</summary>
    public static float LastClosedRewardedAdTime => Ads?.LastClosedRewardedAdTime ?? -1000;

    public static bool BannerAdLoaded => Ads?.BannerLoaded ?? false;

    public static bool InterstitialAdLoaded => Ads?.InterstitialAdLoaded ?? false;

    // ---- device services ----

    public static void Vibrator(long time) => SdkTools.Vibrator(time);

    /// <summary>Shares <paramref name="desc"/> with this app's store page.</summary>
    public static void ShareOther(string desc) => SdkTools.ShareOther(desc, SDKConfig.PackageName);

    public static void ShowTost(string message) => SdkTools.ShowTost(message);

    /// <summary>Shares <paramref name="message"/> alone.</summary>
    public static void SDKSendMessage(string message) => SdkTools.SendMessage(message);

    public static void OpenChanel(string packageName) => SdkTools.OpenChanel(packageName);

    public static void RateGame() => OpenChanel(SDKConfig.PackageName);

    public static void ShowPrivacy() => SdkTools.OpenAddress(SDKConfig.Url_Privacy);

    public static void ShowTermsOfService() => SdkTools.OpenAddress(SDKConfig.Url_TermsOfService);

    public static void OpenFaceBook() => SdkTools.OpenAddress(SDKConfig.Url_FaceBook);
}
