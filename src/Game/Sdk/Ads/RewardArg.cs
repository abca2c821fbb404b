namespace CheckpointRush.Game.Sdk.Ads;

/// <summary>One rewarded result waiting for the main thread.</summary>
public readonly struct RewardArg(RewardAdCallBack callBack, bool rewarded)
{
    public readonly RewardAdCallBack m_RewardAdCallBack = callBack;
    public readonly bool m_Rewarded = rewarded;

    public override string ToString() => m_RewardAdCallBack + (m_Rewarded ? " (rewarded)" : "");
}
