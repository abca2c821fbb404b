using CheckpointRush.Engine.Hosts;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Sdk;
using CheckpointRush.Game.Sdk.Ads;
using CheckpointRush.Game.Sdk.Ads.Local;
using CheckpointRush.Game.Tests.TestSupport;

namespace CheckpointRush.Game.Tests.Sdk;

/// <summary>
/// A headless game with the real local ad service, loads completed by hand, and a record of
/// the SDK events in the order the game saw them.
/// </summary>
internal sealed class AdHarness : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private static readonly string[] Watched =
        [SDKEventDispatcher.AdMgrInited, SDKEventDispatcher.AdShow, "LoadRewardAd", "LoadInterstitialAd", SDKEventDispatcher.BannerLoaded, SDKEventDispatcher.ApplicationFocus];

    public AdHarness(string? appConfig = null, LocalAdOptions? options = null, params (string Path, string Text)[] files)
        : this(ui: false, appConfig, options, files)
    {
    }

    /// <summary>With <paramref name="ui"/>, the engine's UI runs and the service draws with it; otherwise a headless presenter records.</summary>
    public AdHarness(bool ui, string? appConfig = null, LocalAdOptions? options = null, params (string Path, string Text)[] files)
    {
        Game = appConfig is null && files.Length == 0
            ? new GameTestHost()
            : GameTestHost.WithPackagedFiles([.. files, (AppConfig.FileName, appConfig ?? "{}")]);
        MainThread = Environment.CurrentManagedThreadId;
        Options = options ?? new LocalAdOptions { ManualLoads = true, InitDelay = 0 };
        Service = new LocalAdService(Options);
        if (ui)
        {
            UISystem.Current.DefaultFont = Host.Assets.Load<Font>("Fonts/CRSansSC-Regular.otf").Asset;
        }
        else
        {
            Service.Presenter = new HeadlessAdPresenter();
        }
        SdkServices.Ads = Service;
        foreach (var key in Watched)
        {
            string k = key;
            SDKEventDispatcher.Instance.AddEventListener(k, payload => Record(k, payload));
        }
    }

    public GameTestHost Game { get; }

    public HeadlessHost Host => Game.Host;

    public LocalAdOptions Options { get; }

    public LocalAdService Service { get; }

    public HeadlessAdPresenter Presenter => (HeadlessAdPresenter)Service.Presenter;

    public UiAdPresenter Screen => (UiAdPresenter)Service.Presenter;

    public int MainThread { get; }

    public AdMgr Ads => SDKMgr.Facade.m_AdMgr!;

    /// <summary>Events, rewarded and interstitial results, in the order they reached the game.</summary>
    public List<string> Log { get; } = new();

    /// <summary>Starts the SDK and lets the ad service finish its start-up.</summary>
    public AdHarness Start(bool removeAds = false)
    {
        SDKMgr.InitSDK(removeAds);
        Step();
        Assert.True(Ads.m_Init || removeAds);
        Log.Clear();
        return this;
    }

    /// <summary>Waits for the service's workers, then runs one frame.</summary>
    public void Step(float dt = HeadlessHost.DefaultFrame)
    {
        Assert.True(Service.WaitIdle(Patience), "the local ad service did not settle");
        Host.Step(dt);
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of clock time, settling the workers before each.</summary>
    public void RunFor(double seconds, float dt = HeadlessHost.DefaultFrame)
    {
        var end = Host.Clock.Now + seconds - 1e-9;
        while (Host.Clock.Now < end)
            Step((float)Math.Min(dt, Math.Max(end - Host.Clock.Now + 1e-9, 1e-6)));
    }

    /// <summary>Finishes the oldest waiting load of a kind and waits until its notification is through.</summary>
    public void Complete(AdFormat format, bool filled)
    {
        Assert.True(Service.CompleteLoad(format, filled).Wait(Patience), $"the {format} load was not delivered");
    }

    /// <summary>Loads a rewarded advert and shows it; returns what the game was told.</summary>
    public List<(RewardAdCallBack Result, bool Reward)> ShowLoadedRewarded()
    {
        var results = new List<(RewardAdCallBack, bool)>();
        if (Service.PendingLoads(AdFormat.Rewarded) > 0)
            Complete(AdFormat.Rewarded, filled: true);
        Assert.True(Ads.RewardedAdLoaded);
        SDKMgr.ShowRewardedAd(RecordRewarded(results));
        Step();
        Assert.NotNull(Service.Showing);
        return results;
    }

    public ADRewardedCallBack RecordRewarded(List<(RewardAdCallBack, bool)> into) => (result, reward) =>
    {
        Assert.Equal(MainThread, Environment.CurrentManagedThreadId);
        into.Add((result, reward));
        Log.Add($"rewarded {result} {reward}");
    };

    public ADInterstitialCallBack RecordInterstitial(List<InterstitialAdCallBack> into) => result =>
    {
        Assert.Equal(MainThread, Environment.CurrentManagedThreadId);
        into.Add(result);
        Log.Add($"interstitial {result}");
    };

    /// <summary>Presses the advert's close button; false when it cannot close yet.</summary>
    public bool CloseAd()
    {
        var showing = Service.Showing;
        Assert.NotNull(showing);
        return showing.Close();
    }

    private void Record(string key, object? payload)
    {
        Assert.Equal(MainThread, Environment.CurrentManagedThreadId);
        Log.Add(payload is null or AdMgr ? key : $"{key} {payload}");
    }

    public void Dispose()
    {
        Game.Dispose();
    }
}
