using System.CommandLine;
using System.Globalization;
using CheckpointRush.Engine.Hosts;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Game;

namespace CheckpointRush.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var dataDir = new Option<DirectoryInfo?>("--data-dir") { Description = "Writable data folder (preferences, downloads, log)." };
        var size = new Option<string?>("--size") { Description = "Window size as WIDTHxHEIGHT, e.g. 540x960." };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in full screen." };
        var windowed = new Option<bool>("--windowed") { Description = "Start in a window (the default)." };
        var lang = new Option<string?>("--lang") { Description = "Display language: en, zh-Hans or zh-Hant." };
        lang.AcceptOnlyFromAmong("en", "zh-Hans", "zh-Hant");
        var mute = new Option<bool>("--mute") { Description = "No music and no sound." };
        var frames = new Option<int>("--frames") { Description = "Exit after this many frames." };
        var screenshot = new Option<FileInfo?>("--screenshot") { Description = "Save the last frame as a PNG." };
        var scene = new Option<string?>("--scene") { Description = "Start in this scene instead of the boot scene (tools, demos)." };
        var noStats = new Option<bool>("--no-stats") { Description = "Hide the frame-rate overlay." };

        var root = new RootCommand("Checkpoint Rush: drive from checkpoint to checkpoint against the clock.")
        {
            dataDir, size, fullscreen, windowed, lang, mute, frames, screenshot, scene, noStats,
        };
        root.SetAction(parse =>
        {
            var window = new DesktopOptions
            {
                Fullscreen = parse.GetValue(fullscreen) && !parse.GetValue(windowed),
                MaxFrames = Math.Max(0, parse.GetValue(frames)),
                ScreenshotPath = parse.GetValue(screenshot)?.FullName,
                ShowStats = !parse.GetValue(noStats),
            };
            var sizeText = parse.GetValue(size);
            if (sizeText is not null)
            {
                if (!TryParseSize(sizeText, out var w, out var h))
                {
                    Console.Error.WriteLine($"--size expects WIDTHxHEIGHT (e.g. 540x960), not '{sizeText}'.");
                    return 2;
                }
                window.Width = w;
                window.Height = h;
            }
            var game = new GameLaunchOptions
            {
                Language = parse.GetValue(lang),
                Mute = parse.GetValue(mute),
                StartScene = parse.GetValue(scene) ?? GameBootstrap.BootScene,
            };
            return Run(window, game, parse.GetValue(dataDir)?.FullName);
        });
        return root.Parse(args).Invoke();
    }

    private static int Run(DesktopOptions window, GameLaunchOptions game, string? dataDir)
    {
        GameLaunchOptions.Current = game;
        var options = new HostOptions
        {
            PersistentDataPath = dataDir,
            StartScene = game.StartScene,
            Mute = game.Mute,
            Configure = GameBootstrap.Configure,
        };
        try
        {
            using var host = DesktopHost.Create(options, window);
            return host.Run();
        }
        catch (Exception e)
        {
            Log.Exception(e, "The game stopped on an error");
            Log.Flush();
            return 2;
        }
    }

    internal static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 160 and <= 8192 && height is >= 160 and <= 8192;
    }
}
