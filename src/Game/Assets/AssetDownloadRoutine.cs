using System.Collections;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Timing;
using CheckpointRush.Engine.Web;
using CheckpointRush.Game.Assets.Download;

namespace CheckpointRush.Game.Assets;

/// <summary>
/// One download worker: takes its entries head first, streams each to a temporary file beside
/// its target, keeps it only when its length and digest are right, and records it. The first
/// failure stops the worker and ends the update for this start; the entry stays unrecorded.
/// </summary>
public sealed class AssetDownloadRoutine : Behaviour
{
    public readonly List<DownloadDataEntity> m_List = new();
    public DownloadDataEntity? m_CurrentDownloadData;
    public int NeedDownloadCount;
    public int CompleteCount;

    /// <summary>Bytes of finished entries.</summary>
    public int m_DownloadSize;

    /// <summary>Bytes of the entry in progress (estimated from its progress).</summary>
    public int m_CurrentDownloadSize;

    /// <summary>Start a download pass on the next frame.</summary>
    public bool IsStartDownload;

    /// <summary>When the entry in progress last received something (real time).</summary>
    public double m_LastProgressTime;

    private float m_LastProgress;

    public bool DownLoadCopmlete => m_List.Count == 0;

    public int DownloadSize => m_DownloadSize + m_CurrentDownloadSize;

    public void AddDownload(DownloadDataEntity entry) => m_List.Add(entry);

    /// <summary>Forgets a previous update's entries and counts.</summary>
    internal void Clear()
    {
        m_List.Clear();
        m_CurrentDownloadData = null;
        NeedDownloadCount = CompleteCount = m_DownloadSize = m_CurrentDownloadSize = 0;
        IsStartDownload = false;
    }

    public void StartDownload()
    {
        NeedDownloadCount = m_List.Count;
        IsStartDownload = true;
    }

    protected override void Update()
    {
        if (!IsStartDownload)
            return;
        IsStartDownload = false;
        StartCoroutine(DownloadData());
    }

    private IEnumerator DownloadData()
    {
        if (NeedDownloadCount == 0 || m_List.Count == 0)
            yield break;
        var mgr = DownloadMgr.Instance;
        var entry = m_CurrentDownloadData = m_List[0];
        var target = EntryName.TargetIn(mgr.LocaFilePath, entry.FullName);
        if (target is null)
        {
            Fail(entry, "not a plain name inside the data folder");
            yield break;
        }
        var temp = AtomicFile.TempPathFor(target);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(entry, e.Message);
            yield break;
        }

        var url = DownloadMgr.DownloadUrl + "/" + EntryName.ToUrlPath(entry.FullName);
        var download = FileDownload.Start(url, temp, new FileDownloadOptions
        {
            ExpectedSize = entry.Size,
            MaxBytes = DownloadMgr.MaxEntryBytes,
            StallTimeout = mgr.ProgressTimeOut,
        });
        m_LastProgress = 0f;
        m_LastProgressTime = Time.RealtimeSinceStartup;
        while (!download.IsDone)
        {
            float progress = download.Progress;
            if (progress > m_LastProgress)
            {
                m_LastProgressTime = Time.RealtimeSinceStartup;
                m_LastProgress = progress;
                m_CurrentDownloadSize = (int)(progress * entry.Size);
            }
            yield return null;
        }
        m_CurrentDownloadSize = 0;
        if (!download.Succeeded)
        {
            Fail(entry, download.Error ?? "failed");
            yield break;
        }
        if (EntryCheck.Problem(download, entry) is { } problem)
        {
            AtomicFile.TryDelete(temp);
            Fail(entry, problem);
            yield break;
        }
        if (!DownloadMgr.TryPromote(temp, target))
        {
            Fail(entry, "could not be put in place");
            yield break;
        }
        m_DownloadSize += entry.Size;
        mgr.ModifyLocalData(entry);
        m_List.RemoveAt(0);
        m_CurrentDownloadData = null;
        CompleteCount++;
        if (m_List.Count > 0)
            IsStartDownload = true;
    }

    private void Fail(DownloadDataEntity entry, string reason)
    {
        Log.Warning($"download failed: {DownloadMgr.DownloadUrl}/{entry.FullName}: {reason}");
        GetComponent<AssetDownload>()?.OnRoutineFailed(entry.FullName + ": " + reason);
    }
}
