namespace CheckpointRush.Game.Sdk.Ads;

/// <summary>What became of a rewarded request; the reward itself travels beside it.</summary>
public enum RewardAdCallBack
{
    NotInit = 0,
    OnNoLoadedTimeOut = 1,
    OnAdFailToLoad = 2,
    OnAdClosed = 3,
    OnAdFailedToShow = 4,
}
