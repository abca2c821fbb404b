namespace CheckpointRush.Game.Sdk.Ads;

/// <summary>Receives the result of an interstitial request.</summary>
public delegate void ADInterstitialCallBack(InterstitialAdCallBack result);
