using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Hosts;
using CheckpointRush.Engine.Timing;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Race;
using CheckpointRush.Game.Sdk;
using CheckpointRush.Game.Sdk.Ads;
using CheckpointRush.Game.Sdk.Ads.Local;
using CheckpointRush.Game.Tests.Race.Battle;
using CheckpointRush.Game.Tests.UI.Support;
using CheckpointRush.Game.UI;
using CheckpointRush.Game.UI.Battle;

namespace CheckpointRush.Game.Tests.UI.Battle;

/// <summary>
/// A headless race with the real HUD on the game's UI canvas, the real local ad service (its
/// loads completed by hand, its advert on a headless presenter) and probe panels standing in
/// for the pause and settings panels, and for any other panel a test puts over the HUD.
/// </summary>
internal sealed class HudRig : IDisposable
{
    public const string OtherPanel = "CoverProbe";

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <param name="shippedPanels">the pause and settings panels are the game's own, not probes</param>
    public HudRig(bool shippedPanels = false)
    {
        Race = new BattleRig(realPanels: true);
        var probes = shippedPanels ? [OtherPanel] : (string[])[BattlePanel.PausePanelName, BattlePanel.SettingPanelName, OtherPanel];
        foreach (var name in probes)
            Race.Write("UIPanel/" + name + ".prefab", ProbeTemplates.Plain(name));
        ProbePanel.Journal.Clear();
        Ads = new LocalAdService(new LocalAdOptions { ManualLoads = true, InitDelay = 0 }) { Presenter = new HeadlessAdPresenter() };
        SdkServices.Ads = Ads;
        SDKMgr.InitSDK(false);
        Step();
        Assert.True(SDKMgr.Facade.m_AdMgr!.m_Init, "the ad manager did not start");
        BattleManager.PanelRequested += OnPanel;
    }

    public BattleRig Race { get; }

    public LocalAdService Ads { get; }

    public HeadlessHost Host => Race.Host;

    /// <summary>Game time at which the race asked for the HUD.</summary>
    public double ShownAt { get; private set; } = double.NaN;

    public BattlePanel Hud => GameObject.FindObjectOfType<BattlePanel>() ?? throw new InvalidOperationException("no HUD");

    /// <summary>Seconds since the race asked for the HUD.</summary>
    public double SinceShown => Time.Elapsed - ShownAt;

    public HudRig Load(int points = 5, int level = 1, bool endless = false)
    {
        Race.Load(points, level, endless);
        Assert.False(double.IsNaN(ShownAt), "the race did not open the HUD");
        return this;
    }

    /// <summary>One frame of the race, after the ad service's workers have settled.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Assert.True(Ads.WaitIdle(Patience), "the local ad service did not settle");
            Host.Step(BattleRig.Frame);
        }
    }

    public void RunFor(double seconds)
    {
        var end = Time.Elapsed + seconds - 1e-6;
        // Game time stands still while a video is asked for; the frames still count real time.
        var frames = (int)Math.Ceiling(seconds / BattleRig.Frame);
        for (int i = 0; i < frames && (Time.Elapsed < end || Time.TimeScale == 0f); i++)
            Step();
    }

    public void StepUntil(Func<bool> condition, string what, double maxSeconds = 30)
    {
        int frames = (int)Math.Ceiling(maxSeconds / BattleRig.Frame);
        for (int i = 0; i < frames; i++)
        {
            if (condition())
                return;
            Step();
        }
        Assert.True(condition(), $"{what} did not happen within {maxSeconds} s");
    }

    /// <summary>Steps through the countdown until the race runs.</summary>
    public void WaitForRunning() => StepUntil(() => BattleManager.s_Start, "the race running");

    /// <summary>A finger pressing and lifting over the middle of a widget, a frame each.</summary>
    public void Tap(Component widget)
    {
        var at = ScreenPoint(widget);
        Host.PointerDown(at.X, at.Y);
        Step();
        Host.PointerUp();
        Step();
    }

    public static Vector2 ScreenPoint(Component widget) => UIConversions.WorldToScreenPoint(widget.Transform.Position);

    /// <summary>Presses a video button and lets the press animation run: the race is then held for the video.</summary>
    public void AskForVideo(Button button)
    {
        Tap(button);
        StepUntil(() => !BattleManager.s_Start, "the race held for the video", 1);
    }

    /// <summary>Lets the asked-for video load and show.</summary>
    public LocalAdShowing ShowVideo()
    {
        if (Ads.PendingLoads(AdFormat.Rewarded) > 0)
            Assert.True(Ads.CompleteLoad(AdFormat.Rewarded, filled: true).Wait(Patience));
        StepUntil(() => Ads.Showing is not null, "the video on screen", 1);
        return Ads.Showing!;
    }

    /// <summary>The waiting rewarded load fails; its answer reaches the game.</summary>
    public void FailLoad()
    {
        Assert.True(Ads.CompleteLoad(AdFormat.Rewarded, filled: false).Wait(Patience));
        Step(2);
    }

    /// <summary>Watches the video for some seconds, closes it and lets the answer reach the HUD.</summary>
    public void WatchAndClose(double seconds)
    {
        var showing = ShowVideo();
        RunFor(seconds);
        Assert.True(showing.Close());
        Step(2);
    }

    /// <summary>The current panel when it is the probe of that name.</summary>
    public static ProbePanel? CurrentProbe(string name) =>
        UIMgr.Instance.CurrentUI is ProbePanel probe && probe.UIPanelName == name ? probe : null;

    private void OnPanel(string name, object? _)
    {
        if (name == BattleManager.BattlePanelName)
            ShownAt = Time.Elapsed;
    }

    public void Dispose()
    {
        BattleManager.PanelRequested -= OnPanel;
        Race.Dispose();
    }
}
