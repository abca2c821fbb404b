using System.Globalization;

namespace CheckpointRush.Engine.Logging;

/// <summary>
/// The one logger: console plus a file in the writable folder. <see cref="Enabled"/> switches
/// the game's lines off; errors are always kept.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static LogFileWriter? _file;

    /// <summary>Off hides info and warning lines (the game's logging switch).</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Echo to standard output.</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>Raised for every kept line, on the thread that logged it, with its colour tags.</summary>
    public static event Action<LogEntry>? Logged;

    public static string? FilePath => _file?.Path_;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, string context) => Write(LogLevel.Error, $"{context}: {e}");

    /// <summary>
    /// Starts writing to <paramref name="path"/> (appending); replaces any earlier file. A file
    /// that cannot be opened is said once on stderr and the log goes on without it (false).
    /// </summary>
    public static bool OpenFile(string path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            try
            {
                _file = new LogFileWriter(path);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                Console.Error.WriteLine($"log file {path} cannot be opened ({e.Message}); logging to the console only");
                return false;
            }
        }
    }

    /// <summary>Lines of the open log file lost to failed writes.</summary>
    public static long DroppedLines
    {
        get
        {
            lock (Gate)
                return _file?.Dropped ?? 0;
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    public static void Flush()
    {
        LogFileWriter? f;
        lock (Gate) f = _file;
        f?.Flush();
    }

    private static void Write(LogLevel level, string message)
    {
        if (!Enabled && level != LogLevel.Error)
            return;
        var entry = new LogEntry(DateTime.UtcNow, level, message);
        string line = Format(entry);
        if (ToConsole)
        {
            if (level == LogLevel.Error) Console.Error.WriteLine(line);
            else Console.Out.WriteLine(line);
        }
        LogFileWriter? f;
        lock (Gate) f = _file;
        f?.Enqueue(line);
        Logged?.Invoke(entry);
    }

    /// <summary>A file and console line: colour tags are for the on-screen viewer only.</summary>
    internal static string Format(LogEntry e)
    {
        string tag = e.Level switch { LogLevel.Warning => "W", LogLevel.Error => "E", _ => "I" };
        return $"{e.TimeUtc.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture)} {tag} {RichText.Strip(e.Message)}";
    }
}
