/*
 * Builds the banner's UI in the constructor: an overlay root, a coloured strip, and a picture, two
 * texts and a badge parented to the strip. The banner object is read once, for its anchor and
 * size, so later changes to the banner do not reach the strip. Whoever creates the view must call
 * Destroy to take it down.
 */
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Mathematics;
using CheckpointRush.Engine.Platform;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Sdk.Ads.Service;
using CheckpointRush.Game.Sdk.Screens;

namespace CheckpointRush.Game.Sdk.Ads.Local;

/// <summary>The banner: a strip across its screen edge with a thumbnail, a line and the "Ad" badge.</summary>
internal sealed class BannerStripView
{
    public const int SortingOrder = 29000;

    public BannerStripView(LocalBannerView banner)
    {
        Root = UiParts.Overlay("LocalAdBanner", SortingOrder);
        // Sized with the game's panels, not as a full-screen advert is.
        Root.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = GameCanvasShape.MatchFor(Screen.Width, Screen.Height);
        Root.AddComponent<GameCanvasShape>();
        // The strip uses the first house advert, while the full-screen adverts draw theirs at
        // random.
        var house = HouseAd.All[0];
        bool bottom = banner.Anchor == BannerAnchor.Bottom;
        // The strip keeps the banner's shape across the full width of the reference canvas.
        float height = UiParts.Reference.X * banner.Size.Height / banner.Size.Width;
        // The anchors set below span the parent's width, so a width of 0 means exactly as wide as
        // the parent. Pivot and anchors share the same edge, which makes the height grow into the
        // screen.
        Strip = UiParts.Image(Root.Transform, "Strip", UiParts.Hex("#F4F1E6"), new Vector2(0.5f, bottom ? 0 : 1), Vector2.Zero, new Vector2(0, height), hits: true);
        Strip.RectTransform.AnchorMin = new Vector2(0, bottom ? 0 : 1);
        Strip.RectTransform.AnchorMax = new Vector2(1, bottom ? 0 : 1);
        Strip.RectTransform.Pivot = new Vector2(0.5f, bottom ? 0 : 1);

        // Each x offset is a left edge plus half the width: the picture runs from 20 to 280, and
        // the texts from 310 to 970.
        var thumb = UiParts.Image(Strip.Transform, "Picture", Color.White, new Vector2(0, 0.5f), new Vector2(20 + 130, 0), new Vector2(260, height - 24));
        thumb.Sprite = AdPictures.Get(house.PictureKey);
        UiParts.Text(Strip.Transform, "Title", house.Title, 40, UiParts.Hex("#1B2230"), TextAnchor.MiddleLeft, new Vector2(0, 0.5f), new Vector2(310 + 330, 14), new Vector2(660, 56));
        UiParts.Text(Strip.Transform, "Line", "Play free on your phone", 30, UiParts.Hex("#4A5568"), TextAnchor.MiddleLeft, new Vector2(0, 0.5f), new Vector2(310 + 330, -36), new Vector2(660, 44));
        var badge = UiParts.Image(Strip.Transform, "Badge", UiParts.Hex("#FFD23F"), new Vector2(1, 1), new Vector2(-50, -26), new Vector2(72, 40));
        UiParts.Text(badge.Transform, "Label", "Ad", 26, UiParts.Hex("#1B2230"), TextAnchor.MiddleCenter, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(72, 40));
    }

    public GameObject Root { get; }

    public Image Strip { get; }

    public void Destroy() => GameObject.Destroy(Root);
}
