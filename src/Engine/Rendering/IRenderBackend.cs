namespace CheckpointRush.Engine.Rendering;

/// <summary>The device side of drawing; the render system only talks to it when a device exists.</summary>
internal interface IRenderBackend : IDisposable
{
    int DrawCalls { get; }

    void BeginFrame();

    void Render(Camera camera, DrawList list, SceneLighting lighting, BloomEffect? bloom);
}
