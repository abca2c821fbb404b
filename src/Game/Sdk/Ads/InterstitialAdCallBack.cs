namespace CheckpointRush.Game.Sdk.Ads;

/// <summary>What became of an interstitial request.</summary>
public enum InterstitialAdCallBack
{
    NotInit = 0,
    RemoveAds = 1,
    OnNotLoaded = 2,
    OnAdClosed = 3,
    FailedToShow = 4,
}
