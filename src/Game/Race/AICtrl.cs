using System.Diagnostics;
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Navigation;
using CheckpointRush.Engine.Physics;
using CheckpointRush.Engine.Timing;

namespace CheckpointRush.Game.Race;

/// <summary>
/// A computer-driven car: a navigation agent plans the way to its target checkpoint, the car
/// eases its heading towards the planned direction, pushes along it, caps its speed and tilts
/// its body with speed. It is a moving obstacle; it never scores.
/// </summary>
public sealed class AICtrl : Behaviour
{
    public const string NavigatorName = "Navigator";

    /// <summary>Seconds between destination requests after the first one.</summary>
    public const float RefreshTime = 0.3f;

    /// <summary>The navigation agent's radius.</summary>
    public const float AgentRadius = 1f;

    public Rigidbody? m_Rigidbody;
    public NavMeshAgent? m_Navigator;
    public GameObject? m_NavigatorObject;
    public Transform? m_Target;
    public float m_Force;
    public float m_MaxSpeed;
    public float m_CurSpeed;
    public float m_Timer;
    public float m_DirSpeed;
    public Transform? m_RotateNodeX;

    /// <summary>Not turned by this component.</summary>
    public Transform? m_RotateNodeY;
    public Vector3 m_MaxAngle;

    /// <summary>The heading, not normalised; it starts at zero.</summary>
    public Vector3 m_Dir;

    protected override void Awake()
    {
        RaceLayers.Ensure();
        m_Rigidbody ??= GetComponent<Rigidbody>();
    }

    protected override void Start()
    {
        m_NavigatorObject = new GameObject(NavigatorName);
        m_NavigatorObject.Transform.SetParent(Transform, worldPositionStays: false);
        m_NavigatorObject.Transform.LocalPosition = Vector3.Zero;
        var agent = m_NavigatorObject.AddComponent<NavMeshAgent>();
        agent.Radius = AgentRadius;
        agent.Speed = 1f;
        agent.AngularSpeed = 60f;
        agent.Height = 1f;
        agent.AvoidancePriority = 50;
        m_Navigator = agent;

        var config = RaceServices.AiConfig();
        m_MaxSpeed = config[0];
        m_Force = config[1];
        m_Timer = config[2];
        m_DirSpeed = config[3];
        if (m_Rigidbody is not null)
            m_Rigidbody.Drag = config[4];
    }

    /// <summary>
    /// AI cars only ever drive to checkpoints: a distance field to each, built with the track,
    /// makes their route refreshes lookups instead of searches.
    /// </summary>
    public static void PrepareRoutes(IEnumerable<PointTriggerCom> points, float radius = AgentRadius)
    {
        var mesh = NavigationSystem.Current.NavMesh;
        long start = Stopwatch.GetTimestamp();
        var places = new List<Vector3>();
        foreach (var point in points)
            if (IsAlive(point))
                places.Add(point.Transform.Position);
        int count = mesh.PrepareDestinations(places, radius);
        Log.Info($"Routes to {count} checkpoints at radius {radius} ready in {Stopwatch.GetElapsedTime(start).TotalMilliseconds:0.0} ms");
    }

    protected override void Update()
    {
        if (m_Navigator is null || m_Rigidbody is null)
            return;
        float dt = Time.DeltaTime;
        m_NavigatorObject!.Transform.Position = Transform.Position;

        m_Timer -= dt;
        if (m_Timer < 0f)
        {
            m_Timer = RefreshTime;
            if (m_Navigator.IsOnNavMesh && m_Target is not null && IsAlive(m_Target))
                m_Navigator.SetDestination(m_Target.Position);
        }

        m_Dir = VectorMath.Slerp(m_Dir, m_Navigator.DesiredVelocity, dt * m_DirSpeed);
        m_Rigidbody.AddForce(m_Dir * m_Force);

        var v = m_Rigidbody.Velocity;
        m_CurSpeed = v.Length();
        if (m_CurSpeed > m_MaxSpeed)
        {
            v = VectorMath.WithLength(v, m_MaxSpeed);
            m_Rigidbody.Velocity = v;
        }
        if (m_RotateNodeX is not null)
            m_RotateNodeX.LocalEulerAngles = m_MaxAngle * PlayerCtrl.SpeedFraction(v.Length(), m_MaxSpeed);
    }
}
