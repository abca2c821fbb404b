namespace CheckpointRush.Game.Sdk.Ads.Service;

/// <summary>The outcome of the service's start-up.</summary>
public sealed record AdInitStatus(bool Ready, string Description);
