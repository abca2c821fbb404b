using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Game.Sdk.Ads.Service;

namespace CheckpointRush.Game.Sdk.Ads.Local;

/// <summary>
/// The desktop's advertising service: start-up and loads finish after a delay on worker
/// threads, loads fill at a set rate, and shown adverts are drawn over the game by the
/// service's screen. Every notification is raised on a worker thread, never the main one.
/// </summary>
public sealed class LocalAdService : IAdService, IDisposable
{
    private readonly object _gate = new();
    private readonly List<LocalAd> _ads = new();
    private readonly List<LocalAd> _parkedLoads = new();
    private readonly Random _random;
    private readonly WorkerQueue _workers = new("Local ad notification");
    private readonly int _mainThread = Environment.CurrentManagedThreadId;
    private volatile bool _initialized;
    private LocalAdScreen? _screen;

    /// <summary>Made on the main thread: that is the thread notifications must avoid.</summary>
    public LocalAdService(LocalAdOptions? options = null)
    {
        Options = options ?? new LocalAdOptions();
        _random = Options.Seed is { } seed ? new Random(seed) : new Random();
    }

    public LocalAdOptions Options { get; }

    /// <summary>Draws adverts, the banner and the inspector: the engine's UI unless replaced.</summary>
    public IAdPresenter Presenter { get; set; } = new UiAdPresenter();

    public bool IsInitialized => _initialized;

    public AdRequestConfiguration RequestConfiguration { get; private set; } = new();

    /// <summary>The live ad objects, oldest first.</summary>
    public IReadOnlyList<LocalAd> Ads
    {
        get { lock (_gate) return _ads.ToArray(); }
    }

    /// <summary>The advert on screen, if any.</summary>
    public LocalAdShowing? Showing => LiveScreen?.Current;

    public LocalBannerView? BannerOnScreen => LiveScreen?.Banner;

    public LocalAdSlotBoard? Inspector => LiveScreen?.Inspector;

    internal bool IsMainThread => Environment.CurrentManagedThreadId == _mainThread;

    private LocalAdScreen? LiveScreen => EngineObject.IsAlive(_screen) ? _screen : null;

    public void Initialize(Action<AdInitStatus> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        Run(Options.InitDelay, () =>
        {
            _initialized = true;
            completed(new AdInitStatus(true, "local ad service ready"));
        });
    }

    public void SetRequestConfiguration(AdRequestConfiguration configuration) =>
        RequestConfiguration = configuration ?? throw new ArgumentNullException(nameof(configuration));

    public IInterstitialAd CreateInterstitial(string adUnitId) => Add(new LocalInterstitialAd(this, adUnitId));

    public IRewardedAd CreateRewarded(string adUnitId) => Add(new LocalRewardedAd(this, adUnitId));

    public IBannerView CreateBanner(string adUnitId, AdSize size, BannerAnchor anchor) =>
        Add(new LocalBannerView(this, adUnitId, size, anchor));

    public void OpenAdInspector(Action<AdError?> closed)
    {
        ArgumentNullException.ThrowIfNull(closed);
        var screen = IsMainThread ? EnsureScreen() : LiveScreen;
        if (screen is null)
        {
            Run(0, () => closed(new AdError(AdError.InternalError, "The inspector needs the game window.")));
            return;
        }
        screen.OpenInspector(() => Run(0, () => closed(null)));
    }

    /// <summary>Loads waiting for <see cref="CompleteLoad"/> (manual loads only).</summary>
    public int PendingLoads(AdFormat format)
    {
        lock (_gate)
            return _parkedLoads.Count(a => a.Format == format && !a.IsDestroyed);
    }

