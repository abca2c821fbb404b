/*
 * Severity of a log line; Error passes even when Log.Enabled is off.
 */
namespace CheckpointRush.Engine.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
