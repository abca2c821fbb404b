using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Mathematics;
using CheckpointRush.Engine.Timing;

namespace CheckpointRush.Game.Race.Fx;

/// <summary>
/// A one-off burst: the children of <see cref="m_Bits"/> fly out, tumble, fall and shrink away;
/// an optional flash swells and vanishes and an optional ring spreads over the ground.
/// </summary>
public sealed class SparkBurst : Behaviour
{
    public Transform? m_Bits;
    public Transform? m_Flash;
    public Transform? m_Ring;

    /// <summary>Outward speed of a bit, units per second, varied by <see cref="m_SpeedJitter"/>.</summary>
    public float m_Speed = 9f;
    public float m_SpeedJitter = 0.5f;

    /// <summary>Upward speed added to every bit.</summary>
    public float m_Lift = 4f;
    public float m_Gravity = 22f;

    /// <summary>Seconds until a bit has shrunk away.</summary>
    public float m_Life = 0.6f;

    /// <summary>Degrees per second a bit tumbles.</summary>
    public float m_Spin = 600f;

    public float m_FlashLife = 0.16f;
    public float m_FlashSize = 2.5f;
    public float m_RingLife = 0.45f;
    public float m_RingSize = 9f;

    private Transform[] _bits = [];
    private Vector3[] _velocity = [];
    private Vector3[] _spinAxis = [];
    private Vector3[] _scale = [];
    private float _t;

    protected override void Start()
    {
        var rng = Random.Shared;
        int n = m_Bits?.ChildCount ?? 0;
        _bits = new Transform[n];
        _velocity = new Vector3[n];
        _spinAxis = new Vector3[n];
        _scale = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var b = m_Bits!.GetChild(i);
            _bits[i] = b;
            _scale[i] = b.LocalScale;
            float a = (i + (float)rng.NextDouble() * 0.8f) / n * MathF.Tau;
            float speed = m_Speed * (1f + m_SpeedJitter * ((float)rng.NextDouble() * 2f - 1f));
            var outward = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * speed;
            _velocity[i] = outward + new Vector3(0f, m_Lift * (0.5f + (float)rng.NextDouble()), 0f);
            _spinAxis[i] = Vector3.Normalize(new Vector3((float)rng.NextDouble() - 0.5f, 1f, (float)rng.NextDouble() - 0.5f));
        }
        Step(0f);
    }

    protected override void Update() => Step(Time.DeltaTime);

    private void Step(float dt)
    {
        _t += dt;
        float life = Mathf.Clamp01(_t / MathF.Max(m_Life, 1e-3f));
        float left = 1f - life * life;
        for (int i = 0; i < _bits.Length; i++)
        {
            var b = _bits[i];
            _velocity[i].Y -= m_Gravity * dt;
            var p = b.LocalPosition + _velocity[i] * dt;
            if (p.Y < 0f)
            {
                // Bits skip off the road rather than sink into it.
                p.Y = 0f;
                _velocity[i].Y *= -0.35f;
                _velocity[i].X *= 0.6f;
                _velocity[i].Z *= 0.6f;
            }
            b.LocalPosition = p;
            b.LocalRotation = Quaternion.CreateFromAxisAngle(_spinAxis[i], _t * m_Spin * Mathf.Deg2Rad);
            b.LocalScale = _scale[i] * left;
        }
        if (m_Flash is not null)
        {
            float f = Mathf.Clamp01(_t / MathF.Max(m_FlashLife, 1e-3f));
            m_Flash.LocalScale = Vector3.One * (m_FlashSize * MathF.Sin(f * MathF.PI));
        }
        if (m_Ring is not null)
        {
            float r = Mathf.Clamp01(_t / MathF.Max(m_RingLife, 1e-3f));
            float size = m_RingSize * (1f - (1f - r) * (1f - r));
            m_Ring.LocalScale = new Vector3(size, 1f, size) * (r < 1f ? 1f : 0f);
        }
    }
}
