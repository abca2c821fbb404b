namespace CheckpointRush.Game.Sdk.Ads;

/// <summary>Receives a banner result; nothing uses it yet.</summary>
public delegate void ADBannerCallBack(BannerAdCallBack result);
