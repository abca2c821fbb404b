namespace CheckpointRush.Game.Sdk.Ads.Service;

/// <summary>The screen edge a banner sits on.</summary>
public enum BannerAnchor
{
    Top,
    Bottom,
}
