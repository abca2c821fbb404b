namespace CheckpointRush.Game.Sdk.Ads;

/// <summary>Banner results; no operation reports them yet.</summary>
public enum BannerAdCallBack
{
    NotInit = 0,
    RemoveAds = 1,
    OnAdOpening = 2,
    OnAdClosed = 3,
}
