namespace CheckpointRush.Game.Sdk.Ads;

/// <summary>Where an ad slot stands.</summary>
public enum AdLoadState
{
    /// <summary>Never requested.</summary>
    None = 0,

    /// <summary>No advert: after a failure or a close.</summary>
    NoLoad = 1,
    Loading = 2,
    Loaded = 3,
    Showing = 4,
}
