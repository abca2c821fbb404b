using System.Text;

namespace CheckpointRush.Game.Assets.Download;

/// <summary>
/// Files replaced in one step: the new content goes to a temporary file beside the target and
/// is renamed over it, so a kill at any moment leaves the old file or the new one.
/// </summary>
public static class AtomicFile
{
    /// <summary>Suffix of the temporary file beside a target; no entry may end with it.</summary>
    public const string TempSuffix = ".crdownload";

    public static string TempPathFor(string target) => target + TempSuffix;

    /// <summary>Writes UTF-8 text (no byte-order mark) through the temporary file and renames it over the target.</summary>
    public static void WriteAllText(string target, string text)
    {
        var temp = TempPathFor(target);
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            var bytes = new UTF8Encoding(false).GetBytes(text);
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        Promote(temp, target);
    }

    /// <summary>Renames a finished temporary file over its target (replacing it).</summary>
    public static void Promote(string temp, string target) => File.Move(temp, target, overwrite: true);

    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next attempt writes the same temporary name again.
        }
    }
}
