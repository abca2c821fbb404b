using Microsoft.Data.Sqlite;

namespace CheckpointRush.DevServer.Storage;

/// <summary>
/// Accounts, gate tokens, module data and report counts in one SQLite file (WAL). Writes go
/// through one connection under one lock; reads through a second connection under their own,
/// so a flood of /stats readers never holds up a login. The file is readable by its owner only:
/// it holds gate and log tokens.
/// </summary>
internal sealed class DevStore : IDisposable
{
    private const string Schema = """
        PRAGMA journal_mode = WAL;
        PRAGMA synchronous = NORMAL;
        PRAGMA journal_size_limit = 1048576;
        CREATE TABLE IF NOT EXISTS meta (key TEXT PRIMARY KEY, value TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS accounts (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            open_id TEXT NOT NULL UNIQUE,
            created_ms INTEGER NOT NULL,
            gate_token TEXT,
            advertising INTEGER NOT NULL DEFAULT 0,
            login_count INTEGER NOT NULL DEFAULT 0,
            log_token TEXT,
            push_token TEXT,
            push_os INTEGER,
            push_language INTEGER);
        CREATE TABLE IF NOT EXISTS modules (
            account_id INTEGER NOT NULL,
            type INTEGER NOT NULL,
            data TEXT NOT NULL,
            PRIMARY KEY (account_id, type));
        CREATE TABLE IF NOT EXISTS gate_tokens (
            token TEXT PRIMARY KEY,
            account_id INTEGER NOT NULL,
            issued_ms INTEGER NOT NULL);
        CREATE INDEX IF NOT EXISTS gate_tokens_by_account ON gate_tokens (account_id, issued_ms);
        CREATE TABLE IF NOT EXISTS report_counts (
            cmd TEXT NOT NULL,
            type TEXT NOT NULL,
            count INTEGER NOT NULL,
            PRIMARY KEY (cmd, type));
        CREATE TABLE IF NOT EXISTS recent_reports (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            received_ms INTEGER NOT NULL,
            query TEXT NOT NULL);
        """;

    /// <summary>The type under which reports of types beyond the kept number are counted.</summary>
    public const string OtherType = "(other)";

    private readonly SqliteConnection _connection;
    private readonly SqliteConnection _reader;
    private readonly Lock _lock = new();
    private readonly Lock _readLock = new();
    private readonly ServerLimits _limits;
    private int _reportKinds;

    public DevStore(string path, long nowMs, ServerLimits? limits = null)
    {
        _limits = limits ?? new ServerLimits();
        OwnerOnly(path);
        _connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        _connection.Open();
        Execute(Schema);
        Execute("INSERT OR IGNORE INTO meta (key, value) VALUES ('opened_ms', $now)", ("$now", nowMs));
        OpenedMs = long.Parse(Scalar("SELECT value FROM meta WHERE key = 'opened_ms'")!.ToString()!, System.Globalization.CultureInfo.InvariantCulture);
        MigrateRawReports();
        _reportKinds = Convert.ToInt32(Scalar("SELECT COUNT(*) FROM report_counts"), System.Globalization.CultureInfo.InvariantCulture);
        _reader = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
        _reader.Open();
    }

    /// <summary>Stores of earlier versions kept every report as a row: they become counts once.</summary>
    private void MigrateRawReports()
    {
        if (Scalar("SELECT name FROM sqlite_master WHERE type = 'table' AND name = 'reports'") is null)
            return;
        using var transaction = _connection.BeginTransaction();
        Execute("INSERT INTO report_counts (cmd, type, count) SELECT cmd, substr(type, 1, $chars), COUNT(*) FROM reports GROUP BY cmd, substr(type, 1, $chars) " +
                "ON CONFLICT (cmd, type) DO UPDATE SET count = count + excluded.count", ("$chars", _limits.MaxReportTypeChars));
        Execute("DROP TABLE reports");
        transaction.Commit();
    }

