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
    private SlotBoardView? _inspector;

    /// <summary>The card's root object while an advert is up (tests and tools look into it).</summary>
    public GameObject? CardObject => Alive(_card?.Root);

    public GameObject? BannerObject => Alive(_banner?.Root);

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

    public void ShowBanner(LocalBannerView banner)
    {
        HideBanner();
        _banner = new BannerStripView(banner);
    }

    public void HideBanner()
    {
        _banner?.Destroy();
        _banner = null;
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
