using CheckpointRush.Engine.Assets;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Platform;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Web;
using CheckpointRush.Game.Frame;

namespace CheckpointRush.Game.Assets;

/// <summary>
/// The one way the game loads assets by address key, with an optional cache and a load count
/// per key. Also loads scenes from scene archives and text files from the packaged folder.
/// </summary>
public sealed class AssetMgr : SingletonMono<AssetMgr>
{
    /// <summary>Archive path → the mounted archive, or null for a load that failed (kept, so it is not retried).</summary>
    private readonly Dictionary<string, ArchiveMount?> m_SceneArchiveDic = new(StringComparer.Ordinal);

    /// <summary>Address key → load count. Bookkeeping only: nothing is released from the store.</summary>
    public readonly Dictionary<string, int> m_AssetDic = new(StringComparer.Ordinal);

    private readonly Dictionary<string, object> m_CacheDic = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> m_TextConfigDic = new(StringComparer.Ordinal);

    public override bool DontDestory => true;

    private static AssetStore Store => EngineRuntime.Current.Assets;

    protected override void OnAwake()
    {
        // The store needs no start-up step: keys resolve on demand.
    }

    protected override void BeforOnDestroy()
    {
        foreach (var archive in m_SceneArchiveDic.Values)
            archive?.Dispose();
        m_SceneArchiveDic.Clear();
    }

    /// <summary>Loads an asset and waits for it; null when the key is unknown or the load failed.</summary>
    public static object? LoadObject(string pathName, bool isCache) => Instance.LoadObjectImpl(pathName, isCache, typeof(object));

    /// <summary>The same, typed: null also when the asset is of another type.</summary>
    public static T? LoadObject<T>(string pathName, bool isCache) where T : class => Instance.LoadObjectImpl(pathName, isCache, typeof(T)) as T;

    /// <summary>
    /// Loads an asset into the cache ahead of its first use, so that use reads no file. The load
    /// count counts uses, so it stays as it is. False when the key is unknown or the load failed.
    /// </summary>
    public static bool Preload(string pathName)
    {
        var self = Instance;
        if (self.m_CacheDic.ContainsKey(pathName))
            return true;
        var result = Store.Load(pathName, typeof(object));
        if (result.Asset is null)
            return false;
        self.m_CacheDic[pathName] = result.Asset;
        return true;
    }

    private object? LoadObjectImpl(string pathName, bool isCache, Type type)
    {
        if (isCache && m_CacheDic.TryGetValue(pathName, out var cached) && type.IsInstanceOfType(cached))
        {
            AddCount(pathName);
            return cached;
        }
        var result = Store.Load(pathName, type);
        if (result.Asset is null)
            return null;
        AddCount(pathName);
        if (isCache)
            m_CacheDic[pathName] = result.Asset;
        return result.Asset;
    }

    /// <summary>Loads without blocking; <paramref name="completed"/> gets the asset or null on the main thread.</summary>
    public static void LoadAssetAsync(string pathName, Action<object?>? completed)
    {
        var self = Instance;
        var op = Store.LoadAsync<object>(pathName);
        op.Completed += o => self.Finish(pathName, o.Result.Asset, completed);
    }

    /// <summary>The same load, blocking: <paramref name="completed"/> runs before this returns.</summary>
    public static void LoadAsset(string pathName, Action<object?>? completed)
    {
        var self = Instance;
        self.Finish(pathName, Store.Load(pathName, typeof(object)).Asset, completed);
    }

    private void Finish(string pathName, object? asset, Action<object?>? completed)
    {
        AddCount(pathName);
        if (completed is null)
            return;
        if (asset is null)
            Log.Info("加载失败");
        completed(asset);
    }

    public static void UnLoadAsset(string pathName)
    {
        var self = Instance;
        self.m_CacheDic.Remove(pathName);
        if (self.m_AssetDic.TryGetValue(pathName, out var count))
        {
            if (count - 1 <= 0)
                self.m_AssetDic.Remove(pathName);
            else
                self.m_AssetDic[pathName] = count - 1;
        }
    }

    /// <summary>
    /// Loads a scene from its archive "DownLoad/AssetBundles/Scenes/&lt;name&gt;.bytes": the archive's
    /// entries mount over the asset store, then the scene loads by name. A missing archive
    /// leaves the current scene in place.
    /// </summary>
    public static void LoadScene(string sceneName)
    {
        var self = Instance;
        var path = DataPath("DownLoad/AssetBundles/Scenes/" + sceneName.ToLowerInvariant() + ".bytes");
        Log.Info(path);
        if (!self.m_SceneArchiveDic.TryGetValue(path, out var archive))
        {
            try
            {
                archive = ArchiveMount.Open(path);
                Store.Mount(archive);
            }
            catch (AssetLoadException e)
            {
                Log.Warning(e.Message);
                archive = null;
            }
            self.m_SceneArchiveDic[path] = archive;
        }
        if (archive is not null)
            SceneManager.LoadScene(sceneName);
    }

    /// <summary>Text of "DownLoad/" + <paramref name="pathName"/> (the hot update's copy first), read once.</summary>
    public static string LoadText(string pathName)
    {
        var self = Instance;
        if (self.m_TextConfigDic.TryGetValue(pathName, out var text))
            return text;
        var request = WebRequest.Get(DataPath("DownLoad/" + pathName)).Wait();
        text = request.Succeeded ? request.Text : "";
        self.m_TextConfigDic[pathName] = text;
        return text;
    }

    /// <summary>The hot update's copy of a data file when there is one, else the packaged file.</summary>
    public static string DataPath(string fileName)
    {
        if (!string.IsNullOrEmpty(Application.PersistentDataPath) && AssetStore.IsSafeKey(fileName))
        {
            var local = Path.Combine(Application.PersistentDataPath, fileName);
            if (File.Exists(local))
                return local;
        }
        return PackagedPath(fileName);
    }

    /// <summary>Where a packaged file is addressed on this platform.</summary>
    public static string PackagedPath(string fileName) => Application.Platform switch
    {
        RuntimePlatform.Android => "jar:file://" + Application.PackagedDataPath + "!/assets/" + fileName,
        RuntimePlatform.IOS => "file://" + Application.PackagedDataPath + "/" + fileName,
        _ => Path.Combine(Application.PackagedDataPath, fileName),
    };

    /// <summary>Forgets cached assets and texts (the hot update changed files); load counts stay.</summary>
    internal static void ForgetCachedData()
    {
        var self = Instance;
        self.m_CacheDic.Clear();
        self.m_TextConfigDic.Clear();
    }

    /// <summary>The load count of a key (0 when it has none).</summary>
    public static int GetLoadCount(string pathName) => Instance.m_AssetDic.GetValueOrDefault(pathName);

    private void AddCount(string pathName) => m_AssetDic[pathName] = m_AssetDic.GetValueOrDefault(pathName) + 1;
}
