namespace CheckpointRush.Engine.UI;

/// <summary>
/// A renderer without a device: counts what it is sent and, when asked to, keeps a copy of
/// every batch (for tests). Counting alone allocates nothing per frame.
/// </summary>
public sealed class RecordingUIRenderer : IUIRenderer
{
    private readonly List<UIVertex> _vertices = new();
    private readonly List<RecordedBatch> _batches = new();

    /// <summary>Keep the vertices and batches of the last frame.</summary>
    public bool KeepBatches { get; set; }

    public int Frames { get; private set; }

    public int BatchCount { get; private set; }

    public int QuadCount { get; private set; }

    public int ClipChanges { get; private set; }

    public UIRect? CurrentClip { get; private set; }

    public IReadOnlyList<RecordedBatch> Batches => _batches;

    public IReadOnlyList<UIVertex> Vertices => _vertices;

    public void BeginFrame(int screenWidth, int screenHeight)
    {
        Frames++;
        BatchCount = QuadCount = ClipChanges = 0;
        CurrentClip = null;
        if (KeepBatches)
        {
            _vertices.Clear();
            _batches.Clear();
        }
    }

    public void SetClip(UIRect? clip)
    {
        CurrentClip = clip;
        ClipChanges++;
    }

    public void DrawQuads(ReadOnlySpan<UIVertex> vertices, UITexture texture)
    {
        BatchCount++;
        QuadCount += vertices.Length / 4;
        if (!KeepBatches)
            return;
        _batches.Add(new RecordedBatch(_vertices.Count, vertices.Length, texture, CurrentClip));
        foreach (var v in vertices)
            _vertices.Add(v);
    }

    public void EndFrame() { }

    public void Dispose() { }
}
