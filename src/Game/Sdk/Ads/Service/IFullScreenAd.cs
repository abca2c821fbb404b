namespace CheckpointRush.Game.Sdk.Ads.Service;

/// <summary>An advert that covers the screen while it shows. Notifications arrive on any thread.</summary>
public interface IFullScreenAd
{
    string AdUnitId { get; }

    /// <summary>A load has finished and the advert can be shown.</summary>
    bool IsLoaded { get; }

    event Action? Loaded;
    event Action<AdError>? FailedToLoad;
    event Action? Opening;
    event Action? Closed;
    event Action<AdValue>? Paid;
    event Action? Impression;
    event Action<AdError>? FailedToShow;

    /// <summary>Requests an advert; ignored while a load is under way.</summary>
    void Load();

    /// <summary>Shows the loaded advert; without one it reports a show failure.</summary>
    void Show();

    /// <summary>Releases the object; it notifies nothing afterwards.</summary>
    void Destroy();
}
