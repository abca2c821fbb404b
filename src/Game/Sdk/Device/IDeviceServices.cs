namespace CheckpointRush.Game.Sdk.Device;

/// <summary>The phone's own services the game asks for: toast, vibration, consent, store and share.</summary>
public interface IDeviceServices
{
    void ShowToast(string message);

    void Vibrate(int milliseconds);

    /// <summary>The platform's consent request for personalised adverts.</summary>
    void RequestConsent(bool isTest);

    /// <summary>Whether an app with this package can be launched on the device.</summary>
    bool HasLaunchIntent(string packageName);

    /// <summary>Opens the store app on the page of <paramref name="packageName"/>.</summary>
    void OpenStoreApp(string packageName);

    /// <summary>Offers <paramref name="text"/> to the platform's share targets.</summary>
    void Share(string subject, string text);
}
