/*
 * Creates a uniquely named temp folder holding Data and User, hands out quiet, muted host options
 * that point at them, and deletes the whole tree on Dispose.
 */
using CheckpointRush.Engine.Hosts;

namespace CheckpointRush.Bench;

/// <summary>A throw-away pair of data folders for a benchmark's headless host.</summary>
internal sealed class BenchFolders : IDisposable
{
    public BenchFolders()
    {
        Root = Path.Combine(Path.GetTempPath(), "cr-bench-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(Path.Combine(Root, "Data"));
        Directory.CreateDirectory(Path.Combine(Root, "User"));
    }

    public string Root { get; }

    public HostOptions Options() => new()
    {
        PackagedDataPath = Path.Combine(Root, "Data"),
        PersistentDataPath = Path.Combine(Root, "User"),
        LogToFile = false,
        LogToConsole = false,
        Mute = true,
    };

    public void Dispose()
    {
        // An IOException, for instance from a file still open, only leaves the folder behind;
        // other exceptions reach the caller.
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
