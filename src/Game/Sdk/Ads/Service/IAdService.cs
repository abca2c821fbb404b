namespace CheckpointRush.Game.Sdk.Ads.Service;

/// <summary>
/// The advertising service the ad manager runs on. Every notification of the service and of
/// its ad objects may arrive on any thread; receivers must not touch game state there.
/// </summary>
public interface IAdService
{
    /// <summary>Starts the service; <paramref name="completed"/> runs once it is ready.</summary>
    void Initialize(Action<AdInitStatus> completed);

    /// <summary>Applies to every request made after it (test devices).</summary>
    void SetRequestConfiguration(AdRequestConfiguration configuration);

    IInterstitialAd CreateInterstitial(string adUnitId);

    IRewardedAd CreateRewarded(string adUnitId);

    IBannerView CreateBanner(string adUnitId, AdSize size, BannerAnchor anchor);

    /// <summary>Opens the service's test inspector; <paramref name="closed"/> gets an error when it could not open.</summary>
    void OpenAdInspector(Action<AdError?> closed);
}
