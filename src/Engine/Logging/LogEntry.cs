namespace CheckpointRush.Engine.Logging;

/// <summary>One logged line, as the on-screen viewer and tests see it.</summary>
public readonly record struct LogEntry(DateTime TimeUtc, LogLevel Level, string Message);
