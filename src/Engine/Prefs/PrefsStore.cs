using System.Diagnostics;
using System.Globalization;
using CheckpointRush.Engine.Logging;
using Microsoft.Data.Sqlite;

namespace CheckpointRush.Engine.Prefs;

/// <summary>
/// Key-value preferences in an SQLite file. Reads come from memory; every write is committed
/// (WAL journal) before the call returns, so a crash right after a set loses nothing. A file
/// that cannot be opened or fails its integrity check is moved aside and a fresh store is used.
/// A write the disk refuses (read-only, full) keeps the value in memory and is tried again
/// later; no store fault reaches the caller as an exception.
/// </summary>
public sealed class PrefsStore : IDisposable
{
    private const int KindInt = 0;
    private const int KindString = 1;
    private const int KindFloat = 2;

    /// <summary>Suffix of the store used when the one at the path can neither be opened nor moved.</summary>
    public const string BesideSuffix = ".alt";

    private readonly Dictionary<string, (int Kind, string Value)> _values = new(StringComparer.Ordinal);

    // Writes the disk has not taken yet: key → value, or null for a delete.
    private readonly Dictionary<string, (int Kind, string Value)?> _pending = new(StringComparer.Ordinal);
    private readonly Stopwatch _sinceFailure = new();
    private bool _pendingDeleteAll;
    private SqliteConnection? _connection;
    private SqliteCommand? _upsert;
    private SqliteCommand? _delete;

