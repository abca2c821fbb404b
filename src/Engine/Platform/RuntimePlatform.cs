namespace CheckpointRush.Engine.Platform;

/// <summary>Where the game runs. Android and iOS paths stay in the game code; this build is Desktop.</summary>
public enum RuntimePlatform
{
    Desktop,
    Android,
    IOS,
}
