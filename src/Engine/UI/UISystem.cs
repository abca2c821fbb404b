using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.Tweens;

namespace CheckpointRush.Engine.UI;

/// <summary>
/// Runs the UI: routes the pointer to the topmost hit (in the input phase, before the fixed steps),
/// lays out every canvas and rebuilds what changed (LateFrame, after tweens), and submits the
/// quads to the renderer (Draw; the raylib renderer once a window exists, or any renderer set
/// by hand). Headless, layout and events run and nothing is drawn.
/// </summary>
public sealed partial class UISystem : EngineSystem
{
    public const int SystemOrder = 200;

    private readonly EngineRuntime _runtime;
    private readonly List<Canvas> _canvases = new();
    private int _registrations;

    private UISystem(EngineRuntime runtime, IUIRenderer? renderer)
    {
        _runtime = runtime;
        Renderer = renderer;
    }

    public override int Order => SystemOrder;

    /// <summary>
    /// Adds the UI system (and the tween system) to a runtime and registers the font and sprite
    /// loaders. Pass a renderer to draw without a window (tests, benchmarks).
    /// </summary>
    public static UISystem Install(EngineRuntime runtime, IUIRenderer? renderer = null)
    {
        var existing = runtime.GetSystem<UISystem>();
        if (existing is not null)
        {
            if (renderer is not null)
                existing.Renderer = renderer;
            return existing;
        }
        TweenSystem.Install(runtime);
        runtime.Assets.AddLoader(new FontLoader());
        runtime.Assets.AddLoader(new SpriteLoader());
        return runtime.AddSystem(new UISystem(runtime, renderer));
    }

    /// <summary>The UI system of the running world, if installed.</summary>
    public static UISystem? Current => EngineRuntime.HasCurrent ? EngineRuntime.Current.GetSystem<UISystem>() : null;

    /// <summary>Where quads go; when null and a window exists, the raylib renderer is made on first draw.</summary>
    public IUIRenderer? Renderer { get; set; }

    private readonly List<Font> _fonts = new();
    private Font? _defaultFont;

    /// <summary>The font of texts that have none of their own.</summary>
    public Font? DefaultFont
    {
        get => _defaultFont;
        set
        {
            _defaultFont = value;
            if (value is not null)
                TrackFont(value);
        }
    }

    /// <summary>Fonts in use, so their pending characters are rasterized before any text lays out.</summary>
    internal void TrackFont(Font font)
    {
        if (!_fonts.Contains(font))
            _fonts.Add(font);
    }

    /// <summary>Pixels the pointer must travel before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Enabled canvases, in drawing order after the last layout.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas))
            return;
        canvas.RegistrationOrder = _registrations++;
        _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    public override void InputUpdate() => ProcessPointer();

    public override void LateFrame() => LayoutAll();

    public override void Draw()
    {
        if (Renderer is null)
        {
            if (!GraphicsDevice.IsAvailable)
                return;
            Renderer = new Raylib.RaylibUIRenderer();
        }
        else if (Renderer is Raylib.RaylibUIRenderer && !GraphicsDevice.IsAvailable)
        {
            return;
        }
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        Submit(Renderer);
        LastDrawTime = System.Diagnostics.Stopwatch.GetElapsedTime(start);
    }

    /// <summary>How long the last frame's submission to the renderer took (what the UI costs the frame to draw).</summary>
    public TimeSpan LastDrawTime { get; private set; }

    public override void EndOfFrame()
    {
        if (Selected is { IsDestroyed: true })
            Selected = null;
        DropDeadPointerTargets();
    }

    public override void Shutdown()
    {
        Renderer?.Dispose();
        Renderer = null;
        _canvases.Clear();
        _items.Clear();
    }
}
