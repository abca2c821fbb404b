/*
 * Holds the advert, banner and inspector last handed over and clears each on its hide call.
 * Countdown and closing run elsewhere, and PrepareBanner falls back to the interface's empty
 * default.
 */
namespace CheckpointRush.Game.Sdk.Ads.Local;

/// <summary>Draws nothing and remembers what is up: for runs without a window, and for tests.</summary>
public sealed class HeadlessAdPresenter : IAdPresenter
{
    public LocalAdShowing? Ad { get; private set; }

    public LocalBannerView? Banner { get; private set; }

    public LocalAdSlotBoard? Inspector { get; private set; }

    /// <summary>
    /// Counts ShowAd calls only; per-frame updates and hiding leave it unchanged.
    /// </summary>
    public int AdsShown { get; private set; }

    public void ShowAd(LocalAdShowing ad)
    {
        Ad = ad;
        AdsShown++;
    }

    public void UpdateAd(LocalAdShowing ad) => Ad = ad;

    public void HideAd() => Ad = null;

    public void ShowBanner(LocalBannerView banner) => Banner = banner;

    public void HideBanner() => Banner = null;

    public void ShowInspector(LocalAdSlotBoard inspector) => Inspector = inspector;

    public void UpdateInspector(LocalAdSlotBoard inspector) => Inspector = inspector;

    public void HideInspector() => Inspector = null;
}
