using CheckpointRush.Engine.Hosts;

namespace CheckpointRush.Game.Assets.Download;

/// <summary>
/// Entry names come from a server: only plain relative names inside the data folder are
/// written, and never over the game's own files there.
/// </summary>
public static class EntryName
{
    // Files of the writable folder that belong to the game itself, not to its data.
    private static readonly string[] Reserved = [VersionFile.FileName, "prefs.db", "game.log", "login.key", "analytics.jsonl", CompileProfile.FileName];

    /// <summary>Null when <paramref name="name"/> may be written; otherwise why not.</summary>
    public static string? Problem(string name)
    {
        if (name.Length == 0)
            return "empty name";
        foreach (char c in name)
        {
            if (char.IsControl(c))
                return "control character in name";
            if (c is '\\' or ':')
                return c == '\\' ? "backslash in name" : "drive letter or stream in name";
        }
        if (name[0] == '/' || Path.IsPathRooted(name))
            return "absolute name";
        foreach (var part in name.Split('/'))
        {
            if (part.Length == 0)
                return "empty folder in name";
            if (part is "." or "..")
                return "relative folder in name";
        }
        if (name.EndsWith(AtomicFile.TempSuffix, StringComparison.OrdinalIgnoreCase))
            return "temporary file name";
        string first = name.Split('/')[0];
        foreach (var reserved in Reserved)
        {
            if (first.StartsWith(reserved, StringComparison.OrdinalIgnoreCase))
                return "name of one of the game's own files";
        }
        return null;
    }

    /// <summary>
    /// The target of a safe name under <paramref name="folder"/>; null when the joined path
    /// would still lie outside it.
    /// </summary>
    public static string? TargetIn(string folder, string name)
    {
        if (Problem(name) is not null)
            return null;
        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(root, name));
        var inside = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(inside, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal) ? full : null;
    }

    /// <summary>The name as a URL path: each folder escaped, "/" kept.</summary>
    public static string ToUrlPath(string name) => string.Join('/', name.Split('/').Select(Uri.EscapeDataString));
}
