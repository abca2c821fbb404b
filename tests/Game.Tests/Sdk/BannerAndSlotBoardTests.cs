/*
 * Tests the banner's path from load to screen and the ad inspector's list of slots. Complete ends
 * a pending load with the chosen result, the following frames carry it to the manager and the
 * presenter, and SDKMgr calls then show or close the banner. Loading and showing are separate
 * steps, so a loaded banner is not on screen until it is asked for.
 */
using CheckpointRush.Game.Sdk;
using CheckpointRush.Game.Sdk.Ads.Local;

namespace CheckpointRush.Game.Tests.Sdk;

public sealed class BannerAndSlotBoardTests
{
    [Fact]
    public void A_loaded_banner_stays_hidden_until_asked_for_and_hides_again_when_closed()
    {
        using var ads = new AdHarness().Start();
        ads.Complete(AdFormat.Banner, filled: true);
        ads.RunFor(1);

        Assert.Equal(["BannerLoaded"], ads.Log); // raised on the main thread, by the frame step
        Assert.True(SDKMgr.BannerAdLoaded);
        Assert.Null(ads.Service.BannerOnScreen);
        Assert.Null(ads.Presenter.Banner);

        SDKMgr.ShowBannerAd();
        ads.Step();
        var banner = Assert.IsType<LocalBannerView>(ads.Presenter.Banner);
        Assert.Equal(Game.Sdk.Ads.Service.BannerAnchor.Bottom, banner.Anchor);
        // The presenter and the service each keep a reference to the visible banner, and both must
        // name the same object.
        Assert.Same(banner, ads.Service.BannerOnScreen);

        SDKMgr.CloseBannerAd();
        ads.Step();
        Assert.Null(ads.Presenter.Banner);
    }

    [Fact]
    public void A_banner_that_fails_to_load_is_never_shown()
    {
        using var ads = new AdHarness().Start();
        ads.Complete(AdFormat.Banner, filled: false);
        // The request comes after the load has failed but before a frame has run, so it must not
        // linger and put up an empty banner later.
        SDKMgr.ShowBannerAd();
        ads.RunFor(1);
        Assert.False(SDKMgr.BannerAdLoaded);
        Assert.Null(ads.Presenter.Banner);
        Assert.Empty(ads.Log);
    }

    [Fact]
    public void The_inspector_lists_every_slot_with_its_state_as_it_changes()
    {
        using var ads = new AdHarness().Start();
        using var log = new LogCapture();
        SDKMgr.ShowTestAdInspector();
        ads.Step();
        // The same inspector object is read again after the loads end, so its lines have to follow
        // the slots and not stay as they were on opening.
        var inspector = ads.Presenter.Inspector;
        Assert.NotNull(inspector);
        Assert.Contains("Interstitial local-test/interstitial: Loading", inspector.Lines);
        Assert.Contains("Rewarded local-test/rewarded: Loading", inspector.Lines);
        Assert.Contains("Banner local-test/banner: Loading", inspector.Lines);

        ads.Complete(AdFormat.Banner, filled: true);
        ads.Complete(AdFormat.Interstitial, filled: false);
        ads.RunFor(0.5);
        Assert.Contains("Banner local-test/banner: Loaded, hidden", inspector.Lines);
        Assert.Contains(inspector.Lines, l => l.StartsWith("Interstitial local-test/interstitial: Failed (No fill", StringComparison.Ordinal));

        inspector.Close();
        ads.Step();
        Assert.Null(ads.Presenter.Inspector);
        // Closing the inspector in the ordinary way must not be reported as an error.
        Assert.DoesNotContain(log.Lines, l => l.Contains("Ad inspector error", StringComparison.Ordinal));
    }
}
