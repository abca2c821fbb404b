namespace CheckpointRush.Engine.UI;

/// <summary>
/// Where the UI sends its drawing, once per frame in the Draw phase: quads in window pixels,
/// in back-to-front order, with an optional clip rectangle (masks).
/// </summary>
public interface IUIRenderer : IDisposable
{
    void BeginFrame(int screenWidth, int screenHeight);

    /// <summary>Clips what follows to a rectangle in window pixels (origin top-left); null clips nothing.</summary>
    void SetClip(UIRect? clip);

    /// <summary>Draws quads, four vertices each, in window pixels.</summary>
    void DrawQuads(ReadOnlySpan<UIVertex> vertices, UITexture texture);

    void EndFrame();
}
