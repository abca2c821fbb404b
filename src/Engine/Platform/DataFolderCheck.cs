namespace CheckpointRush.Engine.Platform;

/// <summary>Whether a writable data folder can be used: made when missing, and a file written in it.</summary>
public static class DataFolderCheck
{
    /// <summary>Why <paramref name="path"/> cannot serve as the writable data folder, or null when it can.</summary>
    public static string? Problem(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"'{path}' is not a usable path ({e.Message})";
        }
        if (File.Exists(full))
            return $"{full} is a file, not a folder";
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{full} cannot be created ({e.Message})";
        }
        var probe = Path.Combine(full, $".write-test-{Environment.ProcessId}");
        try
        {
            File.WriteAllBytes(probe, [1]);
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{full} cannot be written ({e.Message})";
        }
    }
}
