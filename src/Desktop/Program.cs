/*
 * Reads the command line, turns it into the options of the window, the game, the sandbox and the
 * race, and runs the game with them. Main declares the options and parses; the action it sets
 * checks the values that need more than a parser and hands them to Run. Run settles the data
 * folder, creates the host and returns the exit code. A bad value is reported on the error stream
 * and ends the run before a host exists. Code started by the host finds its settings in
 * GameLaunchOptions.Current and in the callback Run stores in the host options.
 */
using System.CommandLine;
using System.Globalization;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Hosts;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Platform;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.DevTools.Sandbox;
using CheckpointRush.Game.DevTools;
using CheckpointRush.Game.Frame.Boot;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Net;
using CheckpointRush.Game.Race;
using CheckpointRush.Game.Sdk;
using CheckpointRush.Game.UI;
using CheckpointRush.Game;

namespace CheckpointRush.Desktop;

public static class Program
{
    /// <summary>
    /// Returns the process exit code: that of the parse report if there is one, otherwise that of
    /// the action.
    /// </summary>
    public static int Main(string[] args)
    {
        // Subscribed before anything else, so that an error on any thread started later finds the
        // handler in place.
        FatalErrors.WatchOtherThreads();
        var dataDir = new Option<DirectoryInfo?>("--data-dir") { Description = "Writable data folder (preferences, downloads, log)." };
        var size = new Option<string?>("--size") { Description = "Window size as WIDTHxHEIGHT, e.g. 540x960." };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in full screen." };
        var windowed = new Option<bool>("--windowed") { Description = "Start in a window (the default)." };
        var lang = new Option<string?>("--lang") { Description = "Display language: en, zh-Hans or zh-Hant." };
        // Any other value becomes a parse error, so the action sees one of these three or null.
        lang.AcceptOnlyFromAmong("en", "zh-Hans", "zh-Hant");
        var mute = new Option<bool>("--mute") { Description = "No music and no sound." };
        var frames = new Option<int>("--frames") { Description = "Exit after this many frames." };
        var screenshot = new Option<FileInfo?>("--screenshot") { Description = "Save the last frame as a PNG." };
        var scene = new Option<string?>("--scene") { Description = "Start in this scene instead of the boot scene (tools, demos)." };
        var noStats = new Option<bool>("--no-stats") { Description = "Hide the frame-rate overlay." };
        var sandbox = new Option<string?>("--sandbox") { Description = "Drive freely on a track, e.g. Level_1 (no clock, no menus)." };
        var aiCars = new Option<int>("--ai") { Description = "AI cars in the sandbox.", DefaultValueFactory = _ => 6 };
        var autopilot = new Option<bool>("--autopilot") { Description = "The sandbox car drives itself." };
        var uncapped = new Option<bool>("--uncapped") { Description = "No frame-rate cap; the frame rate goes to the log every 5 s (for measuring)." };
        var seed = new Option<int?>("--seed") { Description = "Seed of the checkpoint draws of a race or the sandbox." };
        var shots = new Option<string?>("--shots") { Description = "Also save these frames, moments in seconds, the first moment an AI car is in view (traffic), a new best counting in on the menu (countup) or a panel settled on screen (panel:NAME): e.g. 120,3s,traffic,panel:SharePanel (next to --screenshot, suffixed _120, _3s, _traffic, _SharePanel)." };
        var level = new Option<int?>("--level") { Description = "Start a race of this level at once (no menus)." };
        var endless = new Option<bool>("--endless") { Description = "Start an endless race at once (no menus)." };
        var autoplay = new Option<bool>("--autoplay") { Description = "The race car drives itself to every checkpoint." };
        var quitOnResult = new Option<bool>("--quit-on-result") { Description = "Exit once the race has a result: 0 won, 1 lost, 2 error." };
        var openPanel = new Option<string?>("--open-panel") { Description = "Open this panel over the scene, e.g. PausePanel (for a look at it)." };
        var quitAfterShots = new Option<bool>("--quit-after-shots") { Description = "End the run once every --shots screenshot is saved (--frames stays the limit)." };
        var tap = new Option<string[]>("--tap") { Description = "Scripted tap, SECONDS:X,Y in fractions of the window, e.g. 2.5:0.5,0.62 (repeatable)." };
        var drag = new Option<string[]>("--drag") { Description = "Scripted drag, SECONDS:X,Y:X,Y:SECONDS, e.g. 9:0.5,0.75:0.5,0.55:3 (repeatable)." };
        var key = new Option<string[]>("--key") { Description = "Scripted key press, SECONDS:NAME, e.g. 4:Enter, 9.5:Alt+Enter, 12:PadStart (repeatable)." };
        var gm = new Option<bool>("--gm") { Description = "Show the GM panel (developer controls), whatever appconfig.json says." };
        var bloom = new Option<string?>("--bloom") { Description = "Bloom: on, off or auto (off on a software renderer or under the target frame rate); default from settings.json, else auto." };
        var server = new Option<string?>("--server") { Description = $"Base address of the login, log and download servers (default: ${ServerAddress.EnvironmentVariable}, else {ServerAddress.DefaultBase})." };
        // Checks the address while parsing, so a bad one is reported with the other usage errors.
        // Nothing is applied here: the normalized form is discarded, and ServerAddress.Use takes
        // the text in the action. Without --server the value is null, the pattern does not match
        // and no error is added.
        server.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<string?>() is { } text && !ServerAddress.TryNormalize(text, out _, out var error))
                result.AddError("--server: " + error);
        });
        var noUpdate = new Option<bool>("--no-update") { Description = "Skip the hot update at boot (play with the files already here)." };
        // Without the option the panel opens on frame 60; the action raises anything below 1 to 1.
        var openAt = new Option<int>("--open-at") { Description = "Frame on which --open-panel opens it.", DefaultValueFactory = _ => 60 };

        // An option has to be listed here as well as declared above, or the parser does not know
        // its name and rejects it.
        var root = new RootCommand("Checkpoint Rush: drive from checkpoint to checkpoint against the clock.")
        {
            dataDir, size, fullscreen, windowed, lang, mute, frames, screenshot, scene, noStats, sandbox, aiCars, autopilot, uncapped, seed, shots,
            level, endless, autoplay, quitOnResult, openPanel, openAt, tap, drag, key, quitAfterShots, server, noUpdate, bloom, gm,
        };
        // Works on the root command alone, so it comes after the options are in it and before
        // Parse.
        CommandLineRules.Apply(root);
        // Runs only from parsed.Invoke(), after the parse report has let the command line through.
        // What it returns becomes the exit code, 2 for a value refused here.
        root.SetAction(parse =>
        {
            // --windowed wins when both modes are given: Fullscreen is then false, yet ModeGiven
            // is true because a mode was named. A negative --frames becomes 0, the same value as
            // leaving it out.
            var window = new DesktopOptions
            {
                Title = "Checkpoint Rush",
                Fullscreen = parse.GetValue(fullscreen) && !parse.GetValue(windowed),
                ModeGiven = parse.GetValue(fullscreen) || parse.GetValue(windowed),
                MaxFrames = Math.Max(0, parse.GetValue(frames)),
                ScreenshotPath = parse.GetValue(screenshot)?.FullName,
                QuitWhenShotsTaken = parse.GetValue(quitAfterShots),
                ShowStats = !parse.GetValue(noStats),
            };
            // Bloom is assigned only when the option is given, so window.Bloom otherwise keeps its
            // own default.
            if (parse.GetValue(bloom) is { } bloomText)
            {
                if (!RenderQuality.TryParse(bloomText, out var quality))
                {
                    Console.Error.WriteLine($"--bloom expects on, off or auto, not '{bloomText}'.");
                    return 2;
                }
                window.Bloom = quality;
            }
            // SizeGiven records that the size came from the command line; without it a width and
            // height equal to the defaults could not be told from no --size at all.
            var sizeText = parse.GetValue(size);
            if (sizeText is not null)
            {
                if (!TryParseSize(sizeText, out var w, out var h))
                {
                    Console.Error.WriteLine($"--size expects {CommandLineRules.FormOf("--size")}, not '{sizeText}'.");
                    return 2;
                }
                window.Width = w;
                window.Height = h;
                window.SizeGiven = true;
            }
            // Needs window.ScreenshotPath, set above, to name the files. AddShots prints its own
            // error, whereas the two TryAdd calls below hand theirs back to be printed here.
            if (!AddShots(window, parse.GetValue(shots)))
                return 2;
            // A repeatable option that was not given may yield null, hence the empty arrays.
            if (!GestureArgs.TryAdd(window, parse.GetValue(tap) ?? [], parse.GetValue(drag) ?? [], out var gestureError))
            {
                Console.Error.WriteLine(gestureError);
                return 2;
            }
            if (!KeyArgs.TryAdd(window, parse.GetValue(key) ?? [], out var keyError))
            {
                Console.Error.WriteLine(keyError);
                return 2;
            }
            // Null means no sandbox; the scene, the sandbox options and the conflict check below
            // all depend on it.
            var track = parse.GetValue(sandbox);
            // The start scene is the first one present: the sandbox track, then --scene, then the
            // boot scene. With --sandbox Level_1 the game starts in Level_1 whatever --scene says.
            var game = new GameLaunchOptions
            {
                Language = parse.GetValue(lang),
                Mute = parse.GetValue(mute),
                ShowGM = parse.GetValue(gm),
                StartScene = track ?? parse.GetValue(scene) ?? GameBootstrap.BootScene,
                HotUpdate = !parse.GetValue(noUpdate),
            };
            // Called without --server too, then with null. It has to precede Run, since the game
            // may need the address as soon as it boots.
            ServerAddress.Use(parse.GetValue(server));
            // Null unless --sandbox is given, so --ai and --autopilot have no effect alone. A
            // negative car count becomes 0.
            SandboxOptions? drive = track is null ? null : new SandboxOptions
            {
                AiCars = Math.Max(0, parse.GetValue(aiCars)),
                Autopilot = parse.GetValue(autopilot),
                Seed = parse.GetValue(seed),
            };
            // Built for every run, even with neither --level nor --endless; race.IsRace is what
            // tells a direct race from a normal start.
            var race = new RaceStart(parse.GetValue(level), parse.GetValue(endless), parse.GetValue(autoplay), parse.GetValue(quitOnResult), parse.GetValue(seed));
            if (race.Level is not null && race.Endless)
            {
                Console.Error.WriteLine("--level and --endless exclude each other.");
                return 2;
            }
            // A direct race and an explicit scene would both decide where the game starts, so the
            // pair is refused instead of letting one win silently.
            if (race.IsRace && (parse.GetValue(scene) is not null || track is not null))
            {
                Console.Error.WriteLine("--scene and --sandbox cannot be combined with --level or --endless.");
                return 2;
            }
            var panel = parse.GetValue(openPanel);
            return Run(window, game, parse.GetValue(dataDir)?.FullName, drive, race, panel, Math.Max(1, parse.GetValue(openAt)), parse.GetValue(uncapped));
        });
        var parsed = root.Parse(args);
        // A non-null report is already the exit code and the action never runs; null means there
        // was nothing to report, and Invoke runs the action.
        return CommandLineRules.Report(parsed, Console.Error) ?? parsed.Invoke();
    }

    /// <summary>
    /// Order matters: the launch options are published, the folder is checked, the compile profile
    /// starts, and only then is the host created and run.
    /// </summary>
    private static int Run(DesktopOptions window, GameLaunchOptions game, string? dataDir, SandboxOptions? sandbox, RaceStart race,
        string? panel, int panelFrame, bool uncappedRate)
    {
        // Shared static state, set before the host is created so that game code started by it
        // reads this run's options.
        GameLaunchOptions.Current = game;
        var options = new HostOptions
        {
            ProductName = "CheckpointRush",
            PersistentDataPath = dataDir,
            StartScene = game.StartScene,
            Mute = game.Mute,
        };
        // Only stored here, for the host to call with its runtime. The closure reads options at
        // that time, not now, so it sees the data folder assigned further down.
        options.Configure = runtime =>
        {
            GameBootstrap.Configure(runtime);
            if (sandbox is not null)
                SandboxRace.AddToEveryTrack(runtime, sandbox);
            // Receives the host and window options and may change them. The scene tests that
            // follow therefore read options.StartScene, not the copy in game.
            race.Configure(runtime, options, window);
            // Without the boot scene, a race or the menu started from here brings the app
            // service object and starts the adverts and analytics itself.
            if (options.StartScene != GameBootstrap.BootScene)
                Global.Ensure();
            // A sandbox or tool scene other than the menu gets the service object above but no
            // adverts or analytics.
            if (race.IsRace || options.StartScene == MainCtrl.SceneName)
                SDKMgr.InitSDK(UserModel.Instance.RemoveAds);
            if (panel is not null)
                PanelOpener.OpenOnFrame(panel, panelFrame);
            if (uncappedRate)
                FrameRateLog.Begin();
        };
        // Without --data-dir the platform's default folder for the product name is used, and it
        // passes through the same check.
        var folder = dataDir ?? Application.DefaultPersistentDataPath(options.ProductName);
        // Checked before the compile profile and the host use the folder, so the player gets one
        // readable line instead of a failure in the middle of the start.
        if (DataFolderCheck.Problem(folder) is { } problem)
        {
            Console.Error.WriteLine($"The data folder cannot be used: {problem}. Choose another one with --data-dir DIR.");
            return CommandLineRules.UsageExit;
        }
        // Stores the resolved folder, so the host uses the very one that was checked, also when
        // dataDir was null.
        options.PersistentDataPath = folder;
        // Started before the host: the window, the boot and the race's code compile in the background from the second start on.
        bool compileProfile = CompileProfile.Start(folder);
        // Two guards are nested. The outer one covers creating and disposing the host; the inner
        // one catches an error of the frame loop while the host still exists, so it is logged
        // before the host is closed.
        return FatalErrors.Guard(() =>
        {
            using var host = DesktopHost.Create(options, window);
            Log.Info(compileProfile ? "Compile profile: the last run's methods compile in the background" : "Compile profile: none yet, this run records one");
            // Declared after the host and so disposed before it: signals are no longer handled
            // here once the host is closing.
            using var signals = QuitSignals.Listen();
            int code = FatalErrors.Guard(host.Run);
            // A fatal error outranks the race result. With --quit-on-result a lost race ends with
            // 1, but if the loop failed the code stays 2, so a script cannot mistake a crash for a
            // result.
            return race.QuitOnResult && code != FatalErrors.ExitCode ? race.ExitCode : code;
        });
    }

    /// <summary>"120,3s" → frame 120 and the first frame after 3 s saved beside the screenshot as NAME_120.png, NAME_3s.png.</summary>
    private static bool AddShots(DesktopOptions window, string? text)
    {
        // No --shots, or a blank one, is no error: there is just nothing to add.
        if (string.IsNullOrWhiteSpace(text))
            return true;
        if (window.ScreenshotPath is null)
        {
            Console.Error.WriteLine("--shots needs --screenshot to name the files.");
            return false;
        }
        var path = window.ScreenshotPath;
        // For a screenshot /tmp/run.png the stem is /tmp/run, and each shot appends its own
        // suffix, as in /tmp/run_120.png.
        var stem = Path.Combine(Path.GetDirectoryName(path)!, Path.GetFileNameWithoutExtension(path));
        // Blank entries are dropped and spaces trimmed, so "120, ,3s" gives two shots. A bad entry
        // ends the loop with false, leaving earlier shots in the lists; the action then ends the
        // run.
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (part == "traffic")
            {
                window.ConditionShots.Add((TrafficInView.Now, $"{stem}_traffic.png"));
                continue;
            }
            if (part == "countup")
            {
                window.ConditionShots.Add((MenuMoments.CountingUp, $"{stem}_countup.png"));
                continue;
            }
            // A bare "panel:" fails the length test, falls through to the frame number parse and
            // is reported there.
            if (part.StartsWith("panel:", StringComparison.Ordinal) && part.Length > "panel:".Length)
            {
                var panel = part["panel:".Length..];
                window.ConditionShots.Add((MenuMoments.PanelSettled(panel), $"{stem}_{panel}.png"));
                continue;
            }
            // "3s" loses its last letter and parses as 3. "0s" and "86400s" are out of range and
            // fall through to the frame number parse, where the letter makes them fail.
            if (part.EndsWith('s')
                && double.TryParse(part[..^1], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var seconds)
                && seconds is > 0 and < 86400)
            {
                // The suffix is the text as typed, so "3.0s" is saved as _3.0s.png.
                window.TimeShots[seconds] = $"{stem}_{part}.png";
                continue;
            }
            // Digits only: a sign, a decimal point or a number too large for an int fails, and
            // frame 0 is refused because counting starts at 1.
            if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
            {
                Console.Error.WriteLine($"--shots expects frame numbers, seconds (3s), traffic, countup or panel:NAME, not '{part}'.");
                return false;
            }
            // Named after the parsed number, so "007" is saved as _7.png.
            window.FrameShots[frame] = $"{stem}_{frame}.png";
        }
        return true;
    }

    internal static bool TryParseSize(string text, out int width, out int height) =>
        CommandLineRules.TryParseSize(text, out width, out height);
}
