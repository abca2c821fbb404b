/*
 * Creates a folder with a random name under the system's temp path, so tests don't share data.
 */
namespace CheckpointRush.DevServer.Tests;

internal static class TempDir
{
    public static string Create()
    {
        var path = Path.Combine(Path.GetTempPath(), "cr-devserver-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(path);
        return path;
    }
}
