using CheckpointRush.Game.Sdk.Ads.Service;

namespace CheckpointRush.Game.Sdk.Ads.Local;

/// <summary>The local interstitial: a card the player can close once its short countdown has run.</summary>
public sealed class LocalInterstitialAd : LocalFullScreenAd, IInterstitialAd
{
    internal LocalInterstitialAd(LocalAdService service, string adUnitId)
        : base(service, AdFormat.Interstitial, adUnitId)
    {
    }
}
