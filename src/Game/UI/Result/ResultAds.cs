using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Game.Sdk;
using CheckpointRush.Game.Sdk.Ads;

namespace CheckpointRush.Game.UI.Result;

/// <summary>
/// The result panels' advert requests. They go on only when the advert's callback comes, but
/// the SDK facade stays silent while it has no ad manager (before the SDK is started); then the
/// request is answered here at once with <c>NotInit</c>, as the ad manager does before its start.
/// </summary>
internal static class ResultAds
{
    public static void ShowInterstitial(ADInterstitialCallBack callBack)
    {
        if (HasAdManager())
            SDKMgr.ShowInterstitialAd(callBack);
        else
            callBack(InterstitialAdCallBack.NotInit);
    }

    public static void ShowRewarded(ADRewardedCallBack callBack)
    {
        if (HasAdManager())
            SDKMgr.ShowRewardedAd(callBack);
        else
            callBack(RewardAdCallBack.NotInit, false);
    }

    private static bool HasAdManager()
    {
        if (EngineObject.IsAlive(SDKMgr.Facade.m_AdMgr))
            return true;
        Log.Warning("No ad manager (the SDK has not been started): the advert request is answered NotInit");
        return false;
    }
}
