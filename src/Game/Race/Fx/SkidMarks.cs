using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Mathematics;
using CheckpointRush.Engine.Physics;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.Timing;

namespace CheckpointRush.Game.Race.Fx;

/// <summary>
/// Dark tyre streaks on the road where the car slides: whenever it moves fast enough and the way
/// it faces differs enough from the way it goes, each wheel lays a strip. A fixed ring of strips
/// is reused, oldest first, and they fade as they age.
/// </summary>
public sealed class SkidMarks : Behaviour
{
    /// <summary>The wheels that mark (the rear ones).</summary>
    public Transform[] m_Wheels = [];

    /// <summary>The node that faces where the driver points the car.</summary>
    public Transform? m_Heading;

    /// <summary>Strips per wheel.</summary>
    public int m_Count = 48;

    public float m_MinSpeed = 7f;

    /// <summary>Sine of the angle between heading and motion above which the car slides.</summary>
    public float m_MinSlip = 0.4f;

    /// <summary>Length of one strip, units.</summary>
    public float m_Step = 0.9f;
    public float m_Width = 0.38f;
    public float m_Alpha = 0.42f;

    /// <summary>Seconds a strip takes to fade out.</summary>
    public float m_FadeTime = 7f;

    private static readonly Color Rubber = new(0.07f, 0.07f, 0.08f);

    private GameObject? _root;
    private MeshRenderer[] _strips = [];
    private float[] _born = [];
    private Vector3[] _last = [];
    private bool[] _marking = [];
    private int _next;
    private Rigidbody? _body;
    private float _fadeWait;

    protected override void Start()
    {
        _body = GetComponent<Rigidbody>();
        _root = new GameObject("SkidMarks");
        int n = m_Count * Math.Max(1, m_Wheels.Length);
        _strips = new MeshRenderer[n];
        _born = new float[n];
        for (int i = 0; i < n; i++)
        {
            var strip = new GameObject("Skid");
            strip.Transform.SetParent(_root.Transform, worldPositionStays: false);
            var r = strip.AddComponent<MeshRenderer>();
            r.Primitive = PrimitiveType.Plane;
            r.Material.Color = Rubber.WithAlpha(m_Alpha);
            r.Material.Transparent = true;
            r.Material.Unlit = true;
            strip.SetActive(false);
            _strips[i] = r;
        }
        _last = new Vector3[m_Wheels.Length];
        _marking = new bool[m_Wheels.Length];
    }

    protected override void OnDestroy()
    {
        if (IsAlive(_root))
            GameObject.Destroy(_root);
    }

    protected override void LateUpdate()
    {
        if (_body is null || m_Heading is null || _strips.Length == 0)
            return;
        Fade();
        var v = _body.Velocity;
        float speed = v.Length();
        var f = m_Heading.Forward;
        float slip = speed > 1e-3f ? MathF.Abs(Vector3.Cross(v / speed, new Vector3(f.X, 0f, f.Z)).Y) : 0f;
        bool sliding = BattleManager.s_Start && speed > m_MinSpeed && slip > m_MinSlip;
        for (int w = 0; w < m_Wheels.Length; w++)
        {
            var at = m_Wheels[w].Position with { Y = 0f };
            if (!sliding)
            {
                _marking[w] = false;
                continue;
            }
            if (!_marking[w] || Vector3.Distance(at, _last[w]) > m_Step * 4f)
            {
                // Start a streak here (also after a jump: no strip across the gap).
                _marking[w] = true;
                _last[w] = at;
                continue;
            }
            float d = Vector3.Distance(at, _last[w]);
            if (d < m_Step)
                continue;
            Lay(_last[w], at);
            _last[w] = at;
        }
    }

    private void Lay(Vector3 from, Vector3 to)
    {
        var r = _strips[_next];
        _born[_next] = (float)Time.Elapsed;
        _next = (_next + 1) % _strips.Length;
        var t = r.Transform;
        var mid = (from + to) * 0.5f;
        t.Position = new Vector3(mid.X, 0.03f, mid.Z);
        t.Rotation = Rotation.LookRotation(to - from);
        t.LocalScale = new Vector3(m_Width, 1f, Vector3.Distance(from, to) + 0.1f);
        r.Material.Color = Rubber.WithAlpha(m_Alpha);
        r.GameObject.SetActive(true);
    }

    private void Fade()
    {
        _fadeWait -= Time.DeltaTime;
        if (_fadeWait > 0f)
            return;
        _fadeWait = 0.25f;
        float now = (float)Time.Elapsed;
        for (int i = 0; i < _strips.Length; i++)
        {
            var r = _strips[i];
            if (!r.GameObject.ActiveSelf)
                continue;
            float left = 1f - (now - _born[i]) / m_FadeTime;
            if (left <= 0f)
                r.GameObject.SetActive(false);
            else
                r.Material.Color = Rubber.WithAlpha(m_Alpha * left);
        }
    }
}
