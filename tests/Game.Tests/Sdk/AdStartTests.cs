/*
 * Tests how the ad manager starts, using AdHarness and its local ad service. A test builds a
 * harness, starts the SDK through Start or InitSDK, lets frames run, and then reads AdMgr's state,
 * the adverts the service holds and the harness's event log. The start spans frames, so the checks
 * depend on what has been stepped before them.
 */
using CheckpointRush.Game.Sdk;
using CheckpointRush.Game.Sdk.Ads;
using CheckpointRush.Game.Sdk.Ads.Local;

namespace CheckpointRush.Game.Tests.Sdk;

/// <summary>What starting the ad manager does.</summary>
public sealed class AdStartTests
{
    [Theory]
    [InlineData(true, new[] { "DEVICE-A", "DEVICE-B" })]
    [InlineData(false, new string[0])]
    public void With_TestDevice_on_each_line_of_the_device_file_becomes_a_test_device(bool testDevice, string[] expected)
    {
        // Two dollar signs keep single braces as JSON and fill in only the doubled ones. The bool
        // is spelled out by hand because C# would write True, which is not valid JSON.
        var config = $$"""{ "LogEnable": true, "IsTestAd": true, "TestDevice": {{(testDevice ? "true" : "false")}} }""";
        using var ads = new AdHarness(config, null, (AdMgr.DeviceIdsFile, " DEVICE-A \r\n\r\nDEVICE-B\n"));
        using var log = new LogCapture();
        ads.Start();
        Assert.Equal(expected, ads.Ads.m_DeviceIds);
        Assert.Equal(expected, ads.Service.RequestConfiguration.TestDeviceIds);
        Assert.Equal(expected.Select(id => "<color=green>vqGameSdk__test device:  " + id + "</color>"), log.Lines.Where(l => l.Contains("test device:", StringComparison.Ordinal)));
    }

    [Fact]
    public void Once_started_the_manager_is_announced_and_asks_for_one_advert_of_each_kind()
    {
        using var ads = new AdHarness();
        SDKMgr.InitSDK(false);
        // InitSDK only begins the start. The manager counts as started, and announces it, in the
        // frame stepped next.
        Assert.False(ads.Ads.m_Init);
        ads.Step();
        Assert.Equal(["AdMgrInited"], ads.Log);
        Assert.Equal(1, ads.Service.PendingLoads(AdFormat.Interstitial));
        Assert.Equal(1, ads.Service.PendingLoads(AdFormat.Rewarded));
        Assert.Equal(1, ads.Service.PendingLoads(AdFormat.Banner));
        Assert.Equal((AdLoadState.Loading, AdLoadState.Loading), (ads.Ads.m_InterstitialAdLoad, ads.Ads.m_RewardedAdLoad));
        Assert.Equal((-1000f, -1000f), (SDKMgr.LastClosedInterstitialAdTime, SDKMgr.LastClosedRewardedAdTime));
        Assert.Equal(5, ads.Ads.m_RewardAdTimeOut);
    }

    [Fact]
    public void An_ad_free_start_makes_no_advert_at_all()
    {
        using var ads = new AdHarness().Start(removeAds: true);
        ads.RunFor(1);
        Assert.Empty(ads.Service.Ads);
        Assert.True(ads.Ads.m_RemoveAds);
    }

    [Fact]
    public void Starting_the_SDK_twice_keeps_one_set_of_units_and_one_advert_of_each_kind()
    {
        using var ads = new AdHarness().Start();
        SDKMgr.InitSDK(false);
        ads.RunFor(0.5);
        Assert.Equal(5, ads.Ads.RewardedAdList.Count);
        Assert.Equal(5, ads.Ads.InterstitialAdList.Count);
        // Three adverts are one per format, although two of the formats list five units each. The
        // empty log shows that the second InitSDK announces nothing again.
        Assert.Equal(3, ads.Service.Ads.Count);
        Assert.Empty(ads.Log);
    }
}
