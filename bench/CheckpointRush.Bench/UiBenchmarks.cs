/*
 * Times one UI frame by calling the UI and tween systems directly instead of stepping the host,
 * which keeps the host's other per-step work out of the figures. BenchmarkDotNet runs the setup
 * that targets each benchmark. Both setups go through Open, which creates the host, picks up its
 * systems and, for the two widget cases, has Build fill the canvas. Build also stores the images
 * and the text that Animated changes before its frame. All three benchmarks end in Frame, so they
 * differ only in scene and in those changes.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Hosts;
using CheckpointRush.Engine.Mathematics;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.Tweens;
using CheckpointRush.Engine.UI;

namespace CheckpointRush.Bench;

/// <summary>
/// One UI frame — pointer routing, layout, mesh upkeep and submission of every quad to a
/// recording renderer — for a screen of 200 widgets (images of every kind, texts in the game's
/// font, buttons, a masked grid), against the same frame with an empty canvas. "Steady" changes
/// nothing; "animated" moves 20 widgets, drains a fill and rewrites one text every frame.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    public const int Widgets = 200;

    /// <summary>
    /// Formatted once up front, so Animated swaps in a ready string and adds no formatting cost or
    /// allocation of its own. Index 37 gives 03'70.
    /// </summary>
    private static readonly string[] Timers = Enumerable.Range(0, 60).Select(i => $"{i / 10:00}'{i % 10 * 10:00}").ToArray();

    private BenchFolders _folders = null!;
    private HeadlessHost _host = null!;
    private UISystem _ui = null!;
    private TweenSystem _tweens = null!;
    private readonly List<RectTransform> _movers = new();
    private Image _fill = null!;
    private Text _timer = null!;
    private int _frame;

    private void Open(bool widgets)
    {
        _folders = new BenchFolders();
        var options = _folders.Options();
        _host = HeadlessHost.Create(options);
        // The current systems are read only after the host is created, and the default font is set
        // before Build makes its texts.
        _ui = UISystem.Current;
        _tweens = TweenSystem.Current;
        _ui.DefaultFont = Font.FromFile(File.ReadAllBytes(FontPath()), "game");
        var canvas = UIObject.Create("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        if (widgets)
            Build(canvas.Transform);
        // A few whole steps let first-time work on the new widgets happen in setup rather than in
        // the timed frames.
        _host.Steps(3);
    }

    [GlobalSetup(Target = nameof(EmptyCanvas))]
    public void SetupEmpty() => Open(widgets: false);

    [GlobalSetup(Targets = [nameof(Steady), nameof(Animated)])]
    public void SetupWidgets() => Open(widgets: true);

    [GlobalCleanup]
    public void Cleanup()
    {
        // The host goes before the folders, because it was created from their options.
        _host.Dispose();
        _folders.Dispose();
        _movers.Clear();
    }

    [Benchmark(Baseline = true, Description = "UI frame, empty canvas")]
    public void EmptyCanvas() => Frame();

    [Benchmark(Description = "UI frame, 200 widgets, steady")]
    public void Steady() => Frame();

    [Benchmark(Description = "UI frame, 200 widgets, animated")]
    public void Animated()
    {
        _frame++;
        // Time advances 1/60 s per call, so the motion depends on the number of calls and not on
        // the machine's speed.
        float t = _frame * (1f / 60f);
        for (int i = 0; i < _movers.Count; i++)
            _movers[i].AnchoredPosition = new Vector2(MathF.Sin(t + i) * 200, -300 + i * 10);
        // Drains from full to empty in 10 s and starts over: at frame 150, t is 2.5 and the fill
        // is 0.75.
        _fill.FillAmount = 1f - (t % 10f) / 10f;
        // Neighbouring entries differ, also across the wrap from 59 to 0, so the text really
        // changes on every call.
        _timer.Value = Timers[_frame % Timers.Length];
        Frame();
    }

    private void Frame()
    {
        // The order matters: tweens advance before the UI's late pass, so a value they change can
        // still reach this frame's draw.
        _ui.InputUpdate();
        _tweens.LateFrame();
        _ui.LateFrame();
        _ui.Draw();
    }

    private void Build(Transform root)
    {
        // Counts images and texts only; a Button, Mask or layout group shares its image's object
        // and adds nothing. The last loop relies on this count, so a graphic added above it must
        // raise it too.
        int made = 0;
        var sprite = Sprite.Create(new Texture2D(32, 32), new Vector4(8));
        // A panel with a title, the HUD's texts and a sliced frame: 20 graphics.
        for (int i = 0; i < 10; i++)
        {
            // Three to a row: i = 4 falls in column 1 of row 1, at (0, 660).
            var frame = Add<Image>(root, new Vector2(300, 120), new Vector2(-350 + i % 3 * 350, 800 - i / 3 * 140));
            frame.Sprite = sprite;
            frame.Type = ImageType.Sliced;
            var label = Add<Text>(frame.Transform, new Vector2(280, 100), Vector2.Zero);
            label.Value = i % 2 == 0 ? "剩余时间 Time" : "Score 得分 1234";
            label.FontSize = 40;
            label.Alignment = TextAnchor.MiddleCenter;
            made += 2;
        }
        _timer = Add<Text>(root, new Vector2(400, 100), new Vector2(0, 300));
        _timer.FontSize = 80;
        _timer.Value = Timers[0];
        _fill = Add<Image>(root, new Vector2(200, 200), new Vector2(0, 100));
        _fill.Type = ImageType.Filled;
        _fill.FillMethod = FillMethod.Radial360;
        made += 2;
        // 30 buttons with labels: 60 graphics.
        for (int i = 0; i < 30; i++)
        {
            // Six to a row in five rows: the last, i = 29, lands at (450, -500).
            var img = Add<Image>(root, new Vector2(160, 80), new Vector2(-450 + i % 6 * 180, -100 - i / 6 * 100));
            img.GameObject.AddComponent<Button>();
            var label = Add<Text>(img.Transform, new Vector2(150, 70), Vector2.Zero);
            label.Value = "按钮 " + i;
            label.FontSize = 32;
            label.Alignment = TextAnchor.MiddleCenter;
            made += 2;
        }
        // 20 moving images.
        for (int i = 0; i < 20; i++)
        {
            // Animated repeats the height formula -300 + i * 10 and swings only x, so the two must
            // be changed together.
            var img = Add<Image>(root, new Vector2(40, 40), new Vector2(0, -300 + i * 10));
            _movers.Add(img.RectTransform);
            made++;
        }
        // A masked grid of cells, each an image and a caption, filling the rest.
        var viewport = Add<Image>(root, new Vector2(1000, 500), new Vector2(0, -700));
        viewport.GameObject.AddComponent<Mask>();
        made++;
        var grid = Add<Image>(viewport.Transform, new Vector2(1000, 2000), Vector2.Zero).GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(180, 90);
        grid.Spacing = new Vector2(10, 10);
        made++;
        // 104 graphics exist by now (20 + 2 + 60 + 20 + 2), so 48 cells with 48 captions bring the
        // total to 200. The inner check keeps it exact when an odd number is left.
        for (int i = 0; made < Widgets; i++)
        {
            var cell = Add<Image>(grid.Transform, Vector2.One, Vector2.Zero);
            cell.Color = Color.FromBytes(240, 140, 40);
            made++;
            if (made < Widgets)
            {
                var caption = Add<Text>(cell.Transform, new Vector2(170, 80), Vector2.Zero);
                caption.Value = "Level " + i;
                caption.FontSize = 28;
                made++;
            }
        }
    }

    /// <summary>
    /// Size and position are set before the component is added. The cast needs UIObject.Create to
    /// give the object a RectTransform.
    /// </summary>
    private static T Add<T>(Transform parent, Vector2 size, Vector2 position) where T : Component, new()
    {
        var go = UIObject.Create(typeof(T).Name, parent);
        var rt = (RectTransform)go.Transform;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return go.AddComponent<T>();
    }

    private static string FontPath()
    {
        // Climbs from the output folder to the drive's root, where Parent is null. The nearest
        // folder with the font wins, and Data is tried before content at each level.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            foreach (var candidate in new[] { Path.Combine(dir.FullName, "Data", "Fonts"), Path.Combine(dir.FullName, "content", "Fonts") })
            {
                var path = Path.Combine(candidate, "CRSansSC-Regular.otf");
                if (File.Exists(path))
                    return path;
            }
        }
        throw new FileNotFoundException("The game's font (Fonts/CRSansSC-Regular.otf) was not found next to the benchmark.");
    }
}
