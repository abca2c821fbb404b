namespace CheckpointRush.Game.Sdk.Ads.Service;

/// <summary>What an impression earned, in millionths of the currency unit.</summary>
public readonly record struct AdValue(long ValueMicros, string CurrencyCode);
