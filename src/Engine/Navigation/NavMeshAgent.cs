using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Mathematics;
using CheckpointRush.Engine.Timing;

namespace CheckpointRush.Engine.Navigation;

/// <summary>
/// Plans paths on the navigation grid and says where to go next. It does not move its object
/// unless <see cref="UpdatePosition"/> is set: a car reads <see cref="DesiredVelocity"/> and
/// pushes its own body, and moves the agent's object along with it.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    public float Radius = 0.5f;
    public float Height = 2f;

    /// <summary>Top speed along the path, in units per second; the length of <see cref="DesiredVelocity"/>.</summary>
    public float Speed = 3.5f;

    /// <summary>Degrees per second the object turns when <see cref="UpdateRotation"/> is set.</summary>
    public float AngularSpeed = 120f;

    /// <summary>Units per second squared, for braking at the end and when the agent moves itself.</summary>
    public float Acceleration = 8f;

    /// <summary>Arrived when this close to the destination.</summary>
    public float StoppingDistance;

    /// <summary>Slow down for the destination instead of arriving at full speed.</summary>
    public bool AutoBraking = true;

    /// <summary>0 (most important) to 99. Kept for the game's settings; agents do not steer around each other.</summary>
    public int AvoidancePriority = 50;

    public bool UpdatePosition;
    public bool UpdateRotation;

    // Closer than this counts as there; braking towards an exact point would never quite end.
    private const float ArriveTolerance = 0.05f;

    private readonly NavMeshPath _path = new();
    private int _corner;
    private int _advancedFrame = -1;
    private Vector3 _advancedAt;
    private Vector3 _velocity;
    private NavMesh? _pathMesh;
    private float _pathRadius;

    /// <summary>Stops following the path (desired velocity zero) while set.</summary>
    public bool IsStopped { get; set; }

    public Vector3 Destination { get; private set; }

    public bool HasPath => _path.Status != NavMeshPathStatus.Invalid && _path.CornerList.Count > 0;

    public NavMeshPathStatus PathStatus => _path.Status;

    public IReadOnlyList<Vector3> Corners => _path.Corners;

    /// <summary>The corner being steered at (the agent's own position without a path).</summary>
    public Vector3 SteeringTarget
    {
        get
        {
            Advance();
            return HasPath ? _path.CornerList[_corner] : Transform.Position;
        }
    }

    /// <summary>On the grid and not inside an obstacle.</summary>
    public bool IsOnNavMesh => Mesh.Contains(Transform.Position);

    /// <summary>Distance left along the path; infinity without one.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath)
                return float.PositiveInfinity;
            Advance();
            var list = _path.CornerList;
            float sum = Flat(list[_corner] - Transform.Position).Length();
            for (int i = _corner + 1; i < list.Count; i++)
                sum += Flat(list[i] - list[i - 1]).Length();
            return sum;
        }
    }

    /// <summary>Towards the next corner at <see cref="Speed"/> (less when braking for the end); zero without a path or once arrived.</summary>
    public Vector3 DesiredVelocity
    {
        get
        {
            if (!HasPath || IsStopped)
                return Vector3.Zero;
            Advance();
            var to = Flat(_path.CornerList[_corner] - Transform.Position);
            float dist = to.Length();
            float remaining = RemainingDistance;
            if (remaining <= StoppingDistance + ArriveTolerance || dist < 1e-5f)
                return Vector3.Zero;
            float speed = Speed;
            if (AutoBraking)
                speed = MathF.Min(speed, MathF.Sqrt(2f * MathF.Max(Acceleration, 1e-3f) * (remaining - StoppingDistance)));
            var v = to / dist * speed;
            return new Vector3(v.X, 0f, v.Y);
        }
    }

    /// <summary>The agent's own velocity while it moves itself; otherwise the desired velocity.</summary>
    public Vector3 Velocity => UpdatePosition ? _velocity : DesiredVelocity;

    /// <summary>A destination waits for a frame with search time left; the old path is followed meanwhile.</summary>
    public bool PathPending { get; private set; }

    /// <summary>
    /// Plans a path from here. True when it reaches the destination; a partial path to the
    /// nearest reachable point is followed otherwise. When this frame's searches are spent the
    /// plan waits for a later frame (<see cref="PathPending"/>) and this returns false.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        var mesh = Mesh;
        if (CanKeepPath(mesh, target))
        {
            Destination = target;
            PathPending = false;
            return _path.Status == NavMeshPathStatus.Complete;
        }
        Destination = target;
        if (mesh.NeedsSearch(Transform.Position, target, Radius) && !NavigationSystem.Current.TryTakeSearch())
        {
            PathPending = true;
            return false;
        }
        PathPending = false;
        bool complete = mesh.CalculatePath(Transform.Position, target, Radius, _path);
        _pathMesh = mesh;
        _pathRadius = Radius;
        _corner = Math.Min(1, Math.Max(0, _path.CornerList.Count - 1));
        _advancedFrame = -1;
        return complete;
    }

    /// <summary>
    /// Asked again for the same place (a car refreshing its route every few tenths of a second),
    /// the current path still serves while the grid is the same and the next corner is in sight.
    /// </summary>
    private bool CanKeepPath(NavMesh mesh, Vector3 target)
    {
        if (!HasPath || mesh != _pathMesh || Radius != _pathRadius)
            return false;
        if (NavMeshPath.Flat(target - Destination).LengthSquared() > mesh.CellSize * mesh.CellSize * 0.25f)
            return false;
        Advance();
        return mesh.Raycast(Transform.Position, _path.CornerList[_corner], Radius);
    }

    public void ResetPath()
    {
        _path.Clear();
        _corner = 0;
        PathPending = false;
    }

    /// <summary>Puts the agent somewhere else and drops its path; false when that place is not on the grid.</summary>
    public bool Warp(Vector3 position)
    {
        Transform.Position = position;
        ResetPath();
        _velocity = Vector3.Zero;
        return IsOnNavMesh;
    }

    private NavMesh Mesh => NavigationSystem.Current.NavMesh;

    /// <summary>Moves past corners that are reached or already in sight; once per frame and position.</summary>
    private void Advance()
    {
        var list = _path.CornerList;
        if (list.Count == 0)
            return;
        var pos = Transform.Position;
        if (_advancedFrame == Time.FrameCount && _advancedAt == pos)
            return;
        _advancedFrame = Time.FrameCount;
        _advancedAt = pos;
        float reach = MathF.Max(Radius, Mesh.CellSize);
        while (_corner < list.Count - 1 && Flat(list[_corner] - pos).Length() <= reach)
            _corner++;
        // Pushed off the line (a car sliding wide): cut to the next corner when it is in sight.
        if (_corner < list.Count - 1 && Mesh.Raycast(pos, list[_corner + 1], Radius))
            _corner++;
    }

    protected override void Update()
    {
        if (PathPending)
            SetDestination(Destination);
        if (!UpdatePosition)
            return;
        float dt = Time.DeltaTime;
        if (dt <= 0f)
            return;
        var desired = DesiredVelocity;
        var change = desired - _velocity;
        float max = Acceleration * dt;
        _velocity += change.Length() > max ? Vector3.Normalize(change) * max : change;
        Transform.Position += _velocity * dt;
        if (UpdateRotation && _velocity.LengthSquared() > 1e-6f)
        {
            float want = MathF.Atan2(_velocity.X, _velocity.Z) * Mathf.Rad2Deg;
            var e = Transform.EulerAngles;
            float turn = Math.Clamp(Mathf.DeltaAngle(e.Y, want), -AngularSpeed * dt, AngularSpeed * dt);
            Transform.EulerAngles = e with { Y = e.Y + turn };
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
