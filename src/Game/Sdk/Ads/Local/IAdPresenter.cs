namespace CheckpointRush.Game.Sdk.Ads.Local;

/// <summary>
/// Draws what the local ad service puts on screen. Called on the main thread by the service's
/// screen: once when a thing appears, every frame while it is up, once when it goes.
/// </summary>
public interface IAdPresenter
{
    void ShowAd(LocalAdShowing ad);

    void UpdateAd(LocalAdShowing ad);

    void HideAd();

    /// <summary>A banner loaded but not on screen yet: build what showing it takes, so the show itself is cheap.</summary>
    void PrepareBanner(LocalBannerView banner) { }

    void ShowBanner(LocalBannerView banner);

    void HideBanner();

    void ShowInspector(LocalAdSlotBoard inspector);

    /// <summary>The inspector's lines changed.</summary>
    void UpdateInspector(LocalAdSlotBoard inspector);

    void HideInspector();
}
