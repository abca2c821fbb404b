using System.Collections;
using System.Collections.Concurrent;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Platform;
using CheckpointRush.Engine.Web;
using CheckpointRush.Game.Assets.Download;
using CheckpointRush.Game.Frame;

namespace CheckpointRush.Game.Assets;

/// <summary>
/// The hot update, once per start: unpack the packaged data into the writable folder on the
/// first start (or when a newer install brings another major or minor version), compare the
/// download server's version file with the local one by MD5 text, download what is new or
/// changed, and record every finished entry in the local version file. A bad server, a bad
/// network or a kill never leaves a half-written file: the update ends, the game goes on with
/// what it has, and the next start resumes.
/// </summary>
public sealed class DownloadMgr : Singleton<DownloadMgr>
{
    /// <summary>Seconds a download may go without receiving anything before it is abandoned.</summary>
    public const int DownloadTimeOut = 30;

    public const int DownloadRoutineNum = 1;

    public const string m_VersionFileName = VersionFile.FileName;

    /// <summary>No entry larger than this is fetched.</summary>
    public const long MaxEntryBytes = 512L * 1024 * 1024;

    /// <summary>Base of every download address: the download server, the platform folder and "/".</summary>
    public static string DownloadUrl = "";

    public string LocaFilePath = "";

    public List<DownloadDataEntity> m_NeedDownloadDataList = new();

    /// <summary>The entries of the local version file, kept up to date while downloading.</summary>
    public List<DownloadDataEntity>? m_LocalDataList;

    public string m_LocalVersionPath = "";

    public string m_ServerVersion = "";

    /// <summary>Address of the data folder inside the app package.</summary>
    public string m_StreamingAssetsPath = "";

    public Action? OnInitComplete;
    public Action<int>? OnStartDecompress;
    public Action? OnDecompressing;
    public Action<int>? OnStartDownLoad;
    public Action? OnItemLoadComplete;
    public Action? OnCheckVersionUpdateApp;

    /// <summary>How long a download may receive nothing; tests shorten it.</summary>
    public TimeSpan ProgressTimeOut = TimeSpan.FromSeconds(DownloadTimeOut);

    private bool m_Running;

    /// <summary>Whether this start wrote any data file (unpacked or downloaded).</summary>
    public bool DataChanged { get; private set; }

    /// <summary>The check and any download are over for this start.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Sets <see cref="DownloadUrl"/> to <paramref name="url"/> + <paramref name="gf"/> + "/".</summary>
    public void SetDownLoadInfo(string gf, string url) => DownloadUrl = url + gf + "/";

    /// <summary>The packaged data folder as the platform's URL reader addresses it.</summary>
    public static string GetDataFilePath() => Application.Platform switch
    {
        RuntimePlatform.Android => "jar:file://" + Application.PackagedDataPath + "!/assets",
        RuntimePlatform.IOS => "file://" + Application.PackagedDataPath,
        _ => Application.PackagedDataPath,
    };

    /// <summary>Starts the whole process; the callbacks fire on the main loop.</summary>
    public void InitStreamingAssets(Action onInitComplete, Action<int> onStartDownload, Action onitemLoadComplete,
        Action<int> onStartDecompress, Action ondecompressing)
    {
        if (m_Running)
        {
            Log.Warning("InitStreamingAssets: an update is already running; this call is ignored");
            return;
        }
        m_Running = true;
        LocaFilePath = Application.PersistentDataPath;
        OnInitComplete = onInitComplete;
        OnStartDownLoad = onStartDownload;
        OnItemLoadComplete = onitemLoadComplete;
        OnStartDecompress = onStartDecompress;
        OnDecompressing = ondecompressing;
        m_LocalVersionPath = LocaFilePath + "/" + m_VersionFileName;
        m_StreamingAssetsPath = GetDataFilePath();
        IsComplete = false;
        DataChanged = false;
        m_NeedDownloadDataList = new List<DownloadDataEntity>();
        m_LocalDataList = null;
        var runner = AssetDownload.Instance;
        runner.ResetCounts();
        runner.Run(Begin());
    }

