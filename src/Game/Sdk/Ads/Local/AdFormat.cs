namespace CheckpointRush.Game.Sdk.Ads.Local;

/// <summary>The three kinds of advert the local service serves.</summary>
public enum AdFormat
{
    Interstitial,
    Rewarded,
    Banner,
}
