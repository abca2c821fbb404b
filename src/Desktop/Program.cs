using System.CommandLine;
using System.Globalization;
using CheckpointRush.Engine.Hosts;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Game;
using CheckpointRush.Game.Race.Sandbox;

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
        var sandbox = new Option<string?>("--sandbox") { Description = "Drive freely on a track, e.g. Level_1 (no clock, no menus)." };
        var aiCars = new Option<int>("--ai") { Description = "AI cars in the sandbox.", DefaultValueFactory = _ => 6 };
        var autopilot = new Option<bool>("--autopilot") { Description = "The sandbox car drives itself." };
        var uncapped = new Option<bool>("--uncapped") { Description = "Sandbox: no frame-rate cap; the frame rate goes to the log." };
        var seed = new Option<int?>("--seed") { Description = "Seed of the sandbox's checkpoint draws." };
        var shots = new Option<string?>("--shots") { Description = "Also save these frames, e.g. 120,240 (next to --screenshot, suffixed _N)." };

        var root = new RootCommand("Checkpoint Rush: drive from checkpoint to checkpoint against the clock.")
        {
            dataDir, size, fullscreen, windowed, lang, mute, frames, screenshot, scene, noStats, sandbox, aiCars, autopilot, uncapped, seed, shots,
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
            if (!AddShots(window, parse.GetValue(shots)))
                return 2;
            var track = parse.GetValue(sandbox);
            var game = new GameLaunchOptions
            {
                Language = parse.GetValue(lang),
                Mute = parse.GetValue(mute),
                StartScene = track ?? parse.GetValue(scene) ?? GameBootstrap.BootScene,
            };
            SandboxOptions? drive = track is null ? null : new SandboxOptions
            {
                AiCars = Math.Max(0, parse.GetValue(aiCars)),
                Autopilot = parse.GetValue(autopilot),
                Uncapped = parse.GetValue(uncapped),
                Seed = parse.GetValue(seed),
            };
            return Run(window, game, parse.GetValue(dataDir)?.FullName, drive);
        });
        return root.Parse(args).Invoke();
    }

    private static int Run(DesktopOptions window, GameLaunchOptions game, string? dataDir, SandboxOptions? sandbox)
    {
        GameLaunchOptions.Current = game;
        var options = new HostOptions
        {
            PersistentDataPath = dataDir,
            StartScene = game.StartScene,
            Mute = game.Mute,
            Configure = runtime =>
            {
                GameBootstrap.Configure(runtime);
                if (sandbox is not null)
                    SandboxRace.Install(runtime, sandbox);
            },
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

    /// <summary>"120,240" → frames 120 and 240 saved beside the screenshot as NAME_120.png, NAME_240.png.</summary>
    private static bool AddShots(DesktopOptions window, string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return true;
        if (window.ScreenshotPath is null)
        {
            Console.Error.WriteLine("--shots needs --screenshot to name the files.");
            return false;
        }
        var path = window.ScreenshotPath;
        var stem = Path.Combine(Path.GetDirectoryName(path)!, Path.GetFileNameWithoutExtension(path));
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
            {
                Console.Error.WriteLine($"--shots expects frame numbers, not '{part}'.");
                return false;
            }
            window.FrameShots[frame] = $"{stem}_{frame}.png";
        }
        return true;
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
