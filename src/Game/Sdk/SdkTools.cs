using CheckpointRush.Engine.Platform;
using CheckpointRush.Game.Sdk.Device;

namespace CheckpointRush.Game.Sdk;

/// <summary>
/// The device calls of the SDK layer: toast, vibration, consent, store page and share sheet,
/// through the platform's device services. Main thread only.
/// </summary>
public static class SdkTools
{
    public const string StoreAppPackage = "com.android.vending";

    /// <summary>The app's name as share targets show it.</summary>
    public const string AppDisplayName = "Checkpoint Rush";

    private static IDeviceServices Device => SdkServices.Device;

    public static void ShowTost(string message) => Device.ShowToast(message);

    public static void Vibrator(long time) => Device.Vibrate((int)Math.Clamp(time, 0, int.MaxValue));

    /// <summary>The platform's consent request; offered, the game does not call it.</summary>
    public static void RequestGDRP(bool isTest) => Device.RequestConsent(isTest);

    /// <summary>Whether the package can be launched; false on any failure.</summary>
    public static bool ChecakPacakge(string pName)
    {
        try
        {
            return Device.HasLaunchIntent(pName);
        }
        catch (Exception e)
        {
            LogTag.Log("exception" + e.Message);
            return false;
        }
    }

    /// <summary>Opens the store page of <paramref name="appName"/>: in the store app when there is one, else by its address.</summary>
    public static void OpenChanel(string appName)
    {
        if (!StoreLinks.IsPackageName(appName))
        {
            LogTag.Warning("not a package name, store page not opened: " + appName);
            return;
        }
        try
        {
            if (!ChecakPacakge(StoreAppPackage))
                OpenAddress(StoreLinks.MarketAddress(appName));
            else
                Device.OpenStoreApp(appName);
        }
        catch (Exception e)
        {
            LogTag.Log("exception" + e.Message);
        }
    }

    /// <summary>Shares <paramref name="desc"/> with the store page of <paramref name="appName"/> on the next line.</summary>
    public static void ShareOther(string desc, string appName) =>
        Share(desc + "\n " + StoreLinks.WebPage(appName));

    /// <summary>Shares <paramref name="message"/> alone.</summary>
    public static void SendMessage(string message) => Share(message);

    /// <summary>Opens a web or store address in the system browser; other addresses are refused.</summary>
    public static bool OpenAddress(string address)
    {
        var url = StoreLinks.ToOpenable(address);
        if (url is null)
        {
            LogTag.Warning("only web and store addresses are opened, not: " + address);
            return false;
        }
        return Application.OpenUrl(url);
    }

    private static void Share(string text)
    {
        try
        {
            Device.Share(AppDisplayName, text);
        }
        catch (Exception e)
        {
            Engine.Logging.Log.Error(e.Message);
        }
    }
}
