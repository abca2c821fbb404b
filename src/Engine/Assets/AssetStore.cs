using CheckpointRush.Engine.Logging;

namespace CheckpointRush.Engine.Assets;

/// <summary>
/// Resolves address keys ("Prefabs/player.prefab") to assets: first the writable folder (what
/// the hot update brought), then mounted archives (newest first), then the packaged folder.
/// Loads report success or failure; a missing key is a result, never an exception.
/// </summary>
public sealed class AssetStore
{
    private readonly List<string> _folders = new();
    private readonly List<ArchiveMount> _mounts = new();
    private readonly Dictionary<string, IAssetLoader> _loadersByExt = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<IAssetLoader> _loaders = new();
    private readonly Dictionary<(string, Type), object> _cache = new();
    private readonly List<Action> _completions = new();
    private readonly object _completionGate = new();

    /// <param name="writableFolder">searched first; may be null</param>
    /// <param name="packagedFolder">searched last</param>
    public AssetStore(string? writableFolder, string packagedFolder)
    {
        if (!string.IsNullOrEmpty(writableFolder))
            _folders.Add(Path.GetFullPath(writableFolder));
        PackagedFolder = Path.GetFullPath(packagedFolder);
        _folders.Add(PackagedFolder);
        AddLoader(new TextAssetLoader());
        AddLoader(new Templates.TemplateLoader());
        AddLoader(new Rendering.TextureLoader());
    }

    public string PackagedFolder { get; }

    /// <summary>
    /// Raised when a file exists but cannot be read or decoded (a truncated scene, a corrupt
    /// image); a missing key is an ordinary result and raises nothing.
    /// </summary>
    public event Action<AssetFailure>? LoadFailed;

    /// <summary>How many loads reached the disk or an archive (cache misses); for tests and stats.</summary>
    public int LoadCount { get; private set; }

    public void AddLoader(IAssetLoader loader)
    {
        _loaders.Add(loader);
        foreach (var ext in loader.Extensions)
            _loadersByExt[ext] = loader;
    }

    public void Mount(ArchiveMount archive)
    {
        if (_mounts.Contains(archive))
            return;
        _mounts.Add(archive);
        archive.AttachTo(this);
        ClearCache();
    }

    internal void Unmount(ArchiveMount archive)
    {
        if (_mounts.Remove(archive))
            ClearCache();
    }

    /// <summary>Forgets decoded assets, so the next load reads the files again (after a hot update).</summary>
    public void ClearCache() => _cache.Clear();

    /// <summary>A key is relative, uses "/" and never climbs out of its folder.</summary>
    public static bool IsSafeKey(string key)
    {
        if (string.IsNullOrWhiteSpace(key) || key.Contains('\\') || key.Contains('\0') || Path.IsPathRooted(key) || key.StartsWith('/'))
            return false;
        foreach (var part in key.Split('/'))
            if (part is "" or "." or "..")
                return false;
        return true;
    }

    public bool Exists(string key) => IsSafeKey(key) && Locate(key) is not null;

    /// <summary>Where a key would be read from, or null.</summary>
    public AssetSource? Locate(string key)
    {
        if (!IsSafeKey(key))
            return null;
        // Writable folder first, then archives, then the packaged folder.
        if (_folders.Count > 1)
        {
            var f = FileSource(_folders[0], key);
            if (f is not null)
                return f;
        }
        for (int i = _mounts.Count - 1; i >= 0; i--)
        {
            var m = _mounts[i];
            if (m.Contains(key))
                return new AssetSource(key, $"{Path.GetFileName(m.Path)}:{key}", null, () => m.Read(key));
        }
        return FileSource(_folders[^1], key);
    }

    private static AssetSource? FileSource(string folder, string key)
    {
        var path = Path.Combine(folder, key);
        return File.Exists(path) ? new AssetSource(key, path, path, () => File.ReadAllBytes(path)) : null;
    }

    /// <summary>Loads synchronously, from the cache when the same key and type were loaded before.</summary>
    public AssetResult<T> Load<T>(string key) where T : class
    {
        var r = Load(key, typeof(T));
        return new AssetResult<T>(r.Asset as T, r.Error);
    }

    public AssetResult<object> Load(string key, Type type)
    {
        if (!IsSafeKey(key))
            return AssetResult<object>.Fail($"'{key}' is not a valid address key");
        if (_cache.TryGetValue((key, type), out var cached))
            return new AssetResult<object>(cached, null);
        var source = Locate(key);
        if (source is null)
            return AssetResult<object>.Fail($"no asset at '{key}'");
        var loader = FindLoader(source.Extension, type);
        if (loader is null)
            return AssetResult<object>.Fail($"no loader reads '{source.Extension}' files as {type.Name}");
        try
        {
            LoadCount++;
            var asset = loader.Load(source, this);
            if (!type.IsInstanceOfType(asset))
                return AssetResult<object>.Fail($"'{key}' is a {asset.GetType().Name}, not a {type.Name}");
            _cache[(key, type)] = asset;
            return new AssetResult<object>(asset, null);
        }
        catch (Exception e)
        {
            Log.Error($"Asset '{source.Origin}' failed to load: {e.Message}");
            RaiseFailed(source, e.Message);
            return AssetResult<object>.Fail($"'{source.Origin}': {e.Message}");
        }
    }

