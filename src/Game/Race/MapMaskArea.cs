using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Mathematics;
using CheckpointRush.Engine.Rendering;

namespace CheckpointRush.Game.Race;

/// <summary>A rectangle of the map mask between two corner markers on the ground.</summary>
public sealed class MapMaskArea : Behaviour
{
    /// <summary>Paint this area when the mask is made.</summary>
    public bool m_InitMask = true;
    public int m_MapMaskID;
    public Transform? m_LeftDown;
    public Transform? m_RightUp;

    /// <summary>World position of texel (0, 0).</summary>
    public Vector3 m_UVZeroPos;

    /// <summary>World units per texel.</summary>
    public float m_Size;

    /// <summary>Keeps the mapping and, for an initial area, paints its texels with <paramref name="color"/>.</summary>
    public void SetTextture2D(Texture2D texture, float size, Vector3 uvZeroPos, Color color)
    {
        m_UVZeroPos = uvZeroPos;
        m_Size = size;
        if (!m_InitMask || !TryRange(out int x0, out int x1, out int z0, out int z1))
            return;
        Log.Info($"{x0} {x1} {z0} {z1}");
        var c = MapMask.Quantize(color);
        for (int i = x0; i <= x1; i++)
        {
            for (int j = z0; j < z1; j++)
            {
                // An area reaching past the mask paints only the part on it.
                if ((uint)i < (uint)texture.Width && (uint)j < (uint)texture.Height)
                    texture.SetPixel(i, j, c);
            }
        }
    }

    /// <summary>The area's texels, columns outer: columns x0..x1 inclusive, rows z0 up to but not z1.</summary>
    public List<MAPPos> GetMAPPos()
    {
        var list = new List<MAPPos>();
        if (!TryRange(out int x0, out int x1, out int z0, out int z1))
            return list;
        for (int i = x0; i <= x1; i++)
            for (int j = z0; j < z1; j++)
                list.Add(new MAPPos(i, j));
        return list;
    }

    private bool TryRange(out int x0, out int x1, out int z0, out int z1)
    {
        x0 = x1 = z0 = z1 = 0;
        if (m_LeftDown is null || m_RightUp is null || m_Size == 0f)
            return false;
        var a = m_LeftDown.Position;
        var b = m_RightUp.Position;
        x0 = (int)((a.X - m_UVZeroPos.X) / m_Size);
        x1 = (int)((b.X - m_UVZeroPos.X) / m_Size);
        z0 = (int)((a.Z - m_UVZeroPos.Z) / m_Size);
        z1 = (int)((b.Z - m_UVZeroPos.Z) / m_Size);
        return true;
    }
}
