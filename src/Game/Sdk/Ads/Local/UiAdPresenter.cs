using CheckpointRush.Engine.Core;

namespace CheckpointRush.Game.Sdk.Ads.Local;

/// <summary>
/// Draws the local ad service with the engine's UI, over everything the game shows: the advert
/// card, the banner strip and the inspector page, each on its own canvas.
/// </summary>
public sealed class UiAdPresenter : IAdPresenter
{
    private AdCardView? _card;
    private BannerStripView? _banner;
    private LocalBannerView? _bannerFor;
    private SlotBoardView? _inspector;

    /// <summary>The card's root object while an advert is up (tests and tools look into it).</summary>
    public GameObject? CardObject => Alive(_card?.Root);

    /// <summary>The banner strip while it is on screen.</summary>
    public GameObject? BannerObject => Alive(_banner?.Root) is { ActiveSelf: true } root ? root : null;

    /// <summary>The strip built for the last banner, shown or waiting hidden.</summary>
    public GameObject? BuiltBannerObject => Alive(_banner?.Root);

    public GameObject? InspectorObject => Alive(_inspector?.Root);

    /// <summary>The card's close button while an advert is up.</summary>
    public Engine.UI.Button? CloseButton => CardObject is null ? null : _card!.Close;

    /// <summary>The line under the countdown bar.</summary>
    public string? CardStatus => CardObject is null ? null : _card!.Status;

    public string? InspectorText => InspectorObject is null ? null : _inspector!.Text;

    public void ShowAd(LocalAdShowing ad)
    {
        HideAd();
        _card = new AdCardView(ad);
    }

    public void UpdateAd(LocalAdShowing ad) => _card?.Refresh();

    public void HideAd()
    {
        _card?.Destroy();
        _card = null;
    }

    // Building the strip (an overlay canvas, texts, the picture) takes a millisecond or two;
    // done when the banner loads, a show at the end of a race only switches it on.
    public void PrepareBanner(LocalBannerView banner)
    {
        if (_bannerFor == banner && BuiltBannerObject is not null)
            return;
        _banner?.Destroy();
        _banner = new BannerStripView(banner);
        _banner.Root.SetActive(false);
        _bannerFor = banner;
    }

    public void ShowBanner(LocalBannerView banner)
    {
        PrepareBanner(banner);
        _banner!.Root.SetActive(true);
    }

    public void HideBanner()
    {
        if (BuiltBannerObject is { } root)
            root.SetActive(false);
    }

    public void ShowInspector(LocalAdSlotBoard inspector)
    {
        HideInspector();
        _inspector = new SlotBoardView(inspector);
    }

    public void UpdateInspector(LocalAdSlotBoard inspector) => _inspector?.Refresh(inspector);

    public void HideInspector()
    {
        _inspector?.Destroy();
        _inspector = null;
    }

    private static GameObject? Alive(GameObject? go) => EngineObject.IsAlive(go) ? go : null;
}
