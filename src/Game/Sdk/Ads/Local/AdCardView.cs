/*
 * Draws a full-screen advert and keeps it in step with the LocalAdShowing it is given. The
 * constructor builds the whole tree under Root and ends with Refresh, which must then be called
 * each frame; Destroy takes the tree down. The view does no timing itself: Refresh reads the
 * progress, the seconds left and the right to close from the showing, and a tap on the button goes
 * back to it as Close.
 */
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Mathematics;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Sdk.Screens;

namespace CheckpointRush.Game.Sdk.Ads.Local;

/// <summary>
/// The full-screen advert: a dimmed screen that swallows every tap, and a card with the badge,
/// the close button, the house-ad picture, its title and line, and the countdown bar.
/// </summary>
internal sealed class AdCardView
{
    public const int SortingOrder = 30000;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color Gold = UiParts.Hex("#FFD23F");

    private readonly Image _bar;
    private readonly Text _status;
    private readonly LocalAdShowing _ad;
    private readonly CanvasGroup _closeGroup;
    /// <summary>
    /// A count of seconds from 0 up differs from -1, so the first Refresh writes the status text.
    /// </summary>
    private int _shownSeconds = -1;
    private bool _shownDone;

    public AdCardView(LocalAdShowing ad)
    {
        _ad = ad;
        Root = UiParts.Overlay("LocalAdCard", SortingOrder);
        var dim = UiParts.Image(Root.Transform, "Dim", new Color(0, 0, 0, 0.86f), Centre, Vector2.Zero, Vector2.Zero, hits: true);
        UiParts.Stretch(dim.RectTransform);

        var card = UiParts.Image(Root.Transform, "Card", UiParts.Hex("#1B2230"), Centre, Vector2.Zero, new Vector2(940, 1180), hits: true).Transform;
        var top = new Vector2(0.5f, 1);
        // The label takes its size from the badge, so the wider box for the longer test wording
        // sets both.
        var badge = UiParts.Image(card, "Badge", Gold, new Vector2(0, 1), new Vector2(110, -70), new Vector2(ad.IsTest ? 180 : 90, 56));
        UiParts.Text(badge.Transform, "Label", ad.IsTest ? "Test Ad" : "Ad", 32, UiParts.Hex("#1B2230"), TextAnchor.MiddleCenter, Centre, Vector2.Zero, badge.RectTransform.SizeDelta);
        Close = UiParts.CloseButton(card, new Vector2(1, 1), new Vector2(-80, -70), 96, () => ad.Close());
        // The bars are children of the button: fade them with it while the card cannot close.
        _closeGroup = Close.GameObject.AddComponent<CanvasGroup>();

        Picture = UiParts.Image(card, "Picture", Color.White, top, new Vector2(0, -420), new Vector2(860, 484));
        Picture.Sprite = AdPictures.Get(ad.Content.PictureKey);
        // White leaves a picture's colours as they are, but without a sprite the box would be
        // plain white, so it gets a dark fill.
        if (Picture.Sprite is null)
            Picture.Color = UiParts.Hex("#2E3A4E");
        Title = UiParts.Text(card, "Title", ad.Content.Title, 58, Color.White, TextAnchor.MiddleCenter, top, new Vector2(0, -760), new Vector2(860, 90));
        UiParts.Text(card, "Line", ad.Content.Line, 38, UiParts.Hex("#C9D3E0"), TextAnchor.UpperCenter, top, new Vector2(0, -880), new Vector2(800, 110));

        UiParts.Image(card, "BarBack", new Color(1, 1, 1, 0.14f), top, new Vector2(0, -1010), new Vector2(860, 26));
        _bar = UiParts.Image(card, "BarFill", Gold, top, new Vector2(0, -1010), new Vector2(860, 26));
        _bar.Type = ImageType.Filled;
        // Refresh changes the button and its fade only when CanClose differs from Interactable, so
        // both must start in the same locked state.
        Close.Interactable = false;
        _closeGroup.Alpha = 0.3f;
        _bar.FillMethod = FillMethod.Horizontal;
        _status = UiParts.Text(card, "Status", "", 36, UiParts.Hex("#C9D3E0"), TextAnchor.MiddleCenter, top, new Vector2(0, -1090), new Vector2(860, 60));
        // Comes last because it writes to _bar and _status, which must exist by then.
        Refresh();
    }

    public GameObject Root { get; }

    public Button Close { get; }

    public Image Picture { get; }

    public Text Title { get; }

    public string Status => _status.Value;

    /// <summary>Per frame: the bar moves every frame; the words only when a whole second passes.</summary>
    public void Refresh()
    {
        // A rewarded bar drains and the others fill: a progress of 0.25 shows as 0.75 for a
        // rewarded advert and as 0.25 otherwise.
        _bar.FillAmount = _ad.Format == AdFormat.Rewarded ? 1 - _ad.Progress : _ad.Progress;
        bool canClose = _ad.CanClose;
        if (Close.Interactable != canClose)
        {
            Close.Interactable = canClose;
            _closeGroup.Alpha = canClose ? 1 : 0.3f;
        }
        // Rounded up, so 4.2 seconds left reads 5, and 0 appears only when no time is left.
        int seconds = (int)MathF.Ceiling(_ad.SecondsLeft);
        bool done = _ad.CountdownDone;
        // The done flag is compared too, since the wording depends on it even when the number is
        // unchanged.
        if (seconds == _shownSeconds && done == _shownDone)
            return;
        _shownSeconds = seconds;
        _shownDone = done;
        _status.Value = (_ad.Format, done) switch
        {
            (AdFormat.Rewarded, false) => $"Reward in {seconds} s",
            (AdFormat.Rewarded, true) => "Reward earned: close the advert to collect it",
            (_, false) => $"You can close this in {seconds} s",
            _ => "",
        };
    }

    public void Destroy() => GameObject.Destroy(Root);
}
