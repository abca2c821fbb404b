namespace CheckpointRush.Game.Sdk.Ads.Service;

/// <summary>Settings for every later request: the devices that receive test adverts only.</summary>
public sealed class AdRequestConfiguration
{
    public IReadOnlyList<string> TestDeviceIds { get; init; } = [];
}
