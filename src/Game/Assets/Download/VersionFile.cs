using System.Globalization;
using System.Text;

namespace CheckpointRush.Game.Assets.Download;

/// <summary>
/// "VersionFile.txt": the version text on the first line, then one entry a line as four fields
/// separated by single spaces (name, MD5, size, base flag). Lines of another shape are skipped.
/// </summary>
public static class VersionFile
{
    public const string FileName = "VersionFile.txt";

    /// <summary>The first line (without a carriage return).</summary>
    public static string ReadVersion(string text)
    {
        int end = text.IndexOf('\n');
        return (end < 0 ? text : text[..end]).TrimEnd('\r');
    }

    /// <summary>The entries from the second line on, in file order.</summary>
    public static List<DownloadDataEntity> ReadEntries(string text)
    {
        var list = new List<DownloadDataEntity>();
        int start = text.IndexOf('\n');
        if (start < 0)
            return list;
        var rest = text.AsSpan(start + 1);
        while (rest.Length > 0)
        {
            int end = rest.IndexOf('\n');
            var line = end < 0 ? rest : rest[..end];
            rest = end < 0 ? ReadOnlySpan<char>.Empty : rest[(end + 1)..];
            if (line.Length > 0 && line[^1] == '\r')
                line = line[..^1];
            if (TryParseEntry(line, out var entry))
                list.Add(entry);
        }
        return list;
    }

    /// <summary>Exactly four space-separated fields; a size that does not parse counts as 0, a flag is set only by 1.</summary>
    public static bool TryParseEntry(string line, out DownloadDataEntity entry) => TryParseEntry(line.AsSpan(), out entry);

    private static bool TryParseEntry(ReadOnlySpan<char> line, out DownloadDataEntity entry)
    {
        entry = null!;
        Span<Range> fields = stackalloc Range[5];
        // Five slots: a fifth field means the line is not an entry.
        if (line.Split(fields, ' ') != 4)
            return false;
        entry = new DownloadDataEntity
        {
            FullName = line[fields[0]].ToString(),
            MD5 = line[fields[1]].ToString(),
            Size = int.TryParse(line[fields[2]], NumberStyles.Integer, CultureInfo.InvariantCulture, out var size) ? size : 0,
            IsFristData = int.TryParse(line[fields[3]], NumberStyles.Integer, CultureInfo.InvariantCulture, out var flag) && flag == 1,
        };
        return true;
    }

    /// <summary>The file text: the version and a line feed, then every entry followed by a line feed.</summary>
    public static string Format(string version, IEnumerable<DownloadDataEntity> entries)
    {
        var sb = new StringBuilder(version.Length + 64);
        sb.Append(version).Append('\n');
        foreach (var e in entries)
        {
            sb.Append(e.FullName).Append(' ').Append(e.MD5).Append(' ')
              .Append(e.Size.ToString(CultureInfo.InvariantCulture)).Append(' ')
              .Append(e.IsFristData ? '1' : '0').Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>
    /// Whether data of <paramref name="local"/> can be brought to <paramref name="other"/> in
    /// place: the same text, or the same major and minor part. A text of fewer than two parts
    /// cannot be compared and counts as a different version, even against itself.
    /// </summary>
    public static bool SameMajorMinor(string local, string other)
    {
        var a = local.Split('.');
        var b = other.Split('.');
        if (a.Length < 2 || b.Length < 2)
            return false;
        return local == other || (a[0] == b[0] && a[1] == b[1]);
    }

    /// <summary>A text that names a major and a minor part.</summary>
    public static bool HasMajorMinor(string version) => version.Split('.').Length >= 2;
}