    public PrefsStore(string path)
    {
        RequestedPath = System.IO.Path.GetFullPath(path);
        Path = RequestedPath;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            _connection = OpenChecked() ?? OpenFresh();
            if (_connection is not null)
            {
                Prepare(_connection);
                LoadAll(_connection);
                IsReadOnly = ProbeReadOnly(_connection);
                if (IsReadOnly)
                    Log.Error($"Preference store {Path} is read-only: changes are kept for this run only.");
            }
        }
        catch (Exception e) when (IsStoreFault(e))
        {
            DropConnection();
            Log.Error($"Preference store {Path} cannot be used ({e.Message}): preferences are kept for this run only.");
        }
        if (_connection is null)
            IsReadOnly = true;
    }

    /// <summary>Where the store was asked to live.</summary>
    public string RequestedPath { get; }

    /// <summary>The file in use: the requested path, or the one beside it when that could not be used.</summary>
    public string Path { get; private set; }

    /// <summary>Where a broken store was moved, when this session had to start fresh.</summary>
    public string? BrokenCopyPath { get; private set; }

    /// <summary>The disk takes no writes (a read-only file or no file at all); values live in memory.</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>Writes held in memory because the disk refused them.</summary>
    public int PendingWrites => _pending.Count + (_pendingDeleteAll ? 1 : 0);

    /// <summary>Seconds between attempts to write what the disk refused.</summary>
    public double RetrySeconds { get; set; } = 5;

    /// <summary>
    /// Raised once when writes start failing (again), with a line that says why; the game shows
    /// the player one notice for it.
    /// </summary>
    public event Action<string>? WriteFailed;

    public int Count => _values.Count;

    private static bool IsStoreFault(Exception e) =>
        e is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException or InvalidCastException;

    private static SqliteConnection Connect(string path) =>
        Open(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, Mode = SqliteOpenMode.ReadWriteCreate });

    /// <summary>An open connection, or the exception with nothing left open.</summary>
    private static SqliteConnection Open(SqliteConnectionStringBuilder settings)
    {
        var c = new SqliteConnection(settings.ToString());
        try
        {
            c.Open();
            return c;
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    private SqliteConnection? OpenChecked()
    {
        SqliteConnection? c = null;
        try
        {
            if (Directory.Exists(Path))
                throw new InvalidDataException("a folder stands where the file belongs");
            c = Connect(Path);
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
        catch (SqliteException e) when (e.SqliteErrorCode == 8 && c is not null && File.Exists(Path))
        {
            // SQLITE_READONLY: a sound file we may not change. Read it as it is.
            return c;
        }
        catch (SqliteException e) when (!MeansDamaged(e) && File.Exists(Path))
        {
            // The disk is at fault (full, failing, locked), not the file: keep it and read what it holds.
            c?.Dispose();
            Log.Error($"Preference store {Path} cannot be opened for writing ({e.Message}); it is read as it is and changes are kept in memory.");
            _readOnlyForFault = true;
            return ConnectReadOnly();
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException or InvalidCastException)
        {
            c?.Dispose();
            SetAside(e.Message);
            return null;
        }
    }

    /// <summary>SQLITE_CORRUPT and SQLITE_NOTADB: the file itself is damaged.</summary>
    private static bool MeansDamaged(SqliteException e) => e.SqliteErrorCode is 11 or 26;

    /// <summary>
    /// Opens the file for reading without its side files: a disk that takes no byte more can
    /// still be read (a closed store has no write-ahead log left to miss).
    /// </summary>
    private SqliteConnection ConnectReadOnly()
    {
        var uri = new Uri(Path).AbsoluteUri + "?immutable=1";
        return Open(new SqliteConnectionStringBuilder { DataSource = uri, Pooling = false, Mode = SqliteOpenMode.ReadOnly });
    }

    private SqliteConnection? OpenFresh()
    {
        var c = Connect(Path);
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

    /// <summary>Whether the file refuses changes (its permissions or flags say so).</summary>
    private bool ProbeReadOnly(SqliteConnection c)
    {
        try
        {
            using (new FileStream(Path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite))
            {
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA query_only;";
        return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) != 0;
    }

    /// <summary>
    /// Moves what stands at the path aside; when it cannot be moved, the store beside it is
    /// used instead. One line says which.
    /// </summary>
    private void SetAside(string reason)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{Path}.broken-{stamp}";
        for (int n = 1; File.Exists(target) || Directory.Exists(target); n++)
            target = $"{Path}.broken-{stamp}-{n}";
        SqliteConnection.ClearAllPools();
        try
        {
            if (Directory.Exists(Path))
                Directory.Move(Path, target);
            else
                File.Move(Path, target);
            foreach (var side in new[] { "-wal", "-shm" })
                if (File.Exists(Path + side))
                    File.Move(Path + side, target + side);
            BrokenCopyPath = target;
            Log.Error($"Preference store {Path} is unreadable ({reason}); kept it as {target} and started a fresh one.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var beside = RequestedPath + BesideSuffix;
            Log.Error($"Preference store {Path} is unreadable ({reason}) and cannot be moved ({e.Message}); using {beside} instead.");
            Path = beside;
            if (Directory.Exists(Path))
                throw new IOException($"{Path} is a folder too");
        }
    }

    private void Prepare(SqliteConnection c)
    {
        _upsert = c.CreateCommand();
        _upsert.CommandText = "INSERT INTO prefs(key, kind, value) VALUES($k, $t, $v) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;";
        _upsert.Parameters.Add("$k", SqliteType.Text);
        _upsert.Parameters.Add("$t", SqliteType.Integer);
        _upsert.Parameters.Add("$v", SqliteType.Text);
        _delete = c.CreateCommand();
        _delete.CommandText = "DELETE FROM prefs WHERE key = $k;";
        _delete.Parameters.Add("$k", SqliteType.Text);
    }

    private void LoadAll(SqliteConnection c)
    {
        using var cmd = c.CreateCommand();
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
        _pending[key] = null;
        Commit();
    }

    public void DeleteAll()
    {
        _values.Clear();
        _pending.Clear();
        _pendingDeleteAll = true;
        Commit();
    }

    private void Write(string key, int kind, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old.Kind == kind && old.Value == value)
            return; // unchanged: spare the disk
        _values[key] = (kind, value);
        _pending[key] = (kind, value);
        Commit();
    }

    /// <summary>Writes what the disk refused earlier, now; true when nothing is left waiting.</summary>
    public bool RetryPending()
    {
        if (PendingWrites == 0)
            return true;
        _sinceFailure.Reset();
        Commit();
        return PendingWrites == 0;
    }

    /// <summary>
    /// Writes the pending changes in one transaction (durable when it returns). After a failure
    /// the next attempt waits <see cref="RetrySeconds"/>; until then changes gather in memory.
    /// </summary>
    private void Commit()
    {
        if (_readOnlyForFault && !(_sinceFailure.IsRunning && _sinceFailure.Elapsed.TotalSeconds < RetrySeconds))
            TryReopenWritable();
        if (_connection is null || (_sinceFailure.IsRunning && _sinceFailure.Elapsed.TotalSeconds < RetrySeconds))
        {
            NoteFailure(_connection is null ? "the store cannot be written" : null);
            return;
        }
        SqliteTransaction? tx = null;
        try
        {
            if (PendingWrites > 1)
                tx = _connection.BeginTransaction();
            if (_pendingDeleteAll)
            {
                using var all = _connection.CreateCommand();
                all.Transaction = tx;
                all.CommandText = "DELETE FROM prefs;";
                all.ExecuteNonQuery();
            }
            foreach (var (key, value) in _pending)
            {
                var cmd = value is null ? _delete! : _upsert!;
                cmd.Transaction = tx;
                cmd.Parameters[0].Value = key;
                if (value is { } v)
                {
                    cmd.Parameters[1].Value = v.Kind;
                    cmd.Parameters[2].Value = v.Value;
                }
                cmd.ExecuteNonQuery(); // autocommit without a transaction: durable when it returns
            }
            tx?.Commit();
            _pending.Clear();
            _pendingDeleteAll = false;
            _sinceFailure.Reset();
            if (_failing)
            {
                _failing = false;
                Log.Info($"Preference store {Path} takes writes again; the held changes are saved.");
            }
        }
        catch (SqliteException e)
        {
            TryRollback(tx);
            _sinceFailure.Restart();
            if (!_failing)
            {
                _failing = true;
                NoteFailure(e.Message);
            }
        }
        finally
        {
            if (_upsert is not null) _upsert.Transaction = null;
            if (_delete is not null) _delete.Transaction = null;
            tx?.Dispose();
        }
    }

    private bool _failureSaid;
    private bool _readOnlyForFault;

    /// <summary>The store was opened for reading because the disk failed at start; once it works, write again.</summary>
    private void TryReopenWritable()
    {
        SqliteConnection? c = null;
        try
        {
            c = Connect(Path);
            Setup(c);
        }
        catch (SqliteException)
        {
            c?.Dispose();
            return;
        }
        DropConnection();
        _connection = c;
        Prepare(c);
        _readOnlyForFault = false;
    }
    private bool _failing;

    private void NoteFailure(string? reason)
    {
        if (reason is null)
            return;
        if (_failureSaid && _connection is null)
            return;
        _failureSaid = true;
        var line = _connection is null
            ? $"Preference store {Path}: a change could not be saved ({reason}); it is kept for this run only."
            : $"Preference store {Path}: a change could not be saved ({reason}); it is kept in memory and saved later.";
        Log.Error(line);
        try
        {
            WriteFailed?.Invoke(line);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Preference store failure notice");
        }
    }

    private static void TryRollback(SqliteTransaction? tx)
    {
        try
        {
            tx?.Rollback();
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            // The transaction is gone with the failure.
        }
    }

    private void DropConnection()
    {
        _upsert?.Dispose();
        _delete?.Dispose();
        _connection?.Dispose();
        _upsert = null;
        _delete = null;
        _connection = null;
    }

    public void Dispose()
    {
        if (PendingWrites > 0 && _connection is not null)
        {
            _sinceFailure.Reset();
            Commit();
            if (PendingWrites > 0)
                Log.Error($"Preference store {Path}: {PendingWrites} changes could not be saved before closing.");
        }
        DropConnection();
    }
}
