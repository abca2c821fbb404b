namespace CheckpointRush.Game.Sdk.Ads.Local;

/// <summary>One of the game's own adverts that the local service shows: a title, a line and a picture.</summary>
public sealed record HouseAd(string Title, string Line, string PictureKey)
{
    /// <summary>The adverts in rotation; the pictures are drawn by the house-ad art tool.</summary>
    public static readonly IReadOnlyList<HouseAd> All =
    [
        new("Checkpoint Rush: Endless", "How many checkpoints can you reach before the clock runs out?", "Textures/Ads/house_ad_endless.png"),
        new("Checkpoint Rush: City Tracks", "New streets, tighter corners, more rivals at every checkpoint.", "Textures/Ads/house_ad_city.png"),
    ];
}
