using CheckpointRush.Game.Sdk.Ads.Service;

namespace CheckpointRush.Game.Sdk.Ads.Local;

/// <summary>An advert that takes the whole screen while it shows; the service's screen runs it.</summary>
public abstract class LocalFullScreenAd : LocalAd, IFullScreenAd
{
    private protected LocalFullScreenAd(LocalAdService service, AdFormat format, string adUnitId)
        : base(service, format, adUnitId)
    {
    }

    public event Action? Impression;
    public event Action<AdError>? FailedToShow;

    public void Show()
    {
        if (IsDestroyed)
            return;
        if (Move(LocalAdState.Loaded, LocalAdState.Showing))
        {
            Service.Present(this);
            return;
        }
        Service.Notify(this, () => Raise(FailedToShow, new AdError(AdError.NotReady, $"The advert of unit {AdUnitId} is not ready: load it first.")));
    }

    /// <summary>The card is on screen (main thread).</summary>
    internal void OnPresented(AdValue value) => Service.Notify(this, () =>
    {
        RaiseOpening();
        Raise(Impression);
        RaisePaid(value);
    });

    /// <summary>The player closed the card (main thread); the object needs a new load to show again.</summary>
    internal void OnDismissed()
    {
        if (Move(LocalAdState.Showing, LocalAdState.Idle))
            Service.Notify(this, RaiseClosed);
    }
}
