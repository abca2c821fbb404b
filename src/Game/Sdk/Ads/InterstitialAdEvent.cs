/*
 * Supplies interstitial log text: AdMgr logs a member's name, with the error message after it on
 * failures, so renaming one changes those lines.
 */
namespace CheckpointRush.Game.Sdk.Ads;

/// <summary>Interstitial log lines, written by name.</summary>
public enum InterstitialAdEvent
{
    Interstitial_Load = 0,
    Interstitial_Show = 1,
    Interstitial_Loaded = 2,
    Interstitial_Closed = 3,
    Interstitial_FailedToLoad = 4,
    Interstitial_Opening = 5,
    Interstitial_PaidEvent = 6,
    Interstitial_FailedToShow = 7,
    Interstitial_DidRecordImpression = 8,
}