    private IEnumerator Begin()
    {
        var packaged = WebRequest.Get(m_StreamingAssetsPath + "/" + m_VersionFileName);
        yield return packaged;
        string packagedText = packaged.Succeeded ? packaged.Text : "";

        if (File.Exists(m_LocalVersionPath))
        {
            string localVersion = VersionFile.ReadVersion(ReadLocalText());
            string packagedVersion = VersionFile.ReadVersion(packagedText);
            // Copies from an older install would shadow the new install's data for good.
            if (packagedText.Length == 0 || VersionFile.SameMajorMinor(localVersion, packagedVersion))
            {
                Log.Info("InitCheckVersion");
                InitCheckVersion();
                yield break;
            }
            Log.Info($"installed data {packagedVersion} replaces local data {localVersion}");
        }
        Log.Info("Unpack the resources");
        Log.Info("read streamingasset " + packagedText);
        yield return Unpack(packagedText);
    }

    private string ReadLocalText()
    {
        try
        {
            return File.ReadAllText(m_LocalVersionPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{m_LocalVersionPath}: {e.Message}");
            return "";
        }
    }

    private IEnumerator Unpack(string text)
    {
        if (text.Length == 0)
        {
            InitCheckVersion();
            yield break;
        }
        var entries = VersionFile.ReadEntries(text);
        OnStartDecompress?.Invoke(entries.Count);
        OnStartDecompress = null;

        // The copies run on a worker, one after another; the main loop reports each as it lands.
        var problems = new ConcurrentQueue<string>();
        int finished = 0, promoted = 0;
        var work = Task.Run(async () =>
        {
            foreach (var entry in entries)
            {
                var problem = await CopyPackagedAsync(entry).ConfigureAwait(false);
                if (problem is null)
                    Interlocked.Increment(ref promoted);
                else
                    problems.Enqueue(problem);
                Interlocked.Increment(ref finished);
            }
            // The version file goes last: until it is in place, the next start unpacks again.
            var last = await CopyPackagedAsync(null).ConfigureAwait(false);
            if (last is not null)
                problems.Enqueue(last);
        });
        int reported = 0;
        while (true)
        {
            bool over = work.IsCompleted;
            int now = Volatile.Read(ref finished);
            while (problems.TryDequeue(out var problem))
                Log.Warning("unpack error: " + problem);
            for (; reported < now; reported++)
            {
                Log.Info($"decompressing files {reported + 1}/{entries.Count}");
                OnDecompressing?.Invoke();
            }
            if (over)
                break;
            yield return null;
        }
        if (promoted > 0)
            DataChanged = true;
        InitCheckVersion();
    }

    /// <summary>Copies one packaged entry (or, for null, the version file) through a temporary file; null when it is in place.</summary>
    private async Task<string?> CopyPackagedAsync(DownloadDataEntity? entry)
    {
        string name = entry?.FullName ?? m_VersionFileName;
        string? target = entry is null ? m_LocalVersionPath : EntryName.TargetIn(LocaFilePath, name);
        if (target is null)
            return $"'{Printable(name)}': {EntryName.Problem(name) ?? "outside the data folder"}";
        var temp = AtomicFile.TempPathFor(target);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            var copy = FileDownload.Start(m_StreamingAssetsPath + "/" + name, temp, new FileDownloadOptions
            {
                ExpectedSize = entry?.Size,
                MaxBytes = MaxEntryBytes,
                StallTimeout = ProgressTimeOut,
            });
            await copy.Completion.ConfigureAwait(false);
            if (!copy.Succeeded)
                return copy.Error;
            if (entry is not null && EntryCheck.Problem(copy, entry) is { } problem)
            {
                AtomicFile.TryDelete(temp);
                return $"{name}: {problem}";
            }
            AtomicFile.Promote(temp, target);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            AtomicFile.TryDelete(temp);
            return $"{name}: {e.Message}";
        }
    }

    /// <summary>Step 2 of the process: fetch the server's version file and compare.</summary>
    public void InitCheckVersion()
    {
        var url = DownloadUrl + m_VersionFileName;
        Log.Info("Checking for version updates " + url);
        AssetDownload.Instance.InitVersion(url, OnInitVersionCallBack);
    }

