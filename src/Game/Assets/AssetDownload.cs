using System.Collections;
using CheckpointRush.Engine.Logging;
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

    public override bool DontDestory => true;

    protected override void OnAwake()
    {
    }

    protected override void BeforOnDestroy()
    {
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
        var request = WebRequest.Get(m_VersionUrl);
        yield return request;
        var callback = m_OnInitVersion;
        m_OnInitVersion = null;
        if (!request.Succeeded)
        {
            Log.Warning(m_VersionUrl + " " + request.Error);
            callback?.Invoke(false, "", null);
            yield break;
        }
        var text = request.Text;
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
