namespace CheckpointRush.Game.Sdk.Ads.Service;

/// <summary>The reward a rewarded advert grants.</summary>
public sealed record AdReward(string Type, double Amount);
