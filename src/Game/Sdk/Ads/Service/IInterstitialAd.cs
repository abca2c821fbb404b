namespace CheckpointRush.Game.Sdk.Ads.Service;

/// <summary>A full-screen advert between screens; the player may close it after a short wait.</summary>
public interface IInterstitialAd : IFullScreenAd;
