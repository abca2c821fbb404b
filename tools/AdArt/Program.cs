using CheckpointRush.AdArt;
using CheckpointRush.ArtKit;

// Paints the house adverts the local ad service shows: the game's own pictures, made here
// from shapes, so the same code always gives the same bytes.

string outDir = Path.Combine("content", "Textures", "Ads");
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--out": outDir = args[++i]; break;
        case "--help" or "-h":
            Console.WriteLine("usage: AdArt [--out DIR]   (default content/Textures/Ads)");
            return 0;
        default:
            Console.Error.WriteLine($"unknown argument {args[i]}");
            return 2;
    }
}

Directory.CreateDirectory(outDir);
foreach (var (name, paint) in new (string, Func<Canvas>)[] { ("house_ad_endless.png", Pictures.Endless), ("house_ad_city.png", Pictures.City) })
{
    var canvas = paint();
    var path = Path.Combine(outDir, name);
    File.WriteAllBytes(path, Png.Encode(canvas.Width, canvas.Height, canvas.ToRgba()));
    Console.WriteLine($"{path}: {canvas.Width}x{canvas.Height}, {new FileInfo(path).Length} bytes");
}
return 0;
