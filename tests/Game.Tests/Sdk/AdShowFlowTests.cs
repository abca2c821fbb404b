/*
 * Checks what the game sees when it asks for an advert: the callback's result, the order of the
 * SDK events and the effect on Time.TimeScale. Most tests start AdHarness, complete loads by hand,
 * make a request through SDKMgr and close the advert. What is asserted before the next Step
 * happened inside the call itself, while results raised by the service need a Step to come
 * through. RunFor advances the host's clock, which goes on while game time is stopped.
 */
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Timing;
using CheckpointRush.Game.Sdk;
using CheckpointRush.Game.Sdk.Ads;
using CheckpointRush.Game.Sdk.Ads.Local;
using CheckpointRush.Game.Sdk.Screens;

namespace CheckpointRush.Game.Tests.Sdk;

/// <summary>Showing adverts: what the game is told, in which order, and what happens to game time.</summary>
public sealed class AdShowFlowTests
{
    [Fact]
    public void Interstitial_close_reaches_the_callback_then_AdShow_false_then_the_reload_event()
    {
        using var ads = new AdHarness().Start();
        ads.Complete(AdFormat.Interstitial, filled: true);
        var results = new List<InterstitialAdCallBack>();

        SDKMgr.ShowInterstitialAd(ads.RecordInterstitial(results));
        // Checked before any frame has run, so the event is raised within the show call.
        Assert.Equal(["AdShow True"], ads.Log);
        ads.Step();
        Assert.Equal(AdFormat.Interstitial, ads.Presenter.Ad?.Format);

        ads.RunFor(1.9);
        Assert.False(ads.CloseAd()); // the card cannot be closed before its 2 s
        // Brings the total to 2.1 s, just past the wait.
        ads.RunFor(0.2);
        Assert.True(ads.CloseAd());
        // The presenter lets go of the advert as soon as it closes, but the game hears of it only
        // with the Step below.
        Assert.Null(ads.Presenter.Ad);
        ads.Step();

        Assert.Equal(["AdShow True", "interstitial OnAdClosed", "AdShow False", "LoadInterstitialAd"], ads.Log);
        Assert.Equal(Time.Elapsed, ads.Ads.LastClosedInterstitialAdTime, 0.05);
    }

    [Fact]
    public void Rewarded_close_reaches_the_callback_then_AdShow_false_then_the_reload_event()
    {
        using var ads = new AdHarness().Start();
        var results = ads.ShowLoadedRewarded();
        Assert.Equal(["AdShow True"], ads.Log);

        ads.RunFor(5.1);
        Assert.True(ads.CloseAd());
        ads.Step();

        // The callback comes before AdShow False, so game code that reacts to that event already
        // has the advert's result.
        Assert.Equal(["AdShow True", "rewarded OnAdClosed True", "AdShow False", "LoadRewardAd"], ads.Log);
        // The reward arrives as the flag of the single closing result and not as a callback of its
        // own.
        Assert.Single(results);
    }

    [Theory]
    [InlineData(5.1, true)]   // watched to the end of the countdown
    [InlineData(4.8, false)]  // closed just before it
    [InlineData(0.1, false)]  // closed at once
    public void A_rewarded_advert_pays_only_when_closed_after_its_countdown(double watched, bool rewarded)
    {
        using var ads = new AdHarness().Start();
        var results = ads.ShowLoadedRewarded();
        ads.RunFor(watched);
        // Unlike an interstitial, a rewarded advert closes at any moment; closing early only costs
        // the reward.
        Assert.True(ads.CloseAd());
        ads.Step();
        Assert.Equal([(RewardAdCallBack.OnAdClosed, rewarded)], results);
    }

    [Fact]
    public void An_ad_free_user_is_granted_the_reward_at_once_and_game_time_is_untouched()
    {
        using var ads = new AdHarness().Start(removeAds: true);
        // A value other than 1 would reveal code that stops time and then sets it back to a fixed
        // 1.
        Time.TimeScale = 0.75f;
        var results = new List<(RewardAdCallBack, bool)>();

        SDKMgr.ShowRewardedAd(ads.RecordRewarded(results));

        Assert.Equal([(RewardAdCallBack.OnAdClosed, true)], results);
        Assert.Equal(0.75f, Time.TimeScale);
        Assert.Empty(ads.Service.Ads); // nothing was ever made
        ads.Step();
        Assert.Null(GameObject.FindObjectOfType<SdkLoadingScreen>());
        // Checked again after a frame, to show that the request is not answered a second time.
        Assert.Single(results);
    }

