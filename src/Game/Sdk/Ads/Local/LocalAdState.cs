namespace CheckpointRush.Game.Sdk.Ads.Local;

/// <summary>Where one local ad object stands, as the inspector shows it.</summary>
public enum LocalAdState
{
    /// <summary>Made, or shown and closed: needs a load before it can show.</summary>
    Idle,
    Loading,
    Loaded,
    /// <summary>The last load did not fill.</summary>
    Failed,
    Showing,
    Destroyed,
}
