using System.Numerics;

namespace CheckpointRush.Engine.UI;

/// <summary>A graphic's geometry: quads of four corners each, kept until the graphic changes.</summary>
public sealed class UIMesh
{
    private UIVertex[] _vertices = new UIVertex[16];

    public int VertexCount { get; private set; }

    public int QuadCount => VertexCount / 4;

    public ReadOnlySpan<UIVertex> Vertices => new(_vertices, 0, VertexCount);

    public void Clear() => VertexCount = 0;

    /// <summary>Adds a quad; the corners go round the shape (either way).</summary>
    public void AddQuad(in UIVertex a, in UIVertex b, in UIVertex c, in UIVertex d)
    {
        if (VertexCount + 4 > _vertices.Length)
            Array.Resize(ref _vertices, _vertices.Length * 2);
        _vertices[VertexCount] = a;
        _vertices[VertexCount + 1] = b;
        _vertices[VertexCount + 2] = c;
        _vertices[VertexCount + 3] = d;
        VertexCount += 4;
    }

    /// <summary>An axis-aligned quad with matching texture coordinates.</summary>
    public void AddRect(UIRect pos, UIRect uv, Color32 color)
    {
        AddQuad(
            new UIVertex(new Vector2(pos.X, pos.Y), new Vector2(uv.X, uv.Y), color),
            new UIVertex(new Vector2(pos.X, pos.YMax), new Vector2(uv.X, uv.YMax), color),
            new UIVertex(new Vector2(pos.XMax, pos.YMax), new Vector2(uv.XMax, uv.YMax), color),
            new UIVertex(new Vector2(pos.XMax, pos.Y), new Vector2(uv.XMax, uv.Y), color));
    }

    /// <summary>A triangle, stored as a quad whose last corner repeats.</summary>
    public void AddTriangle(in UIVertex a, in UIVertex b, in UIVertex c) => AddQuad(a, b, c, c);
}
