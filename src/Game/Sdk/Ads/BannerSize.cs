namespace CheckpointRush.Game.Sdk.Ads;

/// <summary>Banner sizes; only the standard banner is used.</summary>
public enum BannerSize
{
    Banner = 0,
    MediumRectangle = 1,
    IABBanner = 2,
    Leaderboard = 3,
    SmartBanner = 4,
}
