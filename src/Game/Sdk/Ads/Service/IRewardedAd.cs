namespace CheckpointRush.Game.Sdk.Ads.Service;

/// <summary>A full-screen advert that grants a reward when watched to the end.</summary>
public interface IRewardedAd : IFullScreenAd
{
    /// <summary>The player watched long enough; comes before <see cref="IFullScreenAd.Closed"/>.</summary>
    event Action<AdReward>? EarnedReward;
}
