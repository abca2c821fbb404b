/*
 * Labels the stages of a rewarded advert for the log; an enum's text is its member name, so
 * renaming one changes logged lines.
 */
namespace CheckpointRush.Game.Sdk.Ads;

/// <summary>Rewarded log lines, written by name.</summary>
public enum RewardedAdEvent
{
    RewardedAd_Load = 0,
    RewardedAd_OutTime = 1,
    RewardedAd_Show = 2,
    RewardedAd_Loaded = 3,
    RewardedAd_Closed = 4,
    RewardedAd_FailedToShow = 5,
    RewardedAd_FailedToLoad = 6,
    RewardedAd_Opening = 7,
    RewardedAd_PaidEvent = 8,
    RewardedAd_UserEarnedReward = 9,
    RewardedAd_DidRecordImpression = 10,
}
