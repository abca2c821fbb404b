/*
 * Reads the options, finds the repository root, then runs up to two independent passes: one saves
 * each texture as a PNG, the other turns each track file into a scene file. Both write below the
 * content folder and create their directories if needed. The exit code is 0 on success or help and
 * 2 for an unknown argument.
 */
using CheckpointRush.TrackBuilder;
using CheckpointRush.ArtKit;
using CheckpointRush.TrackBuilder.Art;

// Builds the track scenes from Tracks/*.track and paints the textures they use. Same input,
// same bytes: every random choice comes from the track's seed.

string? root = null, only = null, outDir = null;
// Each "-only" option switches off the other pass, so giving both leaves nothing to do.
bool textures = true, tracks = true;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // The increment steps onto the option's value, so the loop does not read it as an option;
        // a value must follow.
        case "--root": root = args[++i]; break;
        case "--only": only = args[++i]; break;
        case "--out": outDir = args[++i]; break;
        case "--textures-only": tracks = false; break;
        case "--tracks-only": textures = false; break;
        case "--help" or "-h":
            Console.WriteLine("usage: TrackBuilder [--root REPO] [--out CONTENT_DIR] [--only Level_N] [--textures-only | --tracks-only]");
            return 0;
        default:
            Console.Error.WriteLine($"unknown argument {args[i]}");
            return 2;
    }
}
// Needed even with --out, because the track sources are read from below the root.
root ??= FindRoot();
var content = outDir ?? Path.Combine(root, "content");

if (textures)
{
    var dir = Path.Combine(content, "Textures");
    Directory.CreateDirectory(dir);
    foreach (var (name, image) in TextureArt.All())
    {
        File.WriteAllBytes(Path.Combine(dir, name), Png.Encode(image.Width, image.Height, image.ToRgba(), PngRowFilter.None));
        Console.WriteLine($"Textures/{name}  {image.Width}x{image.Height}");
    }
}

if (tracks)
{
    var scenes = Path.Combine(content, "Scenes");
    Directory.CreateDirectory(scenes);
    // Sorted because the file system promises no order.
    foreach (var file in Directory.GetFiles(Path.Combine(root, "tools", "TrackBuilder", "Tracks"), "*.track").Order())
    {
        var track = TrackFile.Read(file);
        // The filter compares the name held by the track, so the file has to be read first.
        if (only is not null && track.Name != only)
            continue;
        var builder = new SceneBuilder(track);
        var json = builder.Build();
        File.WriteAllText(Path.Combine(scenes, track.Name + ".scene"), json);
        Console.WriteLine($"Scenes/{track.Name}.scene  {track.Cols}x{track.Rows.Count} cells, {builder.Checkpoints.Count} checkpoints, {json.Length / 1024} KiB  ({track.Title})");
    }
}
return 0;

static string FindRoot()
{
    // Climbs from the current directory to the nearest folder with the solution file; Parent is
    // null at the top, which ends the search.
    for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "CheckpointRush.slnx")))
            return d.FullName;
    throw new DirectoryNotFoundException("Run from inside the repository, or pass --root.");
}
