namespace CheckpointRush.DevServer;

/// <summary>Settings of one local server process; the command line fills these.</summary>
public sealed record DevServerOptions
{
    /// <summary>Environment variable holding the login signing key, shared with the game.</summary>
    public const string LoginKeyVariable = "CHECKPOINT_RUSH_LOGIN_KEY";

    /// <summary>Name of the key file, in the server's data folder and in the game's writable folder.</summary>
    public const string KeyFileName = "login.key";

    /// <summary>TCP port on 127.0.0.1; 0 picks a free one (read it back from <see cref="DevServerApp.Port"/>).</summary>
    public int Port { get; init; } = 8600;

    /// <summary>Folder of the SQLite store and the key file; created when missing.</summary>
    public required string DataDir { get; init; }

    /// <summary>The game's writable data folder: a freshly generated key is written there too.</summary>
    public string? GameDataDir { get; init; }

    /// <summary>Root of the hot-update files served under /download/; default "download" in the data folder.</summary>
    public string? DownloadDir { get; init; }

    /// <summary>
    /// The signing key. Defaults to the environment variable; when that is unset the key file in
    /// the data folder is used, and created with a random key on first start.
    /// </summary>
    public string? LoginKey { get; init; } = NullIfEmpty(Environment.GetEnvironmentVariable(LoginKeyVariable));

    /// <summary>Game server id handed out at login.</summary>
    public int ServerId { get; init; } = 1;

    /// <summary>How far the login token's time may be from the server clock.</summary>
    public TimeSpan TokenTolerance { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>Initial test switch: answer every login with a failure code.</summary>
    public bool RefuseLogins { get; init; }

    /// <summary>Initial test switch: abort each game link when this many messages have arrived on it (0 = never).</summary>
    public int DropAfterMessages { get; init; }

    /// <summary>Initial test switch: wait this long before every login and game answer.</summary>
    public int AnswerDelayMs { get; init; }

    /// <summary>Limits per client and for all clients together.</summary>
    public ServerLimits Limits { get; init; } = new();

    /// <summary>Receives every log line instead of the console (tests capture the log here).</summary>
    public Action<string>? LogSink { get; init; }

    internal string ResolvedDownloadDir => DownloadDir ?? Path.Combine(DataDir, "download");

    private static string? NullIfEmpty(string? value) => string.IsNullOrEmpty(value) ? null : value;
}
