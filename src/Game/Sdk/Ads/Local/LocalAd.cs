using CheckpointRush.Game.Sdk.Ads.Service;

namespace CheckpointRush.Game.Sdk.Ads.Local;

/// <summary>
/// What the three local ad objects share: the load cycle and the rule that a destroyed object
/// notifies nothing. State changes are guarded by the object's own lock.
/// </summary>
public abstract class LocalAd
{
    private protected readonly object Gate = new();
    private LocalAdState _state = LocalAdState.Idle;
    private Task _tail = Task.CompletedTask;

    private protected LocalAd(LocalAdService service, AdFormat format, string adUnitId)
    {
        Service = service;
        Format = format;
        AdUnitId = adUnitId;
    }

    internal LocalAdService Service { get; }

    public AdFormat Format { get; }

    public string AdUnitId { get; }

    public LocalAdState State
    {
        get { lock (Gate) return _state; }
    }

    public bool IsLoaded => State == LocalAdState.Loaded;

    public bool IsDestroyed => State == LocalAdState.Destroyed;

    /// <summary>Why the last load failed, for the inspector.</summary>
    public string? LastError { get; private set; }

    /// <summary>Loads served to this object, filled or not.</summary>
    public int LoadsFinished { get; private set; }

    public event Action? Loaded;
    public event Action<AdError>? FailedToLoad;
    public event Action? Opening;
    public event Action? Closed;
    public event Action<AdValue>? Paid;

    public void Load()
    {
        lock (Gate)
        {
            // A load under way, a loaded advert and one on screen all stay as they are.
            if (_state is LocalAdState.Destroyed or LocalAdState.Loading or LocalAdState.Loaded or LocalAdState.Showing)
                return;
            _state = LocalAdState.Loading;
        }
        Service.StartLoad(this);
    }

    public virtual void Destroy()
    {
        lock (Gate)
            _state = LocalAdState.Destroyed;
        Service.Forget(this);
    }

    /// <summary>Ends the load under way; runs on a worker thread.</summary>
    internal void FinishLoad(bool filled)
    {
        lock (Gate)
        {
            if (_state != LocalAdState.Loading)
                return;
            _state = filled ? LocalAdState.Loaded : LocalAdState.Failed;
            LoadsFinished++;
            LastError = filled ? null : $"No fill: no advert for unit {AdUnitId}.";
        }
        if (filled)
            Raise(Loaded);
        else
            Raise(FailedToLoad, new AdError(AdError.NoFill, LastError!));
    }

    /// <summary>
    /// Runs notifications of this object one after another on worker threads, so that a reward
    /// always comes before the close that follows it.
    /// </summary>
    internal void Post(Action notify, Action done)
    {
        lock (Gate)
            _tail = _tail.ContinueWith(_ =>
            {
                try
                {
                    notify();
                }
                finally
                {
                    done();
                }
            }, CancellationToken.None, TaskContinuationOptions.DenyChildAttach, TaskScheduler.Default);
    }

    /// <summary>Moves between states unless destroyed; false when the state was not <paramref name="from"/>.</summary>
    private protected bool Move(LocalAdState from, LocalAdState to)
    {
        lock (Gate)
        {
            if (_state != from)
                return false;
            _state = to;
            return true;
        }
    }

    private protected void Raise(Action? handler)
    {
        if (!IsDestroyed)
            handler?.Invoke();
    }

    private protected void Raise<T>(Action<T>? handler, T value)
    {
        if (!IsDestroyed)
            handler?.Invoke(value);
    }

    private protected void RaiseOpening() => Raise(Opening);

    private protected void RaiseClosed() => Raise(Closed);

    private protected void RaisePaid(AdValue value) => Raise(Paid, value);

    public override string ToString() => $"{Format} {AdUnitId}: {State}";
}
