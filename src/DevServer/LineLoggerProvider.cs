/*
 * Turns each log entry into one string and passes it to the sink on the logging thread.
 * CreateLogger gives every category its own LineLogger, and all of them share the sink, so it must
 * cope with concurrent calls.
 */
using Microsoft.Extensions.Logging;

namespace CheckpointRush.DevServer;

/// <summary>Hands every log line, formatted as "Level Category: message", to one callback.</summary>
internal sealed class LineLoggerProvider(Action<string> sink) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new LineLogger(categoryName, sink);

    public void Dispose()
    {
    }

    private sealed class LineLogger(string category, Action<string> sink) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        /// <summary>
        /// An exception's full text follows the message, so one entry may span several lines.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            sink(exception is null
                ? $"{logLevel} {category}: {formatter(state, exception)}"
                : $"{logLevel} {category}: {formatter(state, exception)} {exception}");
    }
}
