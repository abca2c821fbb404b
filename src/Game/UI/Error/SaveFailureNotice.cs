using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Prefs;
using CheckpointRush.Game.Sdk;

namespace CheckpointRush.Game.UI.Error;

/// <summary>
/// One toast each time the preference store starts refusing writes (a read-only or full disk).
/// A write may fail before any screen can show a toast (at start): the toast then waits for
/// the UI.
/// </summary>
public sealed class SaveFailureNotice : Behaviour
{
    public const int TextId = 906;

    /// <summary>Seconds a waiting toast gives the UI to appear.</summary>
    public const float WaitForUI = 30f;

    private const string English = "Your progress cannot be saved right now. It is kept and saved as soon as the disk allows.";

    private float _waited;

    public static void Install()
    {
        PlayerPrefs.WriteFailed -= OnWriteFailed;
        PlayerPrefs.WriteFailed += OnWriteFailed;
    }

    private static void OnWriteFailed(string line)
    {
        if (!EngineRuntime.HasCurrent)
            return;
        if (UIReady)
        {
            Show();
            return;
        }
        var waiter = new GameObject(nameof(SaveFailureNotice));
        GameObject.DontDestroyOnLoad(waiter);
        waiter.AddComponent<SaveFailureNotice>();
    }

    private static bool UIReady => GameObject.FindObjectOfType<UIMgr>() is not null;

    private static void Show() => SdkServices.Toasts.Show(ErrorTexts.Get(TextId, English));

    protected override void Update()
    {
        _waited += Engine.Timing.Time.UnscaledDeltaTime;
        if (UIReady)
            Show();
        else if (_waited < WaitForUI)
            return;
        GameObject.Destroy(GameObject);
    }
}
