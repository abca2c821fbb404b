/*
 * Parses the options, scans the content folder into a list of entries, then either writes that
 * list to one file or copies the entries into a platform folder and writes the list there. The
 * exit code is 0 on success or help, 2 for bad arguments and 1 when the work itself fails.
 */
using CheckpointRush.Release;

// Writes a download folder for the hot update from a content folder, or only the packaged
// version file of a build.

string? content = null, output = null, version = null, listOnly = null;
string platform = "Android";
var optional = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    // Advances the loop's own index, so a value is not read again as an option. When nothing
    // follows, the index stays put and the message names the option.
    string Next() => i + 1 < args.Length ? args[++i] : throw new ReleaseException($"{args[i]} needs a value");
    try
    {
        switch (args[i])
        {
            case "--content": content = Next(); break;
            case "--out": output = Next(); break;
            case "--version": version = Next(); break;
            case "--platform": platform = Next(); break;
            case "--optional": optional.Add(Next()); break;
            case "--version-file-only": listOnly = Next(); break;
            case "--help" or "-h":
                Console.WriteLine("usage: Release --content DIR --version X.Y[.Z] (--out DIR [--platform Android] | --version-file-only FILE) [--optional PREFIX]...");
                return 0;
            default:
                Console.Error.WriteLine($"unknown argument {args[i]}");
                return 2;
        }
    }
    catch (ReleaseException e)
    {
        Console.Error.WriteLine(e.Message);
        return 2;
    }
}
// The two null tests are equal when both outputs are given or neither is, so exactly one passes.
if (content is null || version is null || (output is null) == (listOnly is null))
{
    Console.Error.WriteLine("give --content and --version, and either --out or --version-file-only (see --help)");
    return 2;
}
// The name becomes a single folder below the output, so separators and dots are refused: "a/b" or
// ".." would change where files land.
if (platform.Length == 0 || platform.IndexOfAny(['/', '\\', '.', ' ']) >= 0)
{
    Console.Error.WriteLine($"--platform '{platform}' must be a plain folder name");
    return 2;
}

try
{
    // Scanning and formatting come before the copying, so a failure in either leaves the download
    // folder as it was.
    var entries = ReleaseList.Scan(content, optional);
    var text = ReleaseList.Format(version, entries);
    if (listOnly is not null)
    {
        ReleaseList.WriteText(listOnly, text);
        Console.WriteLine($"{listOnly}: {entries.Count} entries, version {version}");
        return 0;
    }
    var folder = Path.Combine(output!, platform);
    foreach (var e in entries)
    {
        // Entry names can contain subfolders, hence the directory call per entry. Files already in
        // the folder but not listed are left there.
        var target = Path.Combine(folder, e.Name);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.Copy(Path.Combine(content, e.Name), target, overwrite: true);
    }
    // The list goes last: a server never offers entries that are not in place yet.
    ReleaseList.WriteText(Path.Combine(folder, ReleaseList.VersionFileName), text);
    Console.WriteLine($"{folder}: {entries.Count} entries, version {version}");
    return 0;
}
catch (Exception e) when (e is ReleaseException or IOException or UnauthorizedAccessException)
{
    // Entries copied before a failure stay in place; nothing is rolled back.
    Console.Error.WriteLine(e.Message);
    return 1;
}
