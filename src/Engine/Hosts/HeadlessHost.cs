using System.Numerics;
using CheckpointRush.Engine.Audio;
using CheckpointRush.Engine.Platform;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.Timing;
using CheckpointRush.Engine.UI;

namespace CheckpointRush.Engine.Hosts;

/// <summary>
/// A host without a window, on a manual clock: tests step frames with a fixed time and script
/// the pointer, keys and focus. It makes no call into the graphics or audio libraries: the 3D
/// and UI drawing go to recording renderers (once a test turns drawing on), sound to a silent backend.
/// </summary>
public sealed class HeadlessHost : EngineHost
{
    public const float DefaultFrame = 1f / 60f;

    private HeadlessHost(HostOptions options, ManualClock clock, ScriptedInput input, RecordingPlatformServices services,
        RecordingRenderer renderer, RecordingUIRenderer uiRenderer)
        : base(options, clock, input, services, renderer, uiRenderer, AudioOutput.Silent)
    {
        Renderer = renderer;
        UIRenderer = uiRenderer;
        Clock = clock;
        Input = input;
        Services = services;
        Runtime.ThrowHookExceptions = ThrowHookExceptions;
        Runtime.DrawFrames = false; // a test that looks at the recorders turns drawing on
    }

    /// <summary>Test runs stay quiet unless CR_TEST_LOG=1 asks for the log on the console.</summary>
    protected override bool AllowConsoleLog => Environment.GetEnvironmentVariable("CR_TEST_LOG") == "1";

    /// <summary>Hooks that throw fail the test instead of being logged.</summary>
    public static bool ThrowHookExceptions { get; set; } = true;

    public ManualClock Clock { get; }

    public ScriptedInput Input { get; }

    public RecordingPlatformServices Services { get; }

    /// <summary>What the cameras drew.</summary>
    public RecordingRenderer Renderer { get; }

    /// <summary>What the UI drew.</summary>
    public RecordingUIRenderer UIRenderer { get; }

    public static HeadlessHost Create(HostOptions options) =>
        new(options, new ManualClock(), new ScriptedInput(), new RecordingPlatformServices(), new RecordingRenderer(), new RecordingUIRenderer());

    /// <summary>Advances the clock and runs one frame.</summary>
    public void Step(float dt = DefaultFrame)
    {
        Clock.Advance(dt);
        Runtime.Frame(dt);
    }

    public void Steps(int frames, float dt = DefaultFrame)
    {
        for (int i = 0; i < frames; i++)
            Step(dt);
    }

    /// <summary>Runs frames of <paramref name="dt"/> until <paramref name="seconds"/> of clock time have passed.</summary>
    public void RunFor(double seconds, float dt = DefaultFrame)
    {
        var end = Clock.Now + seconds - 1e-9;
        while (Clock.Now < end)
            Step((float)Math.Min(dt, Math.Max(end - Clock.Now + 1e-9, 1e-6)));
    }

    /// <summary>Steps until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 900, float dt = DefaultFrame)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Step(dt);
        }
        return condition();
    }

    /// <summary>
    /// Steps until the condition holds, giving worker threads (file reads, sockets) real time
    /// between frames; false if it did not hold within <paramref name="realTimeout"/>.
    /// </summary>
    public bool StepUntil(Func<bool> condition, TimeSpan realTimeout, float dt = DefaultFrame)
    {
        var deadline = DateTime.UtcNow + realTimeout;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                return false;
            Thread.Sleep(1);
            Step(dt);
        }
        return true;
    }

    public void PointerDown(float x, float y)
    {
        Input.PointerPosition = new Vector2(x, y);
        Input.PointerPressed = true;
    }

    public void PointerMove(float x, float y) => Input.PointerPosition = new Vector2(x, y);

    public void PointerUp() => Input.PointerPressed = false;

    /// <summary>Press and release at a point, a frame each.</summary>
    public void Tap(float x, float y, float dt = DefaultFrame)
    {
        PointerDown(x, y);
        Step(dt);
        PointerUp();
        Step(dt);
    }

    /// <summary>Key down for one frame, then up for one frame.</summary>
    public void PressKey(KeyCode key, float dt = DefaultFrame)
    {
        Input.SetKey(key, true);
        Step(dt);
        Input.SetKey(key, false);
        Step(dt);
    }

    public void SetFocus(bool focused) => Input.HasFocus = focused;

    public void Resize(int width, int height)
    {
        Input.ScreenWidth = width;
        Input.ScreenHeight = height;
    }
}
