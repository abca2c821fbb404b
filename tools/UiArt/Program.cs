/*
 * Parses the options, paints the sprites, writes them below the output folder and, if asked, saves
 * a contact sheet of the same selection. Sprites with a border also get a small JSON file beside
 * the PNG. The exit code is 0 on success or help and 2 for an unknown argument or sprite name.
 */
using System.Globalization;
using CheckpointRush.Game.UI.Style;
using CheckpointRush.UiArt;
using CheckpointRush.UiArt.Art;

// Paints every sprite of the UI into content/UI. Same code, same bytes: nothing is random.

string? outDir = null, only = null, preview = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--out": outDir = args[++i]; break;
        case "--only": only = args[++i]; break;
        case "--preview": preview = args[++i]; break;
        case "--help" or "-h":
            Console.WriteLine("usage: UiArt [--out DIR] [--only NAME] [--preview SHEET.png]");
            return 0;
        default:
            Console.Error.WriteLine($"unknown argument {args[i]}");
            return 2;
    }
}
outDir ??= DefaultOut();

// The filter sees finished sprites, so even a single name paints the whole set first. ToList keeps
// the results, so that the export and the preview don't paint them again.
var sprites = Buttons.All().Concat(Surfaces.All()).Concat(Widgets.All()).Concat(Icons.All())
    .Where(s => only is null || s.Name == only)
    .ToList();
if (sprites.Count == 0)
{
    Console.Error.WriteLine($"no sprite named {only}");
    return 2;
}

foreach (var s in sprites)
{
    var dir = Path.Combine(outDir, s.Folder);
    Directory.CreateDirectory(dir);
    File.WriteAllBytes(Path.Combine(dir, s.Name + ".png"), Png.Encode(s.Raster.Width, s.Raster.Height, s.Raster.ToRgba()));
    if (s.Border is { } b)
    {
        // The invariant culture keeps a decimal point in fractional borders, where a local comma
        // would break the JSON array. The texture path starts with "UI/" whatever output folder is
        // chosen.
        var json = string.Create(CultureInfo.InvariantCulture,
            $"{{ \"texture\": \"UI/{s.PngPath}\", \"border\": [{b.X}, {b.Y}, {b.Z}, {b.W}] }}\n");
        File.WriteAllText(Path.Combine(dir, s.Name + ".sprite"), json);
    }
    Console.WriteLine($"{s.PngPath,-36} {s.Raster.Width,4}×{s.Raster.Height,-4}{(s.Border is { } bb ? $" border {bb.X},{bb.Y},{bb.Z},{bb.W}" : "")}");
}

if (preview is not null)
{
    var sheet = Sheet.Build(sprites);
    File.WriteAllBytes(preview, Png.Encode(sheet.Width, sheet.Height, sheet.ToRgba()));
    Console.WriteLine($"preview {preview}");
}
return 0;

// Climbs from the current directory to the nearest folder holding the solution file, so the tool
// works from any subfolder of the repository. Without one it falls back to "UI" in the current
// directory.
static string DefaultOut()
{
    for (var d = new DirectoryInfo(Environment.CurrentDirectory); d is not null; d = d.Parent)
    {
        if (File.Exists(Path.Combine(d.FullName, "CheckpointRush.slnx")))
            return Path.Combine(d.FullName, "content", "UI");
    }
    return Path.Combine(Environment.CurrentDirectory, "UI");
}
