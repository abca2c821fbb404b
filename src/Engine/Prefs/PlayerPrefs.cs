namespace CheckpointRush.Engine.Prefs;

/// <summary>
/// The game's preference store: strings, integers (and floats) by key. Every set is on disk
/// when it returns. The host opens the store in the writable data folder.
/// </summary>
public static class PlayerPrefs
{
    public const string FileName = "prefs.db";

    private static PrefsStore? _store;

    public static PrefsStore Store => _store ?? throw new InvalidOperationException("The preference store is not open.");

    public static bool IsOpen => _store is not null;

    /// <summary>Opens (or replaces) the store at <paramref name="path"/>.</summary>
    public static PrefsStore Open(string path)
    {
        Close();
        _store = new PrefsStore(path);
        _store.WriteFailed += OnWriteFailed;
        return _store;
    }

    public static void Close()
    {
        if (_store is not null)
            _store.WriteFailed -= OnWriteFailed;
        _store?.Dispose();
        _store = null;
    }

    /// <summary>
    /// Raised once each time the open store starts refusing writes (the values stay in memory
    /// and are saved later); the game tells the player.
    /// </summary>
    public static event Action<string>? WriteFailed;

    private static void OnWriteFailed(string line) => WriteFailed?.Invoke(line);

    public static bool HasKey(string key) => Store.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Every set is already saved; this tries again what the disk refused before.</summary>
    public static void Save() => _store?.RetryPending();
}
