using CheckpointRush.Game.Sdk.Ads.Service;

namespace CheckpointRush.Game.Sdk.Ads.Local;

/// <summary>The local rewarded advert: pays once its countdown completes; closing earlier pays nothing.</summary>
public sealed class LocalRewardedAd : LocalFullScreenAd, IRewardedAd
{
    public static readonly AdReward Reward = new("Reward", 1);

    internal LocalRewardedAd(LocalAdService service, string adUnitId)
        : base(service, AdFormat.Rewarded, adUnitId)
    {
    }

    public event Action<AdReward>? EarnedReward;

    /// <summary>The countdown completed while on screen (main thread).</summary>
    internal void OnRewardEarned() => Service.Notify(this, () => Raise(EarnedReward, Reward));
}
