using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Net;
using CheckpointRush.Game.Sdk;
using CheckpointRush.Game.Sdk.Ads.Local;
using CheckpointRush.Game.Tests.TestSupport;
using CheckpointRush.Game.Tests.UI.Result;
using CheckpointRush.Game.UI;
using CheckpointRush.Game.UI.Main;

namespace CheckpointRush.Game.Tests.UI.Main;

/// <summary>
/// The main scene with the real menu panels over it, the real local ad service behind the SDK
/// facade (loads finished by hand, videos closed by hand), reports to a given log server (or to
/// a folder that is not there) and a record of the scenes the menus asked for.
/// </summary>
internal sealed class MenuRig : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    public MenuRig(string? logServer = null, string? day = "2026-03-14")
    {
        Game = new GameTestHost();
        // The app clock as the boot leaves it; the day-keyed preferences follow it.
        Global.s_CurTimestampDay = day;
        Reports = GameNetWorkHttp.Instance;
        Reports.t_logServerIP = logServer ?? Path.Combine(Game.Root, "no-log-server") + Path.DirectorySeparatorChar;
        Ads = new LocalAdService(new LocalAdOptions { ManualLoads = true, InitDelay = 0 }) { Presenter = new HeadlessAdPresenter() };
        SdkServices.Ads = Ads;
        SDKMgr.InitSDK(false);
        Scenes = Host.Runtime.AddSystem(new ResultRig.SceneRequests(Host.Runtime.Scenes));
    }

    public GameTestHost Game { get; }

    public Engine.Hosts.HeadlessHost Host => Game.Host;

    public GameNetWorkHttp Reports { get; }

    public LocalAdService Ads { get; }

    public ResultRig.SceneRequests Scenes { get; }

    public static T? Current<T>() where T : UIPanelBase =>
        UIMgr.Instance.CurrentUI is T panel && panel.IsActiveAndEnabled ? panel : null;

    /// <summary>Loads the main scene, lets the menu's show delay pass, and returns the menu.</summary>
    public MainPanel Main()
    {
        Host.Runtime.Scenes.LoadNow("Main");
        RunFor(0.5);
        Scenes.Requests.Clear();
        return Current<MainPanel>() ?? throw new InvalidOperationException("no main menu");
    }

    /// <summary>Waits for the ad service's workers, then runs frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Assert.True(Ads.WaitIdle(Patience), "the local ad service did not settle");
            Host.Step();
        }
    }

    public void RunFor(double seconds) => Step((int)Math.Round(seconds / Engine.Hosts.HeadlessHost.DefaultFrame));

    /// <summary>Taps a button and lets its press animation and action run.</summary>
    public void Press(Component button)
    {
        var at = UIConversions.WorldToScreenPoint(button.Transform.Position);
        Host.PointerDown(at.X, at.Y);
        Step();
        Host.PointerUp();
        Step();
        RunFor(0.2);
    }

    /// <summary>Waits for the ad manager to ask for a rewarded video and fills it.</summary>
    public void EnsureRewardedLoaded()
    {
        for (int i = 0; i < 120 && Ads.PendingLoads(AdFormat.Rewarded) == 0 && !SDKMgr.Facade.m_AdMgr!.RewardedAdLoaded; i++)
            Step();
        if (Ads.PendingLoads(AdFormat.Rewarded) > 0)
        {
            Assert.True(Ads.CompleteLoad(AdFormat.Rewarded, true).Wait(Patience), "the rewarded load was not delivered");
            Step();
        }
        Assert.True(SDKMgr.Facade.m_AdMgr!.RewardedAdLoaded, "no rewarded video loaded");
    }

    public LocalAdShowing ShowingAd => Ads.Showing ?? throw new InvalidOperationException("no advert on screen");

    /// <summary>Leaves the video on screen for the given seconds, then presses its close button.</summary>
    public void WatchAndClose(double seconds)
    {
        var ad = ShowingAd;
        RunFor(seconds);
        Assert.True(ad.Close(), "the advert could not be closed");
        Step(3);
    }

    /// <summary>Steps until the scene named is the active one.</summary>
    public void WaitForScene(string name) =>
        Assert.True(Host.StepUntil(() => SceneManager.ActiveScene.Name == name, 120), $"scene {name} did not load");

    public void Dispose() => Game.Dispose();
}
