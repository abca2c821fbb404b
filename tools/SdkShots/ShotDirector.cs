/*
 * Steps through a scripted tour of the ad screens, one condition at a time. Script is an iterator
 * that yields conditions; Update polls the latest one and resumes the iterator once it holds, so
 * waiting never blocks the window. Shot leaves a path in ShotSystem.Pending, and ShotSystem.Draw
 * saves the picture and clears it, which lets the script go on. When the script runs out, the
 * application quits with a code that depends on how many pictures were saved.
 */
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Platform;
using CheckpointRush.Engine.Timing;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Sdk;
using CheckpointRush.Game.Sdk.Ads.Local;

namespace CheckpointRush.SdkShots;

/// <summary>
/// Walks the local ad service through its screens in real time and asks for a picture of each:
/// the loading overlay, the rewarded card, the interstitial card, the banner and the inspector.
/// </summary>
internal sealed class ShotDirector : Behaviour
{
    private IEnumerator<Func<bool>>? _script;
    /// <summary>
    /// The condition from the latest yield; null until the script has taken its first step.
    /// </summary>
    private Func<bool>? _waiting;

    public ShotSystem Shots { get; set; } = null!;

    public string OutDir { get; set; } = "";

    protected override void Start() => _script = Script().GetEnumerator();

    protected override void Update()
    {
        if (_waiting is not null && !_waiting())
            return;
        // MoveNext runs everything up to the next yield within this one Update.
        if (_script is null || !_script.MoveNext())
        {
            // Five is the number of Shot calls in Script, so a picture added or removed there must
            // change this count too.
            Application.Quit(Shots.Saved.Count == 5 ? 0 : 1);
            _script = null;
            return;
        }
        _waiting = _script.Current;
    }

    private Func<bool> After(double seconds)
    {
        // The deadline is fixed when the script reaches the yield, not when the condition is first
        // polled.
        double due = Time.UnscaledTime + seconds;
        return () => Time.UnscaledTime >= due;
    }

    private Func<bool> Shot(string name)
    {
        Shots.Pending = Path.Combine(OutDir, name);
        return () => Shots.Pending is null;
    }

    private IEnumerable<Func<bool>> Script()
    {
        var service = new LocalAdService(new LocalAdOptions { ManualLoads = true, InitDelay = 0 });
        SdkServices.Ads = service;
        Backdrop();
        SDKMgr.InitSDK(false);
        var ads = SDKMgr.Facade.m_AdMgr!;
        yield return () => ads.m_Init;

        SDKMgr.ShowRewardedAd((_, _) => { });
        yield return After(0.8);
        yield return Shot("sdk_loading.png");

        // Completed only after the loading picture is taken, because the finished load is what
        // lets the card replace the overlay.
        service.CompleteLoad(AdFormat.Rewarded, true).Wait();
        yield return () => service.Showing is not null;
        yield return After(2.2);
        yield return Shot("sdk_rewarded.png");
        service.Showing!.Close();

        service.CompleteLoad(AdFormat.Interstitial, true).Wait();
        yield return After(0.3);
        SDKMgr.ShowInterstitialAd(_ => { });
        yield return () => service.Showing is not null;
        yield return After(0.9);
        yield return Shot("sdk_interstitial.png");
        yield return After(1.3);
        service.Showing!.Close();

        service.CompleteLoad(AdFormat.Banner, true).Wait();
        yield return () => SDKMgr.BannerAdLoaded;
        SDKMgr.ShowBannerAd();
        yield return After(0.3);
        yield return Shot("sdk_banner.png");

        SDKMgr.ShowTestAdInspector();
        yield return After(0.5);
        yield return Shot("sdk_inspector.png");
    }

    /// <summary>Something game-like under the overlays, to show what they cover.</summary>
    private static void Backdrop()
    {
        var root = UIObject.Create<Canvas>("Backdrop");
        var rect = root.GameObject.RectTransform!;
        // Corner anchors with a zero size delta stretch the canvas over its whole parent.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        var scaler = root.GameObject.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = 0.5f;
        var picture = UIObject.Create<Image>("City", root.Transform);
        // A 16:9 picture at a height of 1920: 1920 × 16 / 9 is about 3413.
        picture.RectTransform.SizeDelta = new Vector2(3413, 1920);
        picture.Sprite = EngineRuntime.Current.Assets.Load<Sprite>("Textures/Ads/house_ad_city.png").Asset;
        var title = UIObject.Create<Text>("Title", root.Transform);
        title.RectTransform.AnchoredPosition = new Vector2(0, 700);
        title.RectTransform.SizeDelta = new Vector2(1000, 140);
        title.Value = "Checkpoint Rush";
        title.FontSize = 96;
        title.Alignment = TextAnchor.MiddleCenter;
    }
}
