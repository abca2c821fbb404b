namespace CheckpointRush.DevServer;

/// <summary>
/// What the server allows one client and all of them together, so that a stuck or hostile
/// client costs bounded memory, sockets, rows and time. Tests shorten the deadlines.
/// </summary>
public sealed class ServerLimits
{
    /// <summary>A new game link must log in within this time.</summary>
    public TimeSpan LoginDeadline { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>A message that has started must be complete within this time.</summary>
    public TimeSpan HalfMessageDeadline { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>A logged-in link that sends nothing (the game beats every 30 s) is closed after this.</summary>
    public TimeSpan IdleDeadline { get; init; } = TimeSpan.FromSeconds(120);

    /// <summary>Largest message a link may send before it has logged in (a login is a few hundred bytes).</summary>
    public int MaxMessageBytesBeforeLogin { get; init; } = 64 * 1024;

    /// <summary>Open game links at once; more are refused with 503.</summary>
    public int MaxOpenLinks { get; init; } = 2000;

    /// <summary>Open game links that have not logged in yet; more are refused with 503.</summary>
    public int MaxLinksBeforeLogin { get; init; } = 1000;

    /// <summary>Module types one request may ask for or upload.</summary>
    public int MaxModuleTypes { get; init; } = 64;

    /// <summary>Gate tokens kept per account (one per game that logged in); the oldest unused goes first.</summary>
    public int MaxGateTokensPerAccount { get; init; } = 16;

    /// <summary>Characters kept of a report's type.</summary>
    public int MaxReportTypeChars { get; init; } = 32;

    /// <summary>Distinct (cmd, type) pairs counted; reports of further types count under "(other)".</summary>
    public int MaxReportKinds { get; init; } = 1000;

    /// <summary>Recent report queries kept verbatim (for inspection), and the characters kept of each.</summary>
    public int KeptReportQueries { get; init; } = 1000;

    public int MaxReportQueryChars { get; init; } = 2048;

    /// <summary>Rows shown on /stats (the most frequent first).</summary>
    public int StatsRows { get; init; } = 500;

    /// <summary>Ranges of the test switches.</summary>
    public const int MaxDelayMs = 60_000;

    public const int MaxDropAfter = 1_000_000;
}
