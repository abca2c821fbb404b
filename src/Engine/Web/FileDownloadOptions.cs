namespace CheckpointRush.Engine.Web;

/// <summary>Limits of one <see cref="FileDownload"/>.</summary>
public sealed record FileDownloadOptions
{
    /// <summary>The body must be exactly this long; a longer one is cut off and fails. Null accepts any length up to <see cref="MaxBytes"/>.</summary>
    public long? ExpectedSize { get; init; }

    /// <summary>No body may be longer than this.</summary>
    public long MaxBytes { get; init; } = 512L * 1024 * 1024;

    /// <summary>How long the transfer may go without receiving anything.</summary>
    public TimeSpan StallTimeout { get; init; } = TimeSpan.FromSeconds(30);
}
