using CheckpointRush.Engine.Core;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Sdk.Ads.Local;
using CheckpointRush.Game.Sdk.Ads.Service;
using CheckpointRush.Game.Sdk.Device;
using CheckpointRush.Game.Sdk.Firebase;

namespace CheckpointRush.Game.Sdk;

/// <summary>
/// The outside services the SDK layer talks to. The host may set any of them before the
/// facade starts; unset ones are the desktop stand-ins, made on first use.
/// </summary>
public static class SdkServices
{
    private static IAdService? s_Ads;
    private static IFirebaseApp? s_Firebase;
    private static IDeviceServices? s_Device;
    private static IToastSink? s_Toasts;

    /// <summary>Advertising; the local ad service by default, tuned by the app config's local-ad keys.</summary>
    public static IAdService Ads
    {
        get => s_Ads ??= Track(new LocalAdService(LocalAdOptions.FromConfig(SDKMgr.LoadedConfig)));
        set => s_Ads = Track(value);
    }

    /// <summary>Analytics and push; the local stand-in by default.</summary>
    public static IFirebaseApp Firebase
    {
        get => s_Firebase ??= Track(new LocalFirebase());
        set => s_Firebase = Track(value);
    }

    /// <summary>Toast, vibration, share, store pages; the desktop's by default.</summary>
    public static IDeviceServices Device
    {
        get => s_Device ??= Track(new DesktopDeviceServices());
        set => s_Device = Track(value);
    }

    /// <summary>The game's toast; the log until the UI sets its own.</summary>
    public static IToastSink Toasts
    {
        get => s_Toasts ??= Track(new LogToastSink());
        set => s_Toasts = Track(value);
    }

    private static T Track<T>(T service)
    {
        ArgumentNullException.ThrowIfNull(service);
        StaticResets.Register(static () =>
        {
            (s_Ads as IDisposable)?.Dispose();
            (s_Firebase as IDisposable)?.Dispose();
            s_Ads = null;
            s_Firebase = null;
            s_Device = null;
            s_Toasts = null;
        });
        return service;
    }
}