    [Fact]
    public void A_rewarded_request_while_loading_stops_game_time_under_the_overlay_and_shows_the_advert_once_loaded()
    {
        using var ads = new AdHarness().Start();
        var results = new List<(RewardAdCallBack, bool)>();
        SDKMgr.ShowRewardedAd(ads.RecordRewarded(results));
        // Stays within the 5 s time-out, so the request is still waiting when the load completes.
        ads.RunFor(2);

        Assert.Equal(0, Time.TimeScale);
        var overlay = GameObject.FindObjectOfType<SdkLoadingScreen>();
        Assert.NotNull(overlay);
        Assert.True(overlay.SpinnerAngle > 0); // it turns in real time while game time stands still
        Assert.Null(ads.Service.Showing);

        ads.Complete(AdFormat.Rewarded, filled: true);
        // This one frame takes up the finished load, restores the time scale and shows the advert;
        // the overlay is checked only after a further frame.
        ads.Step();

        Assert.Equal(1, Time.TimeScale);
        Assert.NotNull(ads.Service.Showing);
        Assert.Equal(["AdShow True"], ads.Log);
        ads.Step();
        Assert.Null(GameObject.FindObjectOfType<SdkLoadingScreen>());
        // Showing the advert is no answer yet; the callback waits for it to be closed.
        Assert.Empty(results);
    }

    [Fact]
    public void A_rewarded_request_that_never_loads_times_out_after_five_seconds_of_real_time()
    {
        using var ads = new AdHarness().Start();
        // The odd scale serves two checks: the time-out must not stretch with game time, and 0.5,
        // not 1, must come back afterwards.
        Time.TimeScale = 0.5f;
        var results = new List<(RewardAdCallBack, bool)>();
        SDKMgr.ShowRewardedAd(ads.RecordRewarded(results));

        ads.RunFor(4.9);
        Assert.Empty(results);
        Assert.Equal(0, Time.TimeScale);

        // Moves from 4.9 s to 5.1 s, across the 5 s limit.
        ads.RunFor(0.2);
        Assert.Equal([(RewardAdCallBack.OnNoLoadedTimeOut, false)], results);
        Assert.Equal(0.5f, Time.TimeScale);
        ads.Step();
        Assert.Null(GameObject.FindObjectOfType<SdkLoadingScreen>());

        // The slot is still loading: a late advert is kept for the next request, not shown.
        ads.Complete(AdFormat.Rewarded, filled: true);
        ads.RunFor(1);
        Assert.Null(ads.Service.Showing);
        Assert.True(ads.Ads.RewardedAdLoaded);
        Assert.Single(results);
    }

    [Fact]
    public void A_second_rewarded_request_while_the_first_waits_keeps_the_time_scale_the_first_saved()
    {
        using var ads = new AdHarness().Start();
        var results = new List<(RewardAdCallBack, bool)>();
        SDKMgr.ShowRewardedAd(ads.RecordRewarded(results));
        ads.Step();
        // Time.TimeScale is already 0 here. Saving it again would make the time-out restore 0 and
        // leave the game frozen.
        SDKMgr.ShowRewardedAd(ads.RecordRewarded(results));
        ads.RunFor(5.1);
        // Both callbacks write to the same list, so one entry means that the two requests get one
        // answer between them.
        Assert.Equal([(RewardAdCallBack.OnNoLoadedTimeOut, false)], results);
        Assert.Equal(1, Time.TimeScale);
    }

    [Fact]
    public void An_interstitial_request_with_none_loaded_answers_OnNotLoaded_at_once_and_shows_nothing()
    {
        using var ads = new AdHarness().Start();
        var results = new List<InterstitialAdCallBack>();
        SDKMgr.ShowInterstitialAd(ads.RecordInterstitial(results));
        Assert.Equal([InterstitialAdCallBack.OnNotLoaded], results);
        ads.RunFor(1);
        Assert.Equal(0, ads.Presenter.AdsShown);
        // No AdShow event may appear, since code listening for it would take an advert to be on
        // screen.
        Assert.Equal(["interstitial OnNotLoaded"], ads.Log);
    }

