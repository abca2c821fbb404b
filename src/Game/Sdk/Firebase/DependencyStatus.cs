namespace CheckpointRush.Game.Sdk.Firebase;

/// <summary>Whether the analytics and push services can run on this device.</summary>
public enum DependencyStatus
{
    Available,
    Missing,
    Disabled,
    UpdateRequired,
    Other,
}
