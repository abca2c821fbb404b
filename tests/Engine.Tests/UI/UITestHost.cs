/*
 * Builds the world that the UI tests run in and offers short ways to create canvases, rectangles
 * and images. The constructor prepares a temporary folder, creates the headless host, sets the
 * test font and window size, and runs one frame. Tests then add objects, call Frame to bring
 * layout and drawing up to date, and dispose the host at the end.
 */
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Hosts;
using CheckpointRush.Engine.UI;

namespace CheckpointRush.Engine.Tests.UI;

/// <summary>A headless world with the UI installed, a recording renderer and a temporary data folder.</summary>
internal sealed class UITestHost : IDisposable
{
    private readonly string _dir;

    public UITestHost(int width = 540, int height = 960, Action<string>? prepareData = null)
    {
        // The random name keeps tests that run at the same time out of each other's files.
        _dir = Path.Combine(Path.GetTempPath(), "cr-ui-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_dir, "data"));
        // Runs before the host is created, so files that a test puts here are present when it
        // starts.
        prepareData?.Invoke(Path.Combine(_dir, "data"));
        Host = HeadlessHost.Create(new HostOptions
        {
            PackagedDataPath = Path.Combine(_dir, "data"),
            PersistentDataPath = Path.Combine(_dir, "persistent"),
            LogToFile = false,
        });
        Host.Runtime.DrawFrames = true; // every UI test also submits its quads to the recorder
        // Read only after the host exists, since creating it installs the UI.
        UI = UISystem.Current;
        UI.DefaultFont = TestFonts.Fixed();
        Host.Resize(width, height);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public UISystem UI { get; }

    public RecordingUIRenderer Renderer => Host.UIRenderer;

    /// <summary>A canvas scaled from a 1080×1920 reference, matching width (0) to height (1).</summary>
    public Canvas Canvas(float match = 0f, int sortingOrder = 0, string name = "Canvas")
    {
        var go = UIObject.Create(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.MatchWidthOrHeight = match;
        return canvas;
    }

    public static RectTransform Rect(Transform parent, string name, Vector2 size, Vector2? position = null,
        Vector2? anchorMin = null, Vector2? anchorMax = null, Vector2? pivot = null)
    {
        var rt = (RectTransform)UIObject.Create(name, parent).Transform;
        rt.AnchorMin = anchorMin ?? new Vector2(0.5f);
        // A missing maximum falls back to the given minimum, so passing anchorMin alone pins the
        // rectangle to one point instead of stretching it.
        rt.AnchorMax = anchorMax ?? anchorMin ?? new Vector2(0.5f);
        rt.Pivot = pivot ?? new Vector2(0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position ?? Vector2.Zero;
        return rt;
    }

    public static Image Image(Transform parent, string name, Vector2 size, Vector2? position = null) =>
        Rect(parent, name, size, position).GameObject.AddComponent<Image>();

    /// <summary>Runs one frame so layout and drawing catch up.</summary>
    public void Frame() => Host.Step();

    public void Dispose()
    {
        // The host goes first, so that it no longer uses the folder; a folder that still cannot be
        // deleted does not fail the test.
        Host.Dispose();
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }
}
