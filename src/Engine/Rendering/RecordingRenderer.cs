namespace CheckpointRush.Engine.Rendering;

/// <summary>
/// A 3D renderer without a device: counts what it is sent and, when asked to, keeps every
/// draw of the last frame (for tests). Counting alone allocates nothing per frame.
/// </summary>
public sealed class RecordingRenderer : IRenderBackend
{
    private readonly List<RecordedDraw> _draws = new();
    private readonly List<Camera> _views = new();

    /// <summary>Keep the cameras and draws of the last frame.</summary>
    public bool KeepDraws { get; set; }

    public int Frames { get; private set; }

    /// <summary>One per mesh drawn, as a device would issue them.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Views drawn last frame with bloom on.</summary>
    public int BloomViews { get; private set; }

    /// <summary>The cameras drawn last frame, in drawing order (kept draws only).</summary>
    public IReadOnlyList<Camera> Views => _views;

    /// <summary>Last frame's draws: each camera's solid ones near to far, then its see-through ones far to near (kept draws only).</summary>
    public IReadOnlyList<RecordedDraw> Draws => _draws;

    /// <summary>The light and fog of the last view drawn.</summary>
    public SceneLighting Lighting { get; private set; }

    public void BeginFrame()
    {
        Frames++;
        DrawCalls = BloomViews = 0;
        _draws.Clear();
        _views.Clear();
    }

    public void Render(Camera camera, DrawList list, SceneLighting lighting, BloomEffect? bloom)
    {
        Lighting = lighting;
        DrawCalls += list.Opaque.Count + list.Transparent.Count;
        if (bloom is not null)
            BloomViews++;
        if (!KeepDraws)
            return;
        _views.Add(camera);
        foreach (var item in list.Opaque)
            _draws.Add(new RecordedDraw(camera, item.Mesh, item.Material, item.World));
        foreach (var item in list.Transparent)
            _draws.Add(new RecordedDraw(camera, item.Mesh, item.Material, item.World));
    }

    public void Dispose() { }
}
