namespace CheckpointRush.Game.Sdk.Ads.Service;

/// <summary>A strip advert; it is visible once loaded unless hidden. Notifications arrive on any thread.</summary>
public interface IBannerView
{
    string AdUnitId { get; }

    bool IsLoaded { get; }

    bool IsVisible { get; }

    event Action? Loaded;
    event Action<AdError>? FailedToLoad;
    event Action? Opening;
    event Action? Closed;
    event Action<AdValue>? Paid;

    void Load();

    /// <summary>Safe from any thread.</summary>
    void Show();

    /// <summary>Safe from any thread.</summary>
    void Hide();

    void Destroy();
}
