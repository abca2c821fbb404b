using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Rendering;

namespace CheckpointRush.Game.Race.Track;

/// <summary>
/// Many flat rectangles of one look drawn as one mesh: sidewalks, plazas, water, road
/// markings. Each rectangle is x, z (centre), width along x, depth along z; with a height the
/// rectangles become slabs. The texture repeats every <see cref="m_TileSize"/> units.
/// </summary>
public sealed class SlabSet : Behaviour
{
    public List<Vector4> m_Rects = new();

    /// <summary>Height of the top surface.</summary>
    public float m_Top = 0.1f;

    /// <summary>Thickness below the top; 0 draws flat tops only.</summary>
    public float m_Height;

    /// <summary>World units per texture repeat; 0 stretches the texture once over each rectangle.</summary>
    public float m_TileSize;

    /// <summary>Lay the texture's x along the rectangle's longer side, repeating only along it; across, it spans once (road lines).</summary>
    public bool m_AlongLength;

    protected override void Awake()
    {
        var r = GetComponent<MeshRenderer>();
        if (r is null || m_Rects.Count == 0)
            return;
        var b = new MeshBuilder();
        var white = Engine.Mathematics.Color.White;
        foreach (var q in m_Rects)
        {
            float w = q.Z, d = q.W;
            bool turn = m_AlongLength && d > w;
            float along = MathF.Max(w, d);
            var uv = m_TileSize <= 0f ? Vector2.One
                : m_AlongLength ? new Vector2(along / m_TileSize, 1f)
                : new Vector2(w / m_TileSize, d / m_TileSize);
            var centre = new Vector3(q.X, m_Top, q.Y);
            if (m_Height > 0f)
            {
                var box = new Vector3(w, m_Height, d);
                b.AddBox(centre - new Vector3(0, m_Height * 0.5f, 0), box, Quaternion.Identity, white, m_TileSize);
            }
            else if (turn)
            {
                b.AddPlane(centre, new Vector2(d, w), white, 90f, uv);
            }
            else
            {
                b.AddPlane(centre, new Vector2(w, d), white, 0f, uv);
            }
        }
        r.Mesh = b.ToMesh(GameObject.Name);
    }
}