    /// <summary>
    /// Finishes the oldest waiting load of <paramref name="format"/> on a worker thread; the task
    /// ends once its notification has been delivered.
    /// </summary>
    public Task CompleteLoad(AdFormat format, bool filled)
    {
        LocalAd ad;
        lock (_gate)
        {
            _parkedLoads.RemoveAll(a => a.IsDestroyed);
            int index = _parkedLoads.FindIndex(a => a.Format == format);
            if (index < 0)
                throw new InvalidOperationException($"No {format} load is waiting.");
            ad = _parkedLoads[index];
            _parkedLoads.RemoveAt(index);
        }
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Run(0, () =>
        {
            try
            {
                ad.FinishLoad(filled);
            }
            finally
            {
                done.TrySetResult();
            }
        });
        return done.Task;
    }

    /// <summary>Waits until no start-up, load or notification is under way; false on time-out.</summary>
    public bool WaitIdle(TimeSpan timeout) => _workers.WaitIdle(timeout);

    public void Dispose()
    {
        _workers.Dispose();
        lock (_gate)
        {
            _parkedLoads.Clear();
            _ads.Clear();
        }
    }

    // ---- the ad objects' side ----

    internal void StartLoad(LocalAd ad)
    {
        if (IsMainThread)
            EnsureScreen();
        if (Options.ManualLoads)
        {
            lock (_gate)
                _parkedLoads.Add(ad);
            return;
        }
        double delay, roll;
        lock (_random)
        {
            var range = Options.LoadDelay;
            delay = range.Min + _random.NextDouble() * (range.Max - range.Min);
            roll = _random.NextDouble();
        }
        Run(delay, () => ad.FinishLoad(roll < Options.FillRate));
    }

    internal void Forget(LocalAd ad)
    {
        lock (_gate)
        {
            _ads.Remove(ad);
            _parkedLoads.Remove(ad);
        }
    }

    /// <summary>Raises on a worker: at once when already on one, else queued behind the object's earlier notifications.</summary>
    internal void Notify(LocalAd ad, Action raise)
    {
        if (_workers.IsStopped)
            return;
        if (!IsMainThread)
        {
            raise();
            return;
        }
        _workers.Begin();
        ad.Post(() => _workers.Guarded(raise), _workers.End);
    }

    /// <summary>Puts a loaded advert on screen (at once on the main thread, else on the screen's next frame).</summary>
    internal void Present(LocalFullScreenAd ad)
    {
        var screen = IsMainThread ? EnsureScreen() : LiveScreen;
        if (screen is null)
        {
            Log.Warning($"Local ads: {ad.AdUnitId} cannot show without the game running.");
            ad.OnDismissed();
            return;
        }
        screen.Present(ad);
    }

    /// <summary>The newest banner that has loaded, on screen or not.</summary>
    internal LocalBannerView? LoadedBanner() => NewestBanner(static banner => banner.IsLoaded);

    /// <summary>The newest banner that is loaded and not hidden.</summary>
    internal LocalBannerView? BannerToDraw() => NewestBanner(static banner => banner.IsOnScreen);

    private LocalBannerView? NewestBanner(Func<LocalBannerView, bool> wanted)
    {
        lock (_gate)
        {
            for (int i = _ads.Count - 1; i >= 0; i--)
                if (_ads[i] is LocalBannerView banner && wanted(banner))
                    return banner;
        }
        return null;
    }

    internal AdValue NextValue()
    {
        lock (_random)
            return new AdValue(_random.Next(500, 20_000), "USD");
    }

    internal int NextPicture(int count)
    {
        lock (_random)
            return _random.Next(count);
    }

    private T Add<T>(T ad) where T : LocalAd
    {
        lock (_gate)
            _ads.Add(ad);
        if (IsMainThread)
            EnsureScreen();
        return ad;
    }

    private LocalAdScreen? EnsureScreen()
    {
        if (LiveScreen is { } live)
            return live;
        if (!EngineRuntime.HasCurrent)
            return null;
        var go = new GameObject("LocalAdService");
        GameObject.DontDestroyOnLoad(go);
        _screen = go.AddComponent<LocalAdScreen>();
        _screen.Service = this;
        return _screen;
    }

    private void Run(double delaySeconds, Action work) => _workers.Run(delaySeconds, work);
}