    public void OnInitVersionCallBack(bool success, string version, List<DownloadDataEntity>? serverDownloadData)
    {
        if (!success || serverDownloadData is null)
        {
            Log.Info("没有加载到 远端版本文件");
            Complete();
            return;
        }
        Log.Info("m_LocalVersionPath:  " + m_LocalVersionPath);
        m_ServerVersion = version;
        var download = new List<DownloadDataEntity>();

        if (!File.Exists(m_LocalVersionPath))
        {
            m_LocalDataList = new List<DownloadDataEntity>();
            foreach (var entry in serverDownloadData)
            {
                if (entry.IsFristData)
                    download.Add(entry);
            }
        }
        else
        {
            var localText = ReadLocalText();
            var localVersion = VersionFile.ReadVersion(localText);
            Log.Info("localversion:  " + localVersion + "  serverversion: " + version);

            if (!VersionFile.SameMajorMinor(localVersion, version))
            {
                if (!VersionFile.HasMajorMinor(localVersion) || !VersionFile.HasMajorMinor(version))
                    Log.Warning($"version texts '{localVersion}' and '{version}' lack a major or minor part");
                Log.Info("update  app");
                var updateApp = OnCheckVersionUpdateApp;
                OnCheckVersionUpdateApp = null;
                updateApp?.Invoke();
                Complete();
                return;
            }

            var localEntries = VersionFile.ReadEntries(localText);
            m_LocalDataList = localEntries;
            download = VersionCompare.InPlace(localEntries, serverDownloadData);
        }

        m_NeedDownloadDataList = download.FindAll(IsAcceptable);
        if (m_NeedDownloadDataList.Count > 0)
        {
            Log.Info("Check version update completed, start download");
            OnStartDownLoad?.Invoke(m_NeedDownloadDataList.Count);
            OnStartDownLoad = null;
        }
        else
        {
            Log.Info("Check version update completed, no new download");
            Complete();
        }
        AssetDownload.Instance.DownloadFiles(m_NeedDownloadDataList);
    }

    private static bool IsAcceptable(DownloadDataEntity entry)
    {
        if (EntryName.Problem(entry.FullName) is { } problem)
        {
            Log.Warning($"download refused: '{Printable(entry.FullName)}': {problem}");
            return false;
        }
        if (entry.Size < 0 || entry.Size > MaxEntryBytes)
        {
            Log.Warning($"download refused: '{entry.FullName}': size {entry.Size}");
            return false;
        }
        return true;
    }

    private static string Printable(string name) =>
        string.Concat(name.Select(c => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString()));

    /// <summary>Records a finished entry: every local entry of the same name (ignoring case) takes its values.</summary>
    public void ModifyLocalData(DownloadDataEntity entity)
    {
        DataChanged = true;
        m_LocalDataList ??= new List<DownloadDataEntity>();
        bool found = false;
        foreach (var local in m_LocalDataList)
        {
            if (!string.Equals(local.FullName, entity.FullName, StringComparison.OrdinalIgnoreCase))
                continue;
            local.MD5 = entity.MD5;
            local.Size = entity.Size;
            local.IsFristData = entity.IsFristData;
            found = true;
        }
        if (!found)
            m_LocalDataList.Add(entity.Clone());
        SaveLocalVersion();
    }

    /// <summary>Rewrites the local version file in one step: the server's version, then every local entry.</summary>
    public void SaveLocalVersion()
    {
        if (m_LocalDataList is null)
            return;
        AtomicFile.WriteAllText(m_LocalVersionPath, VersionFile.Format(m_ServerVersion, m_LocalDataList));
        Log.Info("Written to a local");
        OnItemLoadComplete?.Invoke();
    }

    /// <summary>The update ends early for this start: logged, and the game goes on with the files it has.</summary>
    internal void Abandon(string reason)
    {
        Log.Warning("update stopped: " + reason + "; the next start resumes");
        Complete();
    }

    /// <summary>Ends the process: fresh data is read from now on, then the boot hears of it once.</summary>
    internal void Complete()
    {
        if (IsComplete)
            return;
        IsComplete = true;
        m_Running = false;
        if (DataChanged)
            DataRefresh.AfterUpdate();
        var done = OnInitComplete;
        OnInitComplete = null;
        OnStartDecompress = null;
        OnDecompressing = null;
        OnStartDownLoad = null;
        OnItemLoadComplete = null;
        OnCheckVersionUpdateApp = null;
        done?.Invoke();
    }

    /// <summary>Renames a verified temporary file over its target; false (logged, temporary file gone) when that fails.</summary>
    internal static bool TryPromote(string temp, string target)
    {
        try
        {
            AtomicFile.Promote(temp, target);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{target}: {e.Message}");
            AtomicFile.TryDelete(temp);
            return false;
        }
    }
}