    /// <summary>Creates the file readable and writable by its owner only (SQLite gives its side files the same mode).</summary>
    private static void OwnerOnly(string path)
    {
        if (OperatingSystem.IsWindows())
            return;
        const UnixFileMode mode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        if (!File.Exists(path))
            new FileStream(path, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = mode }).Dispose();
        foreach (var file in new[] { path, path + "-wal", path + "-shm" })
            if (File.Exists(file))
                File.SetUnixFileMode(file, mode);
    }

    /// <summary>When this store was first created: the server's "open" time.</summary>
    public long OpenedMs { get; }

    public Account FindOrCreateAccount(string openId, long nowMs)
    {
        lock (_lock)
        {
            Execute("INSERT OR IGNORE INTO accounts (open_id, created_ms) VALUES ($open, $now)", ("$open", openId), ("$now", nowMs));
            return ReadAccount("open_id = $key", openId)!;
        }
    }

    public Account? FindAccount(long id)
    {
        lock (_lock)
            return ReadAccount("id = $key", id);
    }

    /// <summary>
    /// Adds a gate token for one more game of the account; earlier tokens stay valid, so two
    /// games of one account do not lock each other out. Beyond the kept number the oldest token
    /// that no open link holds is dropped.
    /// </summary>
    public void AddGateToken(long accountId, string gateToken, long nowMs, Func<string, bool> inUse)
    {
        lock (_lock)
        {
            Execute("INSERT INTO gate_tokens (token, account_id, issued_ms) VALUES ($token, $id, $now)",
                ("$token", gateToken), ("$id", accountId), ("$now", nowMs));
            var tokens = new List<string>();
            using (var command = Command("SELECT token FROM gate_tokens WHERE account_id = $id ORDER BY issued_ms, rowid", [("$id", accountId)]))
            using (var reader = command.ExecuteReader())
                while (reader.Read())
                    tokens.Add(reader.GetString(0));
            int excess = tokens.Count - _limits.MaxGateTokensPerAccount;
            foreach (var old in tokens)
            {
                if (excess <= 0)
                    break;
                if (old == gateToken || inUse(old))
                    continue;
                Execute("DELETE FROM gate_tokens WHERE token = $token", ("$token", old));
                excess--;
            }
        }
    }

    /// <summary>Whether <paramref name="gateToken"/> was handed out to this account and is still kept.</summary>
    public bool IsGateToken(long accountId, string gateToken)
    {
        if (string.IsNullOrEmpty(gateToken))
            return false;
        lock (_readLock)
        {
            using var command = ReadCommand("SELECT account_id FROM gate_tokens WHERE token = $token", ("$token", gateToken));
            return command.ExecuteScalar() is long owner && owner == accountId;
        }
    }

    /// <summary>Counts one game login and returns the account as it now stands.</summary>
    public Account RecordGameLogin(long accountId)
    {
        lock (_lock)
        {
            Execute("UPDATE accounts SET login_count = login_count + 1 WHERE id = $id", ("$id", accountId));
            return ReadAccount("id = $key", accountId)!;
        }
    }

    public void SetAdFree(long accountId)
    {
        lock (_lock)
            Execute("UPDATE accounts SET advertising = 1 WHERE id = $id", ("$id", accountId));
    }

    public void SetLogToken(long accountId, string logToken)
    {
        lock (_lock)
            Execute("UPDATE accounts SET log_token = $token WHERE id = $id", ("$token", logToken), ("$id", accountId));
    }

    public void SetPushToken(long accountId, int os, int language, string token)
    {
        lock (_lock)
        {
            Execute("UPDATE accounts SET push_token = $token, push_os = $os, push_language = $lang WHERE id = $id",
                ("$token", token), ("$os", os), ("$lang", language), ("$id", accountId));
        }
    }

    public string? GetPushToken(long accountId)
    {
        lock (_lock)
            return Scalar("SELECT push_token FROM accounts WHERE id = $id", ("$id", accountId)) as string;
    }

    public void SaveModules(long accountId, IEnumerable<StoredModule> modules)
    {
        lock (_lock)
        {
            using var transaction = _connection.BeginTransaction();
            foreach (var module in modules)
            {
                Execute("INSERT INTO modules (account_id, type, data) VALUES ($id, $type, $data) " +
                        "ON CONFLICT (account_id, type) DO UPDATE SET data = excluded.data",
                    ("$id", accountId), ("$type", module.Type), ("$data", module.Data));
            }
            transaction.Commit();
        }
    }

    /// <summary>The stored modules of the given types, in the order the types were asked for.</summary>
    public List<StoredModule> GetModules(long accountId, IEnumerable<int> types)
    {
        var result = new List<StoredModule>();
        lock (_lock)
        {
            foreach (int type in types.Distinct())
            {
                if (Scalar("SELECT data FROM modules WHERE account_id = $id AND type = $type", ("$id", accountId), ("$type", type)) is string data)
                    result.Add(new StoredModule(type, data));
            }
        }
        return result;
    }

    /// <summary>
    /// Counts one report under its (cmd, type), the type cut to its kept length; keeps the query
    /// among the recent ones, cut to its kept length. The file stays bounded whatever arrives.
    /// </summary>
    public void AddReport(string cmd, string type, string query, long nowMs)
    {
        if (type.Length > _limits.MaxReportTypeChars)
            type = type[.._limits.MaxReportTypeChars];
        if (query.Length > _limits.MaxReportQueryChars)
            query = query[.._limits.MaxReportQueryChars];
        lock (_lock)
        {
            using var transaction = _connection.BeginTransaction();
            if (Execute("UPDATE report_counts SET count = count + 1 WHERE cmd = $cmd AND type = $type", ("$cmd", cmd), ("$type", type)) == 0)
            {
                if (_reportKinds >= _limits.MaxReportKinds)
                    type = OtherType;
                if (Execute("UPDATE report_counts SET count = count + 1 WHERE cmd = $cmd AND type = $type", ("$cmd", cmd), ("$type", type)) == 0)
                {
                    Execute("INSERT INTO report_counts (cmd, type, count) VALUES ($cmd, $type, 1)", ("$cmd", cmd), ("$type", type));
                    _reportKinds++;
                }
            }
            Execute("INSERT INTO recent_reports (received_ms, query) VALUES ($now, $query)", ("$now", nowMs), ("$query", query));
            Execute("DELETE FROM recent_reports WHERE id <= (SELECT MAX(id) FROM recent_reports) - $keep", ("$keep", _limits.KeptReportQueries));
            transaction.Commit();
        }
    }

    /// <summary>The most recent report queries, oldest first, as they arrived (cut to the kept length).</summary>
    public List<string> ReportQueries()
    {
        var result = new List<string>();
        lock (_readLock)
        {
            using var command = ReadCommand("SELECT query FROM recent_reports ORDER BY id");
            using var reader = command.ExecuteReader();
            while (reader.Read())
                result.Add(reader.GetString(0));
        }
        return result;
    }

    /// <summary>The report counts, the <paramref name="limit"/> most frequent, in cmd and type order; and how many kinds there are in all.</summary>
    public (List<ReportCount> Rows, int Kinds, long Total) CountReports(int limit)
    {
        var result = new List<ReportCount>();
        lock (_readLock)
        {
            long total;
            int kinds;
            using (var sums = ReadCommand("SELECT COUNT(*), COALESCE(SUM(count), 0) FROM report_counts"))
            using (var reader = sums.ExecuteReader())
            {
                reader.Read();
                kinds = reader.GetInt32(0);
                total = reader.GetInt64(1);
            }
            using var command = ReadCommand(
                "SELECT cmd, type, count FROM (SELECT cmd, type, count FROM report_counts ORDER BY count DESC, cmd, type LIMIT $limit) " +
                "ORDER BY cmd, length(type), type", ("$limit", limit));
            using var rows = command.ExecuteReader();
            while (rows.Read())
                result.Add(new ReportCount(rows.GetString(0), rows.GetString(1), rows.GetInt64(2)));
            return (result, kinds, total);
        }
    }

    public void Dispose()
    {
        lock (_readLock)
            _reader.Dispose();
        lock (_lock)
            _connection.Dispose();
    }

    private Account? ReadAccount(string where, object key)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = $"SELECT id, open_id, created_ms, advertising, login_count FROM accounts WHERE {where}";
        command.Parameters.AddWithValue("$key", key);
        using var reader = command.ExecuteReader();
        return reader.Read()
            ? new Account(reader.GetInt64(0), reader.GetString(1), reader.GetInt64(2), reader.GetInt32(3), reader.GetInt32(4))
            : null;
    }

    private int Execute(string sql, params (string Name, object Value)[] parameters)
    {
        using var command = Command(sql, parameters);
        return command.ExecuteNonQuery();
    }

    private SqliteCommand ReadCommand(string sql, params (string Name, object Value)[] parameters)
    {
        var command = _reader.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value);
        return command;
    }

    private object? Scalar(string sql, params (string Name, object Value)[] parameters)
    {
        using var command = Command(sql, parameters);
        var value = command.ExecuteScalar();
        return value is DBNull ? null : value;
    }

    private SqliteCommand Command(string sql, (string Name, object Value)[] parameters)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value);
        return command;
    }
}
