using CheckpointRush.Engine.Audio;
using CheckpointRush.Engine.Hosts.Raylib;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Platform;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.Rendering.Raylib;
using CheckpointRush.Engine.UI.Raylib;
using CheckpointRush.Engine.Timing;
using RL = Raylib_cs;

namespace CheckpointRush.Engine.Hosts;

/// <summary>
/// Runs the game in a raylib window: portrait by default, resizable, F11 or Alt+Enter for full
/// screen, focus polled each frame.
/// The frame time is read once per frame from a monotonic clock and handed to the runtime.
/// </summary>
public sealed class DesktopHost : EngineHost
{
    private readonly DesktopOptions _window;
    private readonly RealClock _clock;

    private DesktopHost(HostOptions options, DesktopOptions window, RealClock clock)
        : base(options, clock, InputFor(window, clock), new DesktopPlatformServices(),
            new RaylibRenderer(), new RaylibUIRenderer(), AudioOutput.Device)
    {
        _window = window;
        _clock = clock;
        _mode = new WindowMode(window);
    }

    private readonly WindowMode _mode;

    private static IInputSource InputFor(DesktopOptions window, RealClock clock)
    {
        IInputSource input = new RaylibInput();
        if (window.Gestures.Count > 0)
            input = new ScriptedPointer(input, window.Gestures, () => clock.Now);
        if (window.KeyPresses.Count > 0)
            input = new ScriptedKeys(input, window.KeyPresses, () => clock.Now);
        return input;
    }

    /// <summary>Opens the window first (the graphics device must exist before the renderers and any scene).</summary>
    public static DesktopHost Create(HostOptions options, DesktopOptions window)
    {
        var bloom = window.Bloom ?? DesktopSettings.Load(options.PersistentDataPath ?? Application.DefaultPersistentDataPath(options.ProductName)).Bloom;
        // No vertical sync: the frame rate is the game's target (65 on the phone), not the display's.
        var flags = RL.ConfigFlags.ResizableWindow;
        // With bloom the scene is drawn into a texture of its own; multisampling the window
        // would only smooth the UI, at a full-screen price on a software renderer.
        if (bloom == BloomQuality.Off)
            flags |= RL.ConfigFlags.Msaa4xHint;
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        RL.Raylib.SetConfigFlags(flags);
        using (var display = DisplayProbe.Open(out var noDisplay))
        {
            if (display is null)
                throw new HostStartException($"No window can be opened: {noDisplay}.");
            RL.Raylib.InitWindow(window.Width, window.Height, window.Title);
        }
        if (!RL.Raylib.IsWindowReady())
            throw new HostStartException("No window could be opened: the graphics library refused one.");
        // Escape is the game's back key, not a way out of the window.
        RL.Raylib.SetExitKey(RL.KeyboardKey.Null);
        var renderer = GlRendererName.Read();
        var host = new DesktopHost(options, window, new RealClock());
        RenderQuality.Configure(bloom, renderer);
        host.Stats = host.Runtime.AddSystem(new StatsOverlay(host.Runtime));
        host.Stats.Visible = window.ShowStats;
        host._mode.Restore();
        return host;
    }

    public StatsOverlay Stats { get; private set; } = null!;

    /// <summary>Runs frames until the window closes, the game quits or the frame limit is reached.</summary>
    public int Run()
    {
        int appliedFps = int.MinValue;
        double last = _clock.Now;
        double start = last;
        int frame = 0;
        var shots = new ShotSchedule(_window);
        while (!RL.Raylib.WindowShouldClose() && !Application.QuitRequested)
        {
            if (Application.TargetFrameRate != appliedFps)
            {
                appliedFps = Application.TargetFrameRate;
                RL.Raylib.SetTargetFPS(Math.Max(0, appliedFps));
            }
            double now = _clock.Now;
            double dt = now - last;
            last = now;
            frame++;
            RenderQuality.OnFrame(now - start, (float)dt);

            RL.Raylib.BeginDrawing();
            RL.Raylib.ClearBackground(new RL.Color(18, 22, 30, 255));
            Runtime.Frame(dt);
            shots.SaveDue(frame, now - start, SaveScreenshot);
            bool lastFrame = (_window.MaxFrames > 0 && frame >= _window.MaxFrames)
                || (_window.QuitWhenShotsTaken && shots.AllTaken);
            if (lastFrame && _window.ScreenshotPath is not null)
                SaveScreenshot(_window.ScreenshotPath);
            RL.Raylib.EndDrawing();
            if (frame == 1)
                LogStartTime();
            if (lastFrame)
                break;
            _mode.Update(_clock.Now);
        }
        if (Application.QuitRequested && _window.ScreenshotPath is not null && !File.Exists(_window.ScreenshotPath))
            Log.Warning("Quit before the screenshot frame; no screenshot saved.");
        return Application.ExitCode;
    }

    /// <summary>How long the start took, for measuring it: from the process's start to the first frame on screen.</summary>
    private static void LogStartTime()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        Log.Info($"First frame drawn {(DateTime.Now - self.StartTime).TotalMilliseconds:0} ms after the process started");
    }

    /// <summary>Saves what has been drawn so far this frame.</summary>
    public static void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        RL.Rlgl.DrawRenderBatchActive(); // draws are batched until the frame ends; flush them first
        var image = RL.Raylib.LoadImageFromScreen();
        try
        {
            if (!RL.Raylib.ExportImage(image, full))
                Log.Error($"Could not write screenshot {full}");
            else
                Log.Info($"Screenshot saved: {full}");
        }
        finally
        {
            RL.Raylib.UnloadImage(image);
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        RaylibTextures.ReleaseAll();
        RL.Raylib.CloseWindow();
    }
}
