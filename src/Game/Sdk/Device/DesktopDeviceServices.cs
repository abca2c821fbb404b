using CheckpointRush.Engine.Platform;

namespace CheckpointRush.Game.Sdk.Device;

/// <summary>
/// The desktop's answers to the phone services: the game's toast, a logged vibration, the
/// clipboard for sharing and the browser for the store.
/// </summary>
public sealed class DesktopDeviceServices : IDeviceServices
{
    /// <summary>Said when a share has been copied.</summary>
    public const string CopiedMessage = "Copied to the clipboard: paste it anywhere to share.";

    public void ShowToast(string message) => SdkServices.Toasts.Show(message);

    public void Vibrate(int milliseconds) => LogTag.Log("vibrate " + milliseconds + " ms");

    public void RequestConsent(bool isTest) => LogTag.Log("consent request: nothing to ask on the desktop");

    /// <summary>No phone apps are installed on a desktop.</summary>
    public bool HasLaunchIntent(string packageName) => false;

    public void OpenStoreApp(string packageName) => SdkTools.OpenAddress(StoreLinks.MarketAddress(packageName));

    public void Share(string subject, string text)
    {
        Application.Services.SetClipboardText(text);
        SdkServices.Toasts.Show(CopiedMessage);
    }
}
