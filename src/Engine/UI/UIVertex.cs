using System.Numerics;

namespace CheckpointRush.Engine.UI;

/// <summary>
/// A corner of a quad. In a graphic's mesh the position is in the rectangle's local space
/// (pivot at the origin, y up); in what a renderer receives it is in window pixels (origin
/// top-left, y down). Texture coordinates have v = 0 at the bottom of the texture.
/// </summary>
public struct UIVertex
{
    public Vector2 Position;
    public Vector2 UV;
    public Color32 Color;

    public UIVertex(Vector2 position, Vector2 uv, Color32 color)
    {
        Position = position;
        UV = uv;
        Color = color;
    }
}
