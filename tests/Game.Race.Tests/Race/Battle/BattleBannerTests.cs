/*
 * Plays races to a win or a loss and checks whether the ad service then has a banner on screen.
 * The rig is created first, then the ads are started with a loaded but hidden banner, and only
 * then is the race loaded, so a missing banner cannot be blamed on a pending load. The outcome is
 * followed by one more Step before the screen is checked.
 */
using CheckpointRush.Game.Sdk;
using CheckpointRush.Game.Sdk.Ads.Local;

namespace CheckpointRush.Game.Tests.Race.Battle;

/// <summary>The banner after a race, with the real local ad service behind the SDK facade.</summary>
public sealed class BattleBannerTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>Starts the ads and lets a banner load; it stays hidden until the game shows it.</summary>
    private static LocalAdService StartAdsWithALoadedBanner(BattleRig rig)
    {
        // With ManualLoads the banner fills only when CompleteLoad is called, which makes the load
        // moment exact. The service must be in SdkServices.Ads before InitSDK runs, and a Step
        // follows each wait so the game can take in the result.
        var service = new LocalAdService(new LocalAdOptions { ManualLoads = true, InitDelay = 0 }) { Presenter = new HeadlessAdPresenter() };
        SdkServices.Ads = service;
        SDKMgr.InitSDK(false);
        Assert.True(service.WaitIdle(Patience));
        rig.Step();
        Assert.True(service.CompleteLoad(AdFormat.Banner, filled: true).Wait(Patience));
        rig.Step();
        Assert.True(SDKMgr.BannerAdLoaded);
        Assert.Null(service.BannerOnScreen);
        return service;
    }

    [Theory]
    [InlineData(1, false, false)]
    [InlineData(2, false, true)]
    [InlineData(7, false, true)]
    [InlineData(1, true, true)]
    [InlineData(2, true, true)]
    public void A_loss_on_level_1_shows_no_banner_every_other_result_does(int level, bool win, bool banner)
    {
        // Seven levels make the level 7 case valid, and a target of one checkpoint each lets a
        // single ScoreNextCheckpoint win the race.
        using var rig = new BattleRig(BattleOutcomeTests.WithLevels(1, 1, 1, 1, 1, 1, 1));
        var ads = StartAdsWithALoadedBanner(rig);
        rig.Load(5, level: level);

        if (win)
            rig.ScoreNextCheckpoint();
        else
            rig.RunOutOfTime();
        rig.Step();

        Assert.Equal(banner, ads.BannerOnScreen is not null);
    }

    [Fact]
    public void A_lost_endless_race_shows_the_banner()
    {
        using var rig = new BattleRig();
        var ads = StartAdsWithALoadedBanner(rig);
        rig.Load(5, endless: true);

        rig.RunOutOfTime();
        rig.Step();

        Assert.NotNull(ads.BannerOnScreen);
    }
}
