using CheckpointRush.Game.Sdk.Ads.Service;

namespace CheckpointRush.Game.Sdk.Ads.Local;

/// <summary>The local banner: a strip at its screen edge, drawn while loaded and not hidden.</summary>
public sealed class LocalBannerView : LocalAd, IBannerView
{
    private volatile bool _visible = true;

    internal LocalBannerView(LocalAdService service, string adUnitId, AdSize size, BannerAnchor anchor)
        : base(service, AdFormat.Banner, adUnitId)
    {
        Size = size;
        Anchor = anchor;
    }

    public AdSize Size { get; }

    public BannerAnchor Anchor { get; }

    /// <summary>Not hidden; the strip shows when it is also loaded.</summary>
    public bool IsVisible => _visible;

    /// <summary>What the screen draws: loaded, not hidden, not destroyed.</summary>
    public bool IsOnScreen => _visible && IsLoaded;

    public void Show() => _visible = true;

    public void Hide() => _visible = false;

    /// <summary>The strip appeared on screen (main thread): one impression's worth.</summary>
    internal void OnDisplayed(AdValue value) => Service.Notify(this, () => RaisePaid(value));
}
