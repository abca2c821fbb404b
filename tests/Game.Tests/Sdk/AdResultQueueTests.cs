/*
 * Checks how advert notifications travel from the service's threads to the game. The first two
 * tests start the SDK and count or order the results that each frame hands over; the last one
 * leaves the SDK out and listens to the service directly, to see which thread raises each
 * notification.
 */
using CheckpointRush.Game.Sdk;
using CheckpointRush.Game.Sdk.Ads;
using CheckpointRush.Game.Sdk.Ads.Local;
using CheckpointRush.Game.Sdk.Ads.Service;

namespace CheckpointRush.Game.Tests.Sdk;

/// <summary>Results raised on worker threads reach the game on the main thread, one per frame step.</summary>
public sealed class AdResultQueueTests
{
    [Fact]
    public void Sixteen_threads_of_a_thousand_notifications_each_arrive_one_per_frame_none_lost_or_doubled()
    {
        const int threads = 16, each = 1000;
        using var ads = new AdHarness().Start();
        var interstitial = (IInterstitialAd)ads.Service.Ads.Single(a => a.Format == AdFormat.Interstitial);
        var results = new List<InterstitialAdCallBack>();
        SDKMgr.ShowInterstitialAd(ads.RecordInterstitial(results)); // not loaded yet: answered at once, and kept as the pending callback
        Assert.Equal([InterstitialAdCallBack.OnNotLoaded], results);
        // Drops the immediate answer so that the number of results can be compared directly with
        // the frame number.
        results.Clear();

        // Showing an advert that is not ready makes the service report a show failure on the calling thread.
        var start = new Barrier(threads);
        // The barrier holds the threads back until all 16 are running, so that their notifications
        // really compete.
        var workers = Enumerable.Range(0, threads).Select(_ => new Thread(() =>
        {
            start.SignalAndWait();
            for (int i = 0; i < each; i++)
                interstitial.Show();
        })).ToList();
        workers.ForEach(t => t.Start());
        // Joining before the first frame means all 16,000 notifications have been raised by then,
        // so after frame n exactly n results must have arrived.
        workers.ForEach(t => t.Join());

        for (int frame = 1; frame <= threads * each; frame++)
        {
            ads.Host.Step();
            Assert.Equal(frame, results.Count);
        }
        // Extra frames after the last expected result would bring out a notification that was
        // delivered twice.
        ads.Host.Steps(3);
        Assert.Equal(threads * each, results.Count);
        Assert.All(results, r => Assert.Equal(InterstitialAdCallBack.FailedToShow, r));
    }

    [Fact]
    public void An_interstitial_result_takes_its_frame_and_a_rewarded_one_waits_for_the_next()
    {
        using var ads = new AdHarness().Start();
        var interstitials = new List<InterstitialAdCallBack>();
        var rewards = new List<(RewardAdCallBack, bool)>();
        // These calls put both callbacks in place. The interstitial is answered at once as not
        // loaded, and clearing the log removes that entry so that only the queued results are
        // compared.
        SDKMgr.ShowInterstitialAd(ads.RecordInterstitial(interstitials));
        SDKMgr.ShowRewardedAd(ads.RecordRewarded(rewards));
        ads.Log.Clear();

        // Both kinds fail in the same frame: the interstitial by a show without an advert, the rewarded load by no fill.
        ((IInterstitialAd)ads.Service.Ads.Single(a => a.Format == AdFormat.Interstitial)).Show();
        ads.Complete(AdFormat.Rewarded, filled: false);
        ads.Service.WaitIdle(AdHarness.Patience);

        // Steps the host directly, one frame at a time, to see which result each frame delivers.
        ads.Host.Step();
        Assert.Equal(["interstitial FailedToShow"], ads.Log);
        ads.Host.Step();
        Assert.Equal(["interstitial FailedToShow", "rewarded OnAdFailToLoad False"], ads.Log);
    }

    [Fact]
    public void Every_notification_of_the_local_service_is_raised_off_the_main_thread()
    {
        // Start is not called, so the test itself initialises the service and creates its adverts.
        using var ads = new AdHarness(options: LocalAdOptions.Immediate());
        var service = ads.Service;
        var threads = new List<(string What, int Thread)>();
        // The lock is needed because handlers on different worker threads may add to the list at
        // the same time.
        void Seen(string what) { lock (threads) threads.Add((what, Environment.CurrentManagedThreadId)); }

        service.Initialize(_ => Seen("init"));
        var interstitial = service.CreateInterstitial("unit/i");
        var rewarded = service.CreateRewarded("unit/r");
        var banner = service.CreateBanner("unit/b", AdSize.Banner, BannerAnchor.Bottom);
        foreach (var ad in new IFullScreenAd[] { interstitial, rewarded })
        {
            ad.Loaded += () => Seen("loaded");
            ad.Opening += () => Seen("opening");
            ad.Impression += () => Seen("impression");
            ad.Paid += _ => Seen("paid");
            ad.Closed += () => Seen("closed");
            ad.FailedToShow += _ => Seen("failed to show");
        }
        rewarded.EarnedReward += _ => Seen("reward");
        banner.Loaded += () => Seen("banner loaded");
        banner.Paid += _ => Seen("banner paid");

        interstitial.Show(); // not loaded: a show failure
        interstitial.Load();
        rewarded.Load();
        banner.Load();
        // Step waits for the workers before its frame, so the loads are done when Show is called
        // next.
        ads.Step();
        interstitial.Show();
        ads.RunFor(2.1);
        Assert.True(ads.CloseAd());
        rewarded.Show();
        // Runs past the 5 s countdown, without which no reward would be earned and "reward" would
        // be missing below.
        ads.RunFor(5.1);
        Assert.True(ads.CloseAd());
        // Lets the workers finish the closing notifications before the list is read without the
        // lock.
        ads.Step();

        var seen = threads.Select(t => t.What).ToHashSet();
        // Requires each kind of notification at least once; otherwise the thread check below could
        // pass on an empty or partial list.
        Assert.Superset(new HashSet<string> { "init", "loaded", "opening", "impression", "paid", "closed", "failed to show", "reward", "banner loaded", "banner paid" }, seen);
        Assert.DoesNotContain(threads, t => t.Thread == ads.MainThread);
    }
}
