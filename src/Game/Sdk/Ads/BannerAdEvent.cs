/*
 * Names the banner's load, show, hide, close, failure and payment steps for log text.
 */
namespace CheckpointRush.Game.Sdk.Ads;

/// <summary>Banner log lines; offered.</summary>
public enum BannerAdEvent
{
    Banner_Show = 0,
    Banner_Hide = 1,
    Banner_Load = 2,
    Banner_Loaded = 3,
    Banner_Closed = 4,
    Banner_FailedToLoad = 5,
    Banner_Opening = 6,
    Banner_PaidEvent = 7,
}
