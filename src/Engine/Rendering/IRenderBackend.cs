namespace CheckpointRush.Engine.Rendering;

/// <summary>
/// Where the render system sends the frame's 3D drawing, once per frame in the Draw phase: one
/// culled, sorted list per enabled camera, in camera depth order. The host supplies it.
/// </summary>
public interface IRenderBackend : IDisposable
{
    /// <summary>Draw calls issued since <see cref="BeginFrame"/>.</summary>
    int DrawCalls { get; }

    void BeginFrame();

    /// <summary>Draws one camera's view: its list with the scene's light and fog, through its bloom when it has one on.</summary>
    void Render(Camera camera, DrawList list, SceneLighting lighting, BloomEffect? bloom);
}