    /// <summary>
    /// Loads without blocking the frame: the bytes are read on a worker, the asset is built and
    /// the operation completes on the main thread during a later frame.
    /// </summary>
    public AssetLoadOperation<T> LoadAsync<T>(string key) where T : class
    {
        var op = new AssetLoadOperation<T>(key);
        if (!IsSafeKey(key) || _cache.ContainsKey((key, typeof(T))))
        {
            EnqueueCompletion(() => op.Complete(Load<T>(key)));
            return op;
        }
        var source = Locate(key);
        if (source is null)
        {
            EnqueueCompletion(() => op.Complete(AssetResult<T>.Fail($"no asset at '{key}'")));
            return op;
        }
        var offThread = FindLoader(source.Extension, typeof(T)) is { LoadsOffMainThread: true } l ? l : null;
        Task.Run(() =>
        {
            byte[]? bytes = null;
            string? error = null;
            try { bytes = source.ReadAllBytes(); }
            catch (Exception e) { error = e.Message; }
            if (bytes is null)
            {
                EnqueueCompletion(() =>
                {
                    RaiseFailed(source, error ?? "unreadable");
                    op.Complete(AssetResult<T>.Fail($"'{source.Origin}': {error}"));
                });
                return;
            }
            if (offThread is null)
            {
                EnqueueCompletion(() => op.Complete(LoadFromBytes<T>(source, bytes)));
                return;
            }
            var (built, failure) = Build(offThread, source, bytes);
            EnqueueCompletion(() => op.Complete(Adopt<T>(source, built, failure)));
        });
        return op;
    }

    /// <summary>On the main thread: caches what a loader built (unless a load on the frame got there first), or reports its failure.</summary>
    private AssetResult<T> Adopt<T>(AssetSource source, object? built, Exception? failure) where T : class
    {
        if (_cache.TryGetValue((source.Key, typeof(T)), out var cached))
            return new AssetResult<T>((T)cached, null);
        LoadCount++;
        if (failure is not null || built is null)
        {
            string message = failure?.Message ?? "the loader built nothing";
            Log.Error($"Asset '{source.Origin}' failed to load: {message}");
            RaiseFailed(source, message);
            return AssetResult<T>.Fail($"'{source.Origin}': {message}");
        }
        if (built is not T t)
            return AssetResult<T>.Fail($"'{source.Key}' is a {built.GetType().Name}, not a {typeof(T).Name}");
        _cache[(source.Key, typeof(T))] = built;
        return new AssetResult<T>(t, null);
    }

    private AssetResult<T> LoadFromBytes<T>(AssetSource source, byte[] bytes) where T : class
    {
        if (_cache.TryGetValue((source.Key, typeof(T)), out var cached))
            return new AssetResult<T>((T)cached, null);
        var loader = FindLoader(source.Extension, typeof(T));
        if (loader is null)
            return AssetResult<T>.Fail($"no loader reads '{source.Extension}' files as {typeof(T).Name}");
        var (built, failure) = Build(loader, source, bytes);
        return Adopt<T>(source, built, failure);
    }

    /// <summary>Runs a loader on bytes already read (on a worker for a loader that allows it); a throw comes back as the failure.</summary>
    private (object? Built, Exception? Failure) Build(IAssetLoader loader, AssetSource source, byte[] bytes)
    {
        try
        {
            return (loader.Load(new AssetSource(source.Key, source.Origin, source.FilePath, () => bytes), this), null);
        }
        catch (Exception e)
        {
            return (null, e);
        }
    }

    private void RaiseFailed(AssetSource source, string message)
    {
        try
        {
            LoadFailed?.Invoke(new AssetFailure(source.Key, source.Origin, message));
        }
        catch (Exception e)
        {
            Log.Exception(e, "Asset failure listener");
        }
    }

    private IAssetLoader? FindLoader(string ext, Type wanted)
    {
        if (_loadersByExt.TryGetValue(ext, out var l) && wanted.IsAssignableFrom(l.AssetType))
            return l;
        foreach (var loader in _loaders)
            if (loader.Extensions.Contains(ext) && wanted.IsAssignableFrom(loader.AssetType))
                return loader;
        // Any file can be read as plain bytes.
        return wanted == typeof(TextAsset) || wanted == typeof(object) ? _loadersByExt[".bytes"] : null;
    }

    private void EnqueueCompletion(Action a)
    {
        lock (_completionGate)
            _completions.Add(a);
    }

    /// <summary>Finishes loads whose bytes have arrived; the runtime calls it once per frame.</summary>
    internal void Pump()
    {
        Action[] ready;
        lock (_completionGate)
        {
            if (_completions.Count == 0)
                return;
            ready = _completions.ToArray();
            _completions.Clear();
        }
        // One failing callback must not strand the loads queued after it, nor stop the frame
        // (unless the runtime is set to stop on hook failures, as in tests).
        bool rethrow = Core.EngineRuntime.HasCurrent && Core.EngineRuntime.Current.ThrowHookExceptions;
        Exception? failed = null;
        foreach (var a in ready)
        {
            try { a(); }
            catch (Exception e) when (!rethrow) { Log.Exception(e, "Asset load completion callback"); }
            catch (Exception e) { failed ??= e; }
        }
        if (failed is not null)
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failed);
    }

    /// <summary>Blocks until an asynchronous load is done (for callers that must wait on the main thread).</summary>
    public void WaitFor<T>(AssetLoadOperation<T> op) where T : class
    {
        var spin = new SpinWait();
        while (!op.IsDone)
        {
            Pump();
            if (!op.IsDone)
                spin.SpinOnce();
        }
    }
}
