using System.Collections.Concurrent;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Timing;

namespace CheckpointRush.Game.Sdk.Ads.Local;

/// <summary>
/// The local ad service's presence in the frame: runs the countdown of the advert on screen in
/// real time, keeps the banner strip in step with its object and refreshes the inspector. It
/// lives on its own object that survives scene loads.
/// </summary>
public sealed class LocalAdScreen : Behaviour
{
    private readonly ConcurrentQueue<LocalFullScreenAd> _requests = new();
    private readonly Queue<LocalFullScreenAd> _waiting = new();
    private float _inspectorTimer;
    private LocalBannerView? _prepared;

    internal LocalAdService Service { get; set; } = null!;

    public LocalAdShowing? Current { get; private set; }

    public LocalBannerView? Banner { get; private set; }

    public LocalAdSlotBoard? Inspector { get; private set; }

    private IAdPresenter Presenter => Service.Presenter;

    /// <summary>Puts an advert on screen now, or after the one already up closes.</summary>
    internal void Present(LocalFullScreenAd ad)
    {
        if (!Service.IsMainThread)
        {
            _requests.Enqueue(ad);
            return;
        }
        if (Current is not null)
        {
            _waiting.Enqueue(ad);
            return;
        }
        var content = HouseAd.All[Service.NextPicture(HouseAd.All.Count)];
        float countdown = ad.Format == AdFormat.Rewarded ? Service.Options.RewardSeconds : Service.Options.InterstitialCloseAfter;
        bool isTest = ad.AdUnitId.StartsWith("local-test", StringComparison.Ordinal) || Service.RequestConfiguration.TestDeviceIds.Count > 0;
        Current = new LocalAdShowing(this, ad, content, countdown, isTest);
        Presenter.ShowAd(Current);
        ad.OnPresented(Service.NextValue());
    }

    internal void Dismiss(LocalAdShowing showing)
    {
        if (Current != showing)
            return;
        showing.MarkClosed();
        Current = null;
        Presenter.HideAd();
        showing.Ad.OnDismissed();
        if (_waiting.Count > 0)
            Present(_waiting.Dequeue());
    }

    internal void OpenInspector(Action closed)
    {
        Inspector?.Close();
        Inspector = new LocalAdSlotBoard(this, closed);
        Inspector.Refresh(Service);
        Presenter.ShowInspector(Inspector);
    }

    internal void CloseInspector(LocalAdSlotBoard inspector)
    {
        if (Inspector != inspector)
            return;
        Inspector = null;
        Presenter.HideInspector();
    }

    // The pictures are big: decoded on a worker now, they cost the frame that first shows an advert nothing.
    protected override void Start() => AdPictures.Prefetch(HouseAd.All);

    protected override void Update()
    {
        while (_requests.TryDequeue(out var ad))
            Present(ad);

        if (Current is { } showing)
        {
            if (showing.Ad.IsDestroyed)
            {
                // Discarded while on screen: it goes without a close notification.
                showing.MarkClosed();
                Current = null;
                Presenter.HideAd();
            }
            else
            {
                showing.Tick(Time.UnscaledDeltaTime);
                Presenter.UpdateAd(showing);
            }
        }

        PrepareLoadedBanner();
        UpdateBanner();

        if (Inspector is { } inspector)
        {
            // A developer page: a few refreshes a second are plenty.
            _inspectorTimer -= Time.UnscaledDeltaTime;
            if (_inspectorTimer <= 0)
            {
                _inspectorTimer = 0.25f;
                if (inspector.Refresh(Service))
                    Presenter.UpdateInspector(inspector);
            }
        }
    }

    private void PrepareLoadedBanner()
    {
        // A new banner only comes after the last one is gone: no search while it is still loaded.
        if (_prepared is { IsLoaded: true })
            return;
        var loaded = Service.LoadedBanner();
        if (loaded is null || loaded == _prepared)
            return;
        _prepared = loaded;
        Presenter.PrepareBanner(loaded);
    }

    private void UpdateBanner()
    {
        var onScreen = Service.BannerToDraw();
        if (onScreen == Banner)
            return;
        Banner = onScreen;
        if (onScreen is null)
        {
            Presenter.HideBanner();
            return;
        }
        Presenter.ShowBanner(onScreen);
        onScreen.OnDisplayed(Service.NextValue());
    }

    protected override void OnDestroy()
    {
        if (Current is not null)
            Presenter.HideAd();
        if (Banner is not null)
            Presenter.HideBanner();
        if (Inspector is not null)
            Presenter.HideInspector();
    }
}
