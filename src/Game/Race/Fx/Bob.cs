using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Timing;

namespace CheckpointRush.Game.Race.Fx;

/// <summary>Floats its node up and down, and breathes its scale, to catch the eye.</summary>
public sealed class Bob : Behaviour
{
    public float m_Height = 0.6f;

    /// <summary>Cycles per second.</summary>
    public float m_Rate = 0.8f;

    /// <summary>Scale swing, as a fraction of the node's scale.</summary>
    public float m_Pulse;

    private Vector3 _base;
    private Vector3 _scale;
    private float _t;

    protected override void Start()
    {
        _base = Transform.LocalPosition;
        _scale = Transform.LocalScale;
    }

    protected override void Update()
    {
        _t += Time.DeltaTime * m_Rate * MathF.Tau;
        float s = MathF.Sin(_t);
        Transform.LocalPosition = _base + new Vector3(0f, s * m_Height, 0f);
        if (m_Pulse != 0f)
            Transform.LocalScale = _scale * (1f + m_Pulse * s);
    }
}
