/*
 * Checks when a failed advert load is asked for again, by failing loads by hand through AdHarness
 * and counting the pending ones. FailAndExpectRetryAfter needs one load waiting and leaves the
 * retried one waiting, so calls can be chained to walk through successive cool-downs.
 */
using CheckpointRush.Engine.Timing;
using CheckpointRush.Game.Sdk;
using CheckpointRush.Game.Sdk.Ads.Local;

namespace CheckpointRush.Game.Tests.Sdk;

/// <summary>Failed loads are retried after cool-downs of game time: the first one short, every later one long.</summary>
public sealed class AdReloadTests
{
    private const float Frame = 0.05f;

    /// <summary>Fails the waiting load, then checks that the retry comes after <paramref name="coolDown"/> seconds of game time and not before.</summary>
    private static void FailAndExpectRetryAfter(AdHarness ads, AdFormat format, double coolDown)
    {
        ads.Complete(format, filled: false);
        // Looks 0.2 s before the deadline and 0.1 s after it: for a 10 s cool-down, no load is
        // pending at 9.8 s and one is at 10.1 s.
        ads.RunFor(coolDown - 0.2, Frame);
        Assert.Equal(0, ads.Service.PendingLoads(format));
        ads.RunFor(0.3, Frame);
        Assert.Equal(1, ads.Service.PendingLoads(format));
    }

    [Theory]
    [InlineData(AdFormat.Interstitial)]
    [InlineData(AdFormat.Rewarded)]
    public void The_first_failure_is_retried_after_ten_seconds_and_every_later_one_after_sixty(AdFormat format)
    {
        using var ads = new AdHarness().Start();
        FailAndExpectRetryAfter(ads, format, 10);
        FailAndExpectRetryAfter(ads, format, 60);
        FailAndExpectRetryAfter(ads, format, 60);
    }

    [Theory]
    [InlineData(AdFormat.Interstitial)]
    [InlineData(AdFormat.Rewarded)]
    public void The_long_cool_down_stays_after_a_success(AdFormat format)
    {
        using var ads = new AdHarness().Start();
        // Two failures come first so that the long cool-down is in force before the success; a
        // reset by the success would bring the retry after 10 s and break the last check.
        FailAndExpectRetryAfter(ads, format, 10);
        FailAndExpectRetryAfter(ads, format, 60);
        ads.Complete(format, filled: true);
        if (format == AdFormat.Rewarded)
        {
            ads.ShowLoadedRewarded();
            Assert.True(ads.CloseAd());
        }
        else
        {
            SDKMgr.ShowInterstitialAd(_ => { });
            // Passes the 2 s during which an interstitial refuses to close.
            ads.RunFor(2.1);
            Assert.True(ads.CloseAd());
        }
        ads.Step();
        ads.Step();
        Assert.Equal(1, ads.Service.PendingLoads(format)); // after a close the next load is asked for at once
        FailAndExpectRetryAfter(ads, format, 60);
    }

    [Fact]
    public void Cool_downs_stand_still_while_game_time_is_stopped()
    {
        using var ads = new AdHarness().Start();
        ads.Complete(AdFormat.Interstitial, filled: false);
        ads.RunFor(5, Frame);
        // 5 s of the 10 s cool-down are used up here. The 30 s at scale 0 must add nothing, so 4.8
        // s more makes 9.8 s, still too early, and another 0.3 s makes 10.1 s.
        Time.TimeScale = 0;
        ads.RunFor(30, Frame);
        Assert.Equal(0, ads.Service.PendingLoads(AdFormat.Interstitial));
        Time.TimeScale = 1;
        ads.RunFor(4.8, Frame);
        Assert.Equal(0, ads.Service.PendingLoads(AdFormat.Interstitial));
        ads.RunFor(0.3, Frame);
        Assert.Equal(1, ads.Service.PendingLoads(AdFormat.Interstitial));
    }

    [Fact]
    public void The_app_config_sets_both_cool_downs()
    {
        using var ads = new AdHarness("""{ "LogEnable": true, "AdFirstLoadCD": 20, "AdLoadCD": 90 }""").Start();
        Assert.Equal(20, ads.Ads.m_FirstRewardLoadAdCd);
        Assert.Equal(90, ads.Ads.m_RewardLoadAdCd);
        Assert.Equal(20, ads.Ads.m_FirstInterstitialLoadAdCd);
        Assert.Equal(90, ads.Ads.m_InterstitialLoadAdCd);
        // Running the waits shows that the configured values are really used for the retries and
        // not only stored in the fields.
        FailAndExpectRetryAfter(ads, AdFormat.Rewarded, 20);
        FailAndExpectRetryAfter(ads, AdFormat.Rewarded, 90);
    }
}