    [Fact]
    public void Requests_before_the_service_has_started_answer_NotInit_at_once()
    {
        // Start is left out because it would run a frame and so complete the start-up this test
        // has to get ahead of.
        using var ads = new AdHarness();
        SDKMgr.InitSDK(false); // the service answers on a worker; no frame has taken it up yet
        var interstitials = new List<InterstitialAdCallBack>();
        var rewards = new List<(RewardAdCallBack, bool)>();
        SDKMgr.ShowInterstitialAd(ads.RecordInterstitial(interstitials));
        SDKMgr.ShowRewardedAd(ads.RecordRewarded(rewards));
        Assert.Equal([InterstitialAdCallBack.NotInit], interstitials);
        Assert.Equal([(RewardAdCallBack.NotInit, false)], rewards);
        // A rewarded request that is refused outright must not begin the wait that stops game
        // time.
        Assert.Equal(1, Time.TimeScale);
        ads.Step();
        Assert.True(ads.Ads.m_Init);
        Assert.Contains("AdMgrInited", ads.Log);
    }

    [Fact]
    public void The_rewarded_unit_moves_on_after_each_close_while_the_interstitial_keeps_its_first()
    {
        using var ads = new AdHarness("""{ "IsTestAd": false, "LogEnable": true, "AdFirstLoadCD": 10, "AdLoadCD": 60 }""").Start();
        var units = ads.Ads.RewardedAdList;
        Assert.Equal(5, units.Distinct().Count());

        var shown = new List<string>();
        // Six shows over five units include the step from the last unit back to the first.
        for (int i = 0; i < 6; i++)
        {
            ads.ShowLoadedRewarded();
            shown.Add(ads.Service.Showing!.Ad.AdUnitId);
            Assert.True(ads.CloseAd());
            ads.Step(); // result handed over
            ads.Step(); // the next load is requested
        }
        // The expected order counts from whichever unit came first, so the starting place is left
        // open: starting at 2 gives 2, 3, 4, 0, 1, 2.
        int first = units.IndexOf(shown[0]);
        Assert.Equal(Enumerable.Range(0, 6).Select(i => units[(first + i) % 5]), shown);

        var interstitialObjects = new List<object>();
        var interstitialUnits = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            ads.Complete(AdFormat.Interstitial, filled: true);
            SDKMgr.ShowInterstitialAd(_ => { });
            ads.Step();
            interstitialObjects.Add(ads.Service.Showing!.Ad);
            interstitialUnits.Add(ads.Service.Showing!.Ad.AdUnitId);
            ads.RunFor(2.1);
            Assert.True(ads.CloseAd());
            ads.Step();
            ads.Step();
        }
        // One advert object, with one unit, has to serve all three shows.
        Assert.Single(interstitialObjects.Distinct());
        Assert.Single(interstitialUnits.Distinct());
        Assert.Contains(interstitialUnits[0], ads.Ads.InterstitialAdList);
    }

    [Fact]
    public void Going_ad_free_discards_every_advert_and_answers_later_requests_without_adverts()
    {
        using var ads = new AdHarness().Start();
        // The rewarded load is left unfinished, so RemoveAds meets both loaded adverts and one
        // still loading.
        ads.Complete(AdFormat.Interstitial, filled: true);
        ads.Complete(AdFormat.Banner, filled: true);
        ads.Step();

        SDKMgr.RemoveAds();

        // No frame has run since RemoveAds, so the adverts are discarded within the call.
        Assert.Empty(ads.Service.Ads);
        var interstitials = new List<InterstitialAdCallBack>();
        var rewards = new List<(RewardAdCallBack, bool)>();
        SDKMgr.ShowInterstitialAd(ads.RecordInterstitial(interstitials));
        SDKMgr.ShowRewardedAd(ads.RecordRewarded(rewards));
        SDKMgr.ShowBannerAd();
        ads.RunFor(1);
        Assert.Equal([InterstitialAdCallBack.RemoveAds], interstitials);
        // An ad-free user gets the reward as if the advert had been watched, while an interstitial
        // request is merely told RemoveAds.
        Assert.Equal([(RewardAdCallBack.OnAdClosed, true)], rewards);
        Assert.Empty(ads.Service.Ads);
        Assert.Null(ads.Service.BannerOnScreen);
    }

    [Fact]
    public void Regaining_focus_raises_ApplicationFocus_on_the_next_step_only()
    {
        using var ads = new AdHarness().Start();
        ads.Host.SetFocus(false);
        ads.Step();
        Assert.Empty(ads.Log);
        ads.Host.SetFocus(true);
        ads.Step();
        // A second frame shows that the event is not repeated while the focus stays.
        ads.Step();
        Assert.Equal(["ApplicationFocus"], ads.Log);
    }
}
