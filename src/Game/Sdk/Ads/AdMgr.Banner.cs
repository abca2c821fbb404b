using CheckpointRush.Game.Sdk.Ads.Service;

namespace CheckpointRush.Game.Sdk.Ads;

public sealed partial class AdMgr
{
    /// <summary>Makes a fresh bottom banner and loads it; it stays hidden until <see cref="ShowBannerAd"/>.</summary>
    public void LoadBannerAd()
    {
        if (_removeAds)
            return;
        DiscardBanner();
        var banner = Service.CreateBanner(SDKConfig.BannerID, AdSize.Banner, BannerAnchor.Bottom);
        banner.Loaded += OnBannerLoaded;
        banner.FailedToLoad += OnBannerFailedToLoad;
        banner.Opening += OnBannerOpening;
        banner.Closed += OnBannerClosed;
        banner.Paid += OnBannerPaid;
        _bannerView = banner;
        banner.Load();
    }

    public void ShowBannerAd()
    {
        if (_removeAds)
        {
            DiscardBanner();
            return;
        }
        LogTag.Log("ShowBannerAd");
        _bannerView?.Show();
    }

    public void CloseBannerAd()
    {
        if (_removeAds)
        {
            DiscardBanner();
            return;
        }
        _bannerView?.Hide();
    }

    // ---- notifications (any thread) ----

    private void OnBannerLoaded()
    {
        // A service shows a banner as soon as it loads; the game decides when it may be seen.
        _bannerView?.Hide();
        LogTag.Log("BannerOnAdLoaded");
        _bannerLoaded = true;
        _bannerLoadedPending = true;
    }

    private void OnBannerClosed() => _bannerLoaded = false;

    private void OnBannerFailedToLoad(AdError error)
    {
    }

    private void OnBannerOpening()
    {
    }

    private void OnBannerPaid(AdValue value)
    {
    }

    private void DiscardBanner()
    {
        var banner = _bannerView;
        _bannerView = null;
        banner?.Destroy();
    }
}
