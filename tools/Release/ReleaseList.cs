using System.Security.Cryptography;
using System.Text;

namespace CheckpointRush.Release;

/// <summary>
/// Lists a content folder as version file entries: every file below it, by its relative name
/// with "/" between folders, in ordinal order. The base flag rule: every entry is base (1)
/// except those whose name starts with one of the optional prefixes (0).
/// </summary>
public static class ReleaseList
{
    public const string VersionFileName = "VersionFile.txt";

    public static List<ReleaseEntry> Scan(string contentDir, IReadOnlyList<string> optionalPrefixes)
    {
        var root = Path.GetFullPath(contentDir);
        if (!Directory.Exists(root))
            throw new ReleaseException($"no content folder at {root}");
        var names = new List<string>();
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            var name = Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/');
            // The list itself is not an entry; nor are hidden files (editor and system litter).
            if (name == VersionFileName || name.Split('/').Any(part => part.StartsWith('.')))
                continue;
            if (name.Any(c => c == ' ' || char.IsControl(c) || c == '\\'))
                throw new ReleaseException($"'{name}' cannot be an entry: names hold no spaces, control characters or backslashes");
            names.Add(name);
        }
        names.Sort(StringComparer.Ordinal);

        var entries = new List<ReleaseEntry>(names.Count);
        foreach (var name in names)
        {
            var path = Path.Combine(root, name);
            long size = new FileInfo(path).Length;
            if (size > int.MaxValue)
                throw new ReleaseException($"'{name}' is {size} bytes; an entry holds at most {int.MaxValue}");
            bool optional = optionalPrefixes.Any(p => name.StartsWith(p, StringComparison.Ordinal));
            entries.Add(new ReleaseEntry(name, Md5Of(path), size, !optional));
        }
        return entries;
    }

    /// <summary>The version file text: the version, then one entry a line, each line ending in a line feed.</summary>
    public static string Format(string version, IEnumerable<ReleaseEntry> entries)
    {
        if (version.Split('.').Length < 2 || version.Any(c => char.IsWhiteSpace(c) || char.IsControl(c)))
            throw new ReleaseException($"version '{version}' must be major.minor or major.minor.patch, without blanks");
        var sb = new StringBuilder();
        sb.Append(version).Append('\n');
        foreach (var e in entries)
            sb.Append(e.ToLine()).Append('\n');
        return sb.ToString();
    }

    /// <summary>Writes a file through a temporary one beside it, so a reader never sees half of it.</summary>
    public static void WriteText(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var temp = path + ".tmp";
        File.WriteAllText(temp, text, new UTF8Encoding(false));
        File.Move(temp, path, overwrite: true);
    }

    private static string Md5Of(string path)
    {
        using var stream = File.OpenRead(path);
        return Convert.ToHexStringLower(MD5.HashData(stream));
    }
}
