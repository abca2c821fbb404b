using System.Globalization;
using CheckpointRush.Engine.Logging;
using Microsoft.Data.Sqlite;

namespace CheckpointRush.Engine.Prefs;

/// <summary>
/// Key-value preferences in an SQLite file. Reads come from memory; every write is committed
/// (WAL journal) before the call returns, so a crash right after a set loses nothing. A file
/// that cannot be opened or fails its integrity check is moved aside and a fresh store is used.
/// </summary>
public sealed class PrefsStore : IDisposable
{
    private const int KindInt = 0;
    private const int KindString = 1;
    private const int KindFloat = 2;

    private readonly Dictionary<string, (int Kind, string Value)> _values = new(StringComparer.Ordinal);
    private SqliteConnection _connection;
    private SqliteCommand _upsert = null!;
    private SqliteCommand _delete = null!;

    public PrefsStore(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        _connection = OpenChecked() ?? OpenFresh();
        Prepare();
        LoadAll();
    }

    public string Path { get; }

    /// <summary>Where a broken store was moved, when this session had to start fresh.</summary>
    public string? BrokenCopyPath { get; private set; }

    public int Count => _values.Count;

    private SqliteConnection Connect()
    {
        var cs = new SqliteConnectionStringBuilder { DataSource = Path, Pooling = false, Mode = SqliteOpenMode.ReadWriteCreate }.ToString();
        var c = new SqliteConnection(cs);
        c.Open();
        return c;
    }

    private SqliteConnection? OpenChecked()
    {
        SqliteConnection? c = null;
        try
        {
            c = Connect();
            using (var check = c.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check;";
                var result = check.ExecuteScalar() as string;
                if (result != "ok")
                    throw new InvalidDataException($"integrity check said '{result}'");
            }
            Setup(c);
            return c;
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException or InvalidCastException)
        {
            c?.Dispose();
            MoveAside(e.Message);
            return null;
        }
    }

    private SqliteConnection OpenFresh()
    {
        var c = Connect();
        Setup(c);
        return c;
    }

    private static void Setup(SqliteConnection c)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = """
            PRAGMA journal_mode=WAL;
            PRAGMA synchronous=NORMAL;
            CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value TEXT NOT NULL);
            """;
        cmd.ExecuteNonQuery();
    }

    private void MoveAside(string reason)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{Path}.broken-{stamp}";
        for (int n = 1; File.Exists(target); n++)
            target = $"{Path}.broken-{stamp}-{n}";
        SqliteConnection.ClearAllPools();
        File.Move(Path, target);
        foreach (var side in new[] { "-wal", "-shm" })
            if (File.Exists(Path + side))
                File.Move(Path + side, target + side);
        BrokenCopyPath = target;
        Log.Error($"Preference store {Path} is unreadable ({reason}); kept it as {target} and started a fresh one.");
    }

    private void Prepare()
    {
        _upsert = _connection.CreateCommand();
        _upsert.CommandText = "INSERT INTO prefs(key, kind, value) VALUES($k, $t, $v) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;";
        _upsert.Parameters.Add("$k", SqliteType.Text);
        _upsert.Parameters.Add("$t", SqliteType.Integer);
        _upsert.Parameters.Add("$v", SqliteType.Text);
        _upsert.Prepare();
        _delete = _connection.CreateCommand();
        _delete.CommandText = "DELETE FROM prefs WHERE key = $k;";
        _delete.Parameters.Add("$k", SqliteType.Text);
        _delete.Prepare();
    }

    private void LoadAll()
    {
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value FROM prefs;";
        using var r = cmd.ExecuteReader();
        while (r.Read())
            _values[r.GetString(0)] = (r.GetInt32(1), r.GetString(2));
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == KindInt && int.TryParse(v.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
            ? n : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.Kind == KindFloat && float.TryParse(v.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)
            ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Kind == KindString ? v.Value : defaultValue;

    public void SetInt(string key, int value) => Write(key, KindInt, value.ToString(CultureInfo.InvariantCulture));

    public void SetFloat(string key, float value) => Write(key, KindFloat, value.ToString("R", CultureInfo.InvariantCulture));

    public void SetString(string key, string value) => Write(key, KindString, value ?? "");

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_values.Remove(key))
            return;
        _delete.Parameters[0].Value = key;
        _delete.ExecuteNonQuery();
    }

    public void DeleteAll()
    {
        _values.Clear();
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = "DELETE FROM prefs;";
        cmd.ExecuteNonQuery();
    }

    private void Write(string key, int kind, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old.Kind == kind && old.Value == value)
            return; // unchanged: spare the disk
        _upsert.Parameters[0].Value = key;
        _upsert.Parameters[1].Value = kind;
        _upsert.Parameters[2].Value = value;
        _upsert.ExecuteNonQuery(); // autocommit: durable when it returns
        _values[key] = (kind, value);
    }

    public void Dispose()
    {
        _upsert.Dispose();
        _delete.Dispose();
        _connection.Dispose();
    }
}
