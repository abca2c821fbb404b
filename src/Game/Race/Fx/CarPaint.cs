using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Mathematics;
using CheckpointRush.Engine.Rendering;

namespace CheckpointRush.Game.Race.Fx;

/// <summary>Gives each copy of a car one colour of a palette, so the traffic is not one colour.</summary>
public sealed class CarPaint : Behaviour
{
    private static int _next = Random.Shared.Next(64);

    public Color[] m_Palette = [];

    /// <summary>The painted parts.</summary>
    public MeshRenderer[] m_Body = [];

    protected override void Awake()
    {
        if (m_Palette.Length == 0)
            return;
        // Walk the palette from a random start: neighbours in a leg differ.
        var color = m_Palette[_next++ % m_Palette.Length];
        foreach (var r in m_Body)
            if (r is not null)
                r.Material.Color = color;
    }
}
