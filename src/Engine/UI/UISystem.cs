using CheckpointRush.Engine.Core;

namespace CheckpointRush.Engine.UI;

/// <summary>
/// Runs the UI: routes the pointer to the topmost hit (in the input phase, before the fixed steps),
/// lays out every canvas and rebuilds what changed (LateFrame, after tweens), and submits the
/// quads to the renderer the host gave it (Draw: raylib in a window, a recording one headless).
/// </summary>
public sealed partial class UISystem : EngineSystem
{
    public const int SystemOrder = 200;

    private readonly EngineRuntime _runtime;
    private readonly List<Canvas> _canvases = new();
    private int _registrations;

    private UISystem(EngineRuntime runtime, IUIRenderer renderer)
    {
        _runtime = runtime;
        Renderer = renderer;
    }

    public override int Order => SystemOrder;

    /// <summary>Gives a runtime its UI, drawn by <paramref name="renderer"/>, with the font and sprite loaders (hosts do, when they start).</summary>
    public static UISystem Register(EngineRuntime runtime, IUIRenderer renderer)
    {
        var system = runtime.AddSystem(new UISystem(runtime, renderer));
        runtime.Assets.AddLoader(new FontLoader());
        runtime.Assets.AddLoader(new SpriteLoader());
        return system;
    }

    /// <summary>The running runtime's UI.</summary>
    public static UISystem Current => EngineRuntime.Current.RequireSystem<UISystem>();

    /// <summary>Where quads go.</summary>
    public IUIRenderer Renderer { get; }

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
        Renderer.Dispose();
        _canvases.Clear();
        _items.Clear();
    }
}
