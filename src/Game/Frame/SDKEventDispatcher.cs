namespace CheckpointRush.Game.Frame;

/// <summary>SDK, ad and app-level events. Keys are objects compared by value (always strings in the game).</summary>
public sealed class SDKEventDispatcher : DispatcherBase<SDKEventDispatcher, object?, object>
{
    public const string AdMgrInited = "AdMgrInited";
    public const string GMEnable = "GMEnable";
    public const string LOG_Enable = "LOG_Enable";
    public const string AdShow = "AdShow";
    public const string BannerLoaded = "BannerLoaded";
    public const string ApplicationFocus = "ApplicationFocus";
}
