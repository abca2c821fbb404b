using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Platform;
using CheckpointRush.Game.Frame;

namespace CheckpointRush.Game.Assets;

/// <summary>
/// The hot update's entry point. This version updates nothing yet: it records the addresses
/// and reports completion at once, so the boot goes on with the packaged files.
/// </summary>
public sealed class DownloadMgr : Singleton<DownloadMgr>
{
    public const int DownloadTimeOut = 30;
    public const int DownloadRoutineNum = 1;

    /// <summary>Base of every download address: the server base, the platform folder and "/".</summary>
    public static string DownloadUrl = "";

    public string LocaFilePath = "";

    public Action? OnInitComplete;
    public Action<int>? OnStartDecompress;
    public Action? OnDecompressing;
    public Action<int>? OnStartDownLoad;
    public Action? OnItemLoadComplete;
    public Action? OnCheckVersionUpdateApp;

    public void SetDownLoadInfo(string gf, string url) => DownloadUrl = url + gf + "/";

    public void InitStreamingAssets(Action onInitComplete, Action<int> onStartDownload, Action onitemLoadComplete,
        Action<int> onStartDecompress, Action ondecompressing)
    {
        LocaFilePath = Application.PersistentDataPath;
        OnInitComplete = onInitComplete;
        OnStartDownLoad = onStartDownload;
        OnItemLoadComplete = onitemLoadComplete;
        OnStartDecompress = onStartDecompress;
        OnDecompressing = ondecompressing;
        Log.Info("no update step yet: the packaged files are used");
        var complete = OnInitComplete;
        OnInitComplete = null;
        OnStartDownLoad = null;
        OnItemLoadComplete = null;
        OnStartDecompress = null;
        OnDecompressing = null;
        OnCheckVersionUpdateApp = null;
        complete?.Invoke();
    }
}
