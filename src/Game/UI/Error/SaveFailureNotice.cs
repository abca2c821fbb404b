using CheckpointRush.Engine.Prefs;
using CheckpointRush.Game.Sdk;

namespace CheckpointRush.Game.UI.Error;

/// <summary>One toast each time the preference store starts refusing writes (a read-only or full disk).</summary>
public static class SaveFailureNotice
{
    public const int TextId = 906;

    private const string English = "Your progress cannot be saved right now. It is kept and saved as soon as the disk allows.";

    public static void Install()
    {
        PlayerPrefs.WriteFailed -= OnWriteFailed;
        PlayerPrefs.WriteFailed += OnWriteFailed;
    }

    private static void OnWriteFailed(string line)
    {
        var text = ErrorTexts.Get(TextId, English);
        SdkServices.Toasts?.Show(text);
    }
}
