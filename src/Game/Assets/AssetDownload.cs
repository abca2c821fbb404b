using System.Collections;
using System.Text;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Platform;
using CheckpointRush.Engine.Web;
using CheckpointRush.Game.Assets.Download;
using CheckpointRush.Game.Frame;

namespace CheckpointRush.Game.Assets;

/// <summary>
/// Runs the hot update's routines across scenes: the server version file fetch, the download
/// workers, and the watch that reports the end of the download list.
/// </summary>
public sealed class AssetDownload : SingletonMono<AssetDownload>
{
    public string m_VersionUrl = "";

    /// <summary>(success, version text, server entries); dropped after it is called.</summary>
    public Action<bool, string, List<DownloadDataEntity>?>? m_OnInitVersion;

    public AssetDownloadRoutine?[] m_Routines = new AssetDownloadRoutine?[DownloadMgr.DownloadRoutineNum];

    /// <summary>Next worker of the round robin.</summary>
    public int m_RoutineIndex;

    public bool m_IsDownloadOver;

    /// <summary>Bytes of all assigned entries.</summary>
    public int TotalSize;

    /// <summary>Number of assigned entries.</summary>
    public int TotalCount;

    /// <summary>A version file longer than this is refused (a list of 2,000 entries is about 150 KB).</summary>
    public const long MaxVersionFileBytes = 16L * 1024 * 1024;

    public override bool DontDestory => true;

    protected override void OnAwake()
    {
    }

    protected override void BeforOnDestroy()
    {
    }

    /// <summary>A new update starts counting from nothing (the object lives for the whole run).</summary>
    internal void ResetCounts()
    {
        m_IsDownloadOver = false;
        TotalCount = 0;
        TotalSize = 0;
        m_RoutineIndex = 0;
        foreach (var routine in m_Routines)
            routine?.Clear();
    }

    /// <summary>Runs one of the update's routines on this object.</summary>
    internal void Run(IEnumerator routine) => StartCoroutine(routine);

    /// <summary>Fetches the server's version file and hands its version and entries to <paramref name="onInitVersion"/>.</summary>
    public void InitVersion(string url, Action<bool, string, List<DownloadDataEntity>?> onInitVersion)
    {
        m_VersionUrl = url;
        m_OnInitVersion = onInitVersion;
        StartCoroutine(FetchVersion());
    }

    private IEnumerator FetchVersion()
    {
        yield return null;
        // Streamed to a file like every download: a hostile server cannot fill the memory.
        var temp = AtomicFile.TempPathFor(Path.Combine(Application.PersistentDataPath, "ServerVersionFile.txt"));
        var request = FileDownload.Start(m_VersionUrl, temp, new FileDownloadOptions
        {
            MaxBytes = MaxVersionFileBytes,
            StallTimeout = DownloadMgr.Instance.ProgressTimeOut,
        });
        yield return request;
        var callback = m_OnInitVersion;
        m_OnInitVersion = null;
        string? text = null;
        string? error = request.Error;
        if (request.Succeeded)
        {
            try
            {
                text = File.ReadAllText(temp, new UTF8Encoding(false)).TrimStart('\uFEFF');
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = e.Message;
            }
        }
        AtomicFile.TryDelete(temp);
        if (text is null)
        {
            Log.Warning(m_VersionUrl + " " + error);
            callback?.Invoke(false, "", null);
            yield break;
        }
        callback?.Invoke(true, VersionFile.ReadVersion(text), VersionFile.ReadEntries(text));
    }

    /// <summary>Hands the entries to the workers round robin and starts them (also with nothing to do).</summary>
    public void DownloadFiles(List<DownloadDataEntity> list)
    {
        for (int i = 0; i < m_Routines.Length; i++)
        {
            if (m_Routines[i] is null || m_Routines[i]!.IsDestroyed)
                m_Routines[i] = GameObject.AddComponent<AssetDownloadRoutine>();
        }
        foreach (var entry in list)
        {
            m_Routines[m_RoutineIndex % m_Routines.Length]!.AddDownload(entry);
            m_RoutineIndex++;
            TotalCount++;
            TotalSize += entry.Size;
        }
        foreach (var routine in m_Routines)
            routine!.StartDownload();
    }

    /// <summary>A worker gave up on an entry: the update ends for this start.</summary>
    internal void OnRoutineFailed(string reason)
    {
        if (m_IsDownloadOver)
            return;
        m_IsDownloadOver = true;
        DownloadMgr.Instance.Abandon(reason);
    }

    /// <summary>Bytes received so far by every worker.</summary>
    public int DownloadedSize
    {
        get
        {
            int sum = 0;
            foreach (var r in m_Routines)
                sum += r?.DownloadSize ?? 0;
            return sum;
        }
    }

    protected override void Update()
    {
        if (TotalCount <= 0 || m_IsDownloadOver)
            return;
        int complete = 0;
        bool allEmpty = true;
        foreach (var routine in m_Routines)
        {
            if (routine is null)
                continue;
            complete += routine.CompleteCount == 0 ? 1 : routine.CompleteCount;
            allEmpty &= routine.DownLoadCopmlete;
        }
        if (complete == TotalCount && allEmpty)
        {
            m_IsDownloadOver = true;
            Log.Info("update completed");
            DownloadMgr.Instance.Complete();
        }
    }
}
