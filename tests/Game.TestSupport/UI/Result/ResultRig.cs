using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Templates;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Assets;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Race;
using CheckpointRush.Game.Sdk;
using CheckpointRush.Game.Sdk.Ads.Local;
using CheckpointRush.Game.Tests.Race.Battle;
using CheckpointRush.Game.UI;
using CheckpointRush.Game.UI.Result;

namespace CheckpointRush.Game.Tests.UI.Result;

/// <summary>
/// A headless race that ends in the real revive and result panels: the battle rig with the
/// game's UI canvas, the real local ad service behind the SDK facade (loads finished by hand,
/// adverts closed by hand) and a record of the scenes the game asked to load.
/// </summary>
internal sealed class ResultRig : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly List<string> _shown = new();

    /// <param name="startAds">Starts the SDK (and with it the ad manager), as the boot does.</param>
    public ResultRig(bool startAds = true)
    {
        Battle = new BattleRig();
        GameObject.Instantiate(AssetMgr.LoadObject<Template>(UIMgr.RootPrefab, true)!);
        // The race's requests are still recorded; the panels are the real ones.
        BattleManager.s_ShowPanel = (name, arg) =>
        {
            Battle.Panels.Add((name, arg));
            BattleManager.ShowPanelByUI(name, arg);
        };
        UIDispatcher.Instance.AddEventListener(UIPanelBase.UIPanelShow, OnPanelShown);
        Scenes = Battle.Host.Runtime.AddSystem(new SceneRequests(Battle.Host.Runtime.Scenes));

        Ads = new LocalAdService(new LocalAdOptions { ManualLoads = true, InitDelay = 0 }) { Presenter = new HeadlessAdPresenter() };
        SdkServices.Ads = Ads;
        if (startAds)
            SDKMgr.InitSDK(false);
        Step();
    }

    public BattleRig Battle { get; }

    public LocalAdService Ads { get; }

    public HeadlessAdPresenter Presenter => (HeadlessAdPresenter)Ads.Presenter;

    public SceneRequests Scenes { get; }

    /// <summary>Names of the panels that became active, in order.</summary>
    public IReadOnlyList<string> Shown => _shown;

    public RevivePanel? Revive => Current<RevivePanel>();

    public OverPanel? Over => Current<OverPanel>();

    /// <summary>A panel of that type shown on the stack (not parked, not destroyed).</summary>
    public static T? Current<T>() where T : UIPanelBase =>
        UIMgr.Instance.CurrentUI is T panel && panel.IsActiveAndEnabled ? panel : null;

    /// <summary>Loads a test track for a level (or the endless run) and waits for the race to run.</summary>
    public ResultRig Race(int level = 1, bool endless = false)
    {
        Battle.Load(5, level, endless);
        Battle.WaitForRunning();
        Scenes.Requests.Clear();
        return this;
    }

    /// <summary>Lets the clock run out; with a revival left the revive panel opens.</summary>
    public RevivePanel LoseToRevive()
    {
        Battle.RunOutOfTime();
        Step();
        return Revive ?? throw new InvalidOperationException("no revive panel after the loss");
    }

    /// <summary>Reaches checkpoints until the race is won; the result opens.</summary>
    public OverPanel Win()
    {
        while (Over is null)
            Battle.ScoreNextCheckpoint();
        Step();
        return Over;
    }

    /// <summary>Loses, skips the revival, and waits for the result.</summary>
    public OverPanel LoseToResult()
    {
        var revive = LoseToRevive();
        RunFor(0.4);
        Tap(revive.btnClose!);
        StepUntil(() => Over is not null, "the result after the skip", 1);
        return Over!;
    }

    /// <summary>Waits for the ad service's workers, then runs one race frame.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Assert.True(Ads.WaitIdle(Patience), "the local ad service did not settle");
            Battle.Step();
        }
    }

    public void RunFor(double seconds) => Step((int)Math.Round(seconds / BattleRig.Frame));

    public void StepUntil(Func<bool> condition, string what, double maxSeconds)
    {
        for (double t = 0; t <= maxSeconds; t += BattleRig.Frame)
        {
            if (condition())
                return;
            Step();
        }
        Assert.Fail($"{what} did not happen within {maxSeconds} s");
    }

    /// <summary>Presses and releases the pointer on a button's centre, a frame each.</summary>
    public void Tap(Component button)
    {
        var at = UIConversions.WorldToScreenPoint(button.Transform.Position);
        Battle.Host.PointerDown(at.X, at.Y);
        Step();
        Battle.Host.PointerUp();
        Step();
    }

    /// <summary>Finishes the oldest waiting load of a kind and lets its notification through.</summary>
    public void CompleteLoad(AdFormat format, bool filled = true)
    {
        Assert.True(Ads.CompleteLoad(format, filled).Wait(Patience), $"the {format} load was not delivered");
        Step();
    }

    /// <summary>Makes sure an advert of the kind is loaded: waits for the ad manager to ask for one, then fills it.</summary>
    public void EnsureLoaded(AdFormat format)
    {
        StepUntil(() => Ads.PendingLoads(format) > 0 || IsLoaded(format), $"a {format} load", 1);
        if (Ads.PendingLoads(format) > 0)
            CompleteLoad(format);
        Assert.True(IsLoaded(format), $"no {format} advert loaded");
    }

    private static bool IsLoaded(AdFormat format) => format == AdFormat.Interstitial
        ? SDKMgr.InterstitialAdLoaded
        : SDKMgr.Facade.m_AdMgr!.RewardedAdLoaded;

    public LocalAdShowing ShowingAd => Ads.Showing ?? throw new InvalidOperationException("no advert on screen");

    /// <summary>Leaves the advert on screen for the given seconds, then presses its close button.</summary>
    public void WatchAndClose(double seconds)
    {
        var ad = ShowingAd;
        RunFor(seconds);
        Assert.True(ad.Close(), "the advert could not be closed yet");
        Step();
    }

    public int Count(string panel) => _shown.Count(n => n == panel);

    private void OnPanelShown(object? name) => _shown.Add((string)name!);

    public void Dispose()
    {
        UIDispatcher.Instance.RemoveEventListener(UIPanelBase.UIPanelShow, OnPanelShown);
        Battle.Dispose();
    }

    /// <summary>Notes the scene asked for in each frame, before the frame's end loads it.</summary>
    internal sealed class SceneRequests(SceneRegistry scenes) : EngineSystem
    {
        public List<string> Requests { get; } = new();

        public override void EndOfFrame()
        {
            if (scenes.PendingLoad is { } name)
                Requests.Add(name);
        }
    }
}
