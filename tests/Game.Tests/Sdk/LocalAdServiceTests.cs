/*
 * Tests LocalAdService directly, without the ad manager: how often loads fill, how long they take,
 * and how adverts are queued and shown. Loads finish on worker threads in real time, so those
 * tests wait on events or on WaitIdle and measure with a Stopwatch. Showing moves on game time, so
 * the other tests step frames through the harness. An advert goes from Load to Show to closing,
 * and Destroy ends it at any point.
 */
using System.Diagnostics;
using CheckpointRush.Game.Sdk;
using CheckpointRush.Game.Sdk.Ads.Local;
using CheckpointRush.Game.Sdk.Ads.Service;

namespace CheckpointRush.Game.Tests.Sdk;

/// <summary>The local ad service on its own, with its real delays and fill draws.</summary>
public sealed class LocalAdServiceTests
{
    /// <summary>Loads <paramref name="count"/> rewarded adverts, each on a fresh object; how many filled.</summary>
    private static int Fills(LocalAdService service, int count)
    {
        int filled = 0;
        for (int i = 0; i < count; i++)
        {
            var ad = service.CreateRewarded("unit/r");
            var done = new ManualResetEventSlim();
            // The counter is raised before the event is set, so the waiting thread sees the new
            // value. Loads run one at a time, so the plain increment needs no lock.
            ad.Loaded += () => { filled++; done.Set(); };
            ad.FailedToLoad += _ => done.Set();
            ad.Load();
            // A load that never answers fails the test here after the time limit and does not hang
            // it.
            Assert.True(done.Wait(AdHarness.Patience));
            ad.Destroy();
        }
        return filled;
    }

    /// <summary>
    /// Rates 0 and 1 must be exact. At 0.9, 400 loads average 360 fills with a standard deviation
    /// of 6, and at 0.5 they average 200 with a deviation of 10, so the ranges leave about three
    /// deviations on the narrower side. The fixed seed keeps the draws from changing with each run.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0, 0)]
    [InlineData(1.0, 400, 400)]
    [InlineData(0.9, 340, 385)]
    [InlineData(0.5, 170, 230)]
    public void Loads_fill_at_the_set_rate(double rate, int least, int most)
    {
        using var ads = new AdHarness(options: new LocalAdOptions { FillRate = rate, LoadDelay = new(0, 0), InitDelay = 0, Seed = 7 });
        int filled = Fills(ads.Service, 400);
        Assert.InRange(filled, least, most);
    }

    [Fact]
    public void A_load_takes_its_delay_on_a_worker_and_start_up_takes_its_own()
    {
        using var ads = new AdHarness(options: new LocalAdOptions { FillRate = 1, LoadDelay = new(0.3, 0.3), InitDelay = 0.2 });
        var clock = Stopwatch.StartNew();
        var ready = new ManualResetEventSlim();
        ads.Service.Initialize(_ => ready.Set());
        Assert.False(ads.Service.IsInitialized);
        Assert.True(ready.Wait(AdHarness.Patience));
        // The lower bound is a little under the 0.2 s delay to allow for timer rounding. The upper
        // one is wide so that a busy machine does not fail the test.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.18, 5);

        var ad = ads.Service.CreateInterstitial("unit/i");
        var loaded = new ManualResetEventSlim();
        ad.Loaded += loaded.Set;
        clock.Restart();
        ad.Load();
        ad.Load(); // a second request while loading changes nothing
        Assert.True(loaded.Wait(AdHarness.Patience));
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.28, 5);
        // Waiting until the service is idle gives a wrongly started second load time to finish and
        // be counted below.
        Assert.True(ads.Service.WaitIdle(AdHarness.Patience));
        Assert.Equal(1, ((LocalAd)ad).LoadsFinished);
    }

    [Fact]
    public void A_destroyed_advert_notifies_nothing_and_leaves_the_inspector()
    {
        using var ads = new AdHarness(options: new LocalAdOptions { FillRate = 1, LoadDelay = new(0.1, 0.1), InitDelay = 0 });
        var ad = ads.Service.CreateRewarded("unit/r");
        int notifications = 0;
        ad.Loaded += () => notifications++;
        ad.FailedToShow += _ => notifications++;
        ad.Load();
        // The advert is destroyed while its 0.1 s load is still running, so the load ends on an
        // object that must stay silent. Show on it must not report a failure either.
        ad.Destroy();
        ad.Show();
        Assert.True(ads.Service.WaitIdle(AdHarness.Patience));
        Assert.Equal(0, notifications);
        Assert.Empty(ads.Service.Ads);
    }

    [Fact]
    public void Adverts_asked_for_together_show_one_after_the_other()
    {
        using var ads = new AdHarness(options: LocalAdOptions.Immediate());
        var first = ads.Service.CreateInterstitial("unit/1");
        var second = ads.Service.CreateRewarded("unit/2");
        first.Load();
        second.Load();
        ads.Step();
        first.Show();
        second.Show();
        ads.Step();
        // The second Show does not replace or reject anything: it waits until the first advert is
        // closed.
        Assert.Same(first, ads.Service.Showing?.Ad);
        ads.RunFor(2.1);
        Assert.True(ads.CloseAd());
        Assert.Same(second, ads.Service.Showing?.Ad);
        // The presenter counts adverts as they come up, so the second one is on screen without
        // another frame being stepped.
        Assert.Equal(2, ads.Presenter.AdsShown);
    }

    [Fact]
    public void The_card_carries_a_house_advert_and_says_test_for_a_test_unit()
    {
        using var ads = new AdHarness(options: LocalAdOptions.Immediate());
        var ad = ads.Service.CreateRewarded("local-test/rewarded");
        ad.Load();
        ads.Step();
        ad.Show();
        ads.Step();
        var showing = ads.Service.Showing!;
        Assert.Contains(showing.Content, HouseAd.All);
        Assert.True(showing.IsTest);
        Assert.Equal(5, showing.CountdownSeconds);
        ads.RunFor(2.5);
        // Half of the five seconds has passed, so progress is 2.5 / 5 = 0.5 and 2.5 seconds are
        // left. The advert may be closed by now, but the reward is not yet earned.
        Assert.Equal(0.5, showing.Progress, 0.02);
        Assert.Equal(2.5, showing.SecondsLeft, 0.05);
        Assert.True(showing.CanClose);
        Assert.False(showing.RewardEarned);
    }
}
