namespace CheckpointRush.Game.Sdk.Ads;

/// <summary>Receives the result of a rewarded request and whether the reward was earned.</summary>
public delegate void ADRewardedCallBack(RewardAdCallBack result, bool reward);
