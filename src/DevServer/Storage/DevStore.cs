using Microsoft.Data.Sqlite;

namespace CheckpointRush.DevServer.Storage;

/// <summary>
/// Accounts, module data and reports in one SQLite file. One connection serves every request
/// under a lock: each statement takes microseconds and a dev server has few clients.
/// </summary>
internal sealed class DevStore : IDisposable
{
    private const string Schema = """
        PRAGMA journal_mode = WAL;
        PRAGMA synchronous = NORMAL;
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
        CREATE TABLE IF NOT EXISTS reports (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            received_ms INTEGER NOT NULL,
            cmd TEXT NOT NULL,
            type TEXT NOT NULL,
            query TEXT NOT NULL);
        """;

    private readonly SqliteConnection _connection;
    private readonly Lock _lock = new();

    public DevStore(string path, long nowMs)
    {
        _connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        _connection.Open();
        Execute(Schema);
        Execute("INSERT OR IGNORE INTO meta (key, value) VALUES ('opened_ms', $now)", ("$now", nowMs));
        OpenedMs = long.Parse(Scalar("SELECT value FROM meta WHERE key = 'opened_ms'")!.ToString()!, System.Globalization.CultureInfo.InvariantCulture);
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

    public void SetGateToken(long accountId, string gateToken)
    {
        lock (_lock)
            Execute("UPDATE accounts SET gate_token = $token WHERE id = $id", ("$token", gateToken), ("$id", accountId));
    }

    public string? GetGateToken(long accountId)
    {
        lock (_lock)
            return Scalar("SELECT gate_token FROM accounts WHERE id = $id", ("$id", accountId)) as string;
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

    public void AddReport(string cmd, string type, string query, long nowMs)
    {
        lock (_lock)
        {
            Execute("INSERT INTO reports (received_ms, cmd, type, query) VALUES ($now, $cmd, $type, $query)",
                ("$now", nowMs), ("$cmd", cmd), ("$type", type), ("$query", query));
        }
    }

    public List<string> ReportQueries()
    {
        var result = new List<string>();
        lock (_lock)
        {
            using var command = _connection.CreateCommand();
            command.CommandText = "SELECT query FROM reports ORDER BY id";
            using var reader = command.ExecuteReader();
            while (reader.Read())
                result.Add(reader.GetString(0));
        }
        return result;
    }

    public List<ReportCount> CountReports()
    {
        var result = new List<ReportCount>();
        lock (_lock)
        {
            using var command = _connection.CreateCommand();
            command.CommandText = "SELECT cmd, type, COUNT(*) FROM reports GROUP BY cmd, type ORDER BY cmd, length(type), type";
            using var reader = command.ExecuteReader();
            while (reader.Read())
                result.Add(new ReportCount(reader.GetString(0), reader.GetString(1), reader.GetInt64(2)));
        }
        return result;
    }

    public void Dispose()
    {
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

    private void Execute(string sql, params (string Name, object Value)[] parameters)
    {
        using var command = Command(sql, parameters);
        command.ExecuteNonQuery();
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
