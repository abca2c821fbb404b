using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Hosts;
using CheckpointRush.Engine.Navigation;
using CheckpointRush.Engine.Platform;
using CheckpointRush.Game.Race;

namespace CheckpointRush.Game.Tests.Race.Person;

/// <summary>
/// Drives the race the way a person at the keyboard would, to measure whether a person can:
/// it knows only what the screen shows (the road in view, the target when it is in view, the
/// arrow's direction otherwise), acts on what it saw a reaction time ago, holds one of the
/// eight key directions (or none) for at least a key time, and aims a little off.
/// </summary>
internal sealed class PersonDriver
{
    public const float ReactionTime = 0.25f;
    public const float KeyTime = 0.15f;

    /// <summary>Spread of the aiming error, in degrees (normal, redrawn every half second).</summary>
    public const float AimErrorDegrees = 6f;

    private const float PathRadius = 1.5f;

    /// <summary>Pixels along the edges of the view where the ways off the screen are looked for.</summary>
    private const float EdgeBand = 120f;
    private const float CornerSpeed = 11f, ArriveSpeed = 8f, Braking = 18f;

    private readonly HeadlessHost _host;
    private readonly Random _random;
    private readonly Queue<Sight> _seen = new();
    private readonly NavMeshPath _path = new();
    private float _replanIn, _errorIn, _error, _sinceChange = KeyTime;

    // Progress towards the target, looked at every half second; a driver who gets nowhere for
    // a while remembers the way from earlier races for a few seconds.
    private float _progressIn, _lastGap = float.MaxValue, _stuckFor, _rememberFor;

    /// <summary>Seconds without getting 3 m nearer after which the driver recalls the way.</summary>
    public const float StuckTime = 1f;
    private int _corner;
    private (int X, int Y) _keys;

    public PersonDriver(HeadlessHost host, int seed)
    {
        _host = host;
        _random = new Random(seed);
    }

    /// <summary>What the screen showed at one moment.</summary>
    private readonly record struct Sight(float Time, bool Driving, Vector2 Car, Vector2 Velocity, Vector2 Goal, bool TargetInView, float TopSpeed, Vector2 Target);

    /// <summary>Looks at the screen, then presses or lets go of keys for the frame about to run.</summary>
    public void Tick(PlayerCtrl? car, float now, float dt)
    {
        _seen.Enqueue(Look(car, now));
        while (_seen.Count > 1 && _seen.Peek().Time < now - ReactionTime)
            _seen.Dequeue();
        var sight = _seen.Peek();
        _sinceChange += dt;
        _replanIn -= dt;
        _errorIn -= dt;
        if (_errorIn <= 0f)
        {
            _errorIn = 0.5f;
            _error = Gaussian() * AimErrorDegrees * MathF.PI / 180f;
        }
        if (!sight.Driving)
        {
            _lastGap = float.MaxValue;
            _stuckFor = _rememberFor = 0f;
        }
        else
            WatchProgress(sight, dt);
        Press(sight.Driving ? Decide(sight) : (0, 0));
    }

    private Sight Look(PlayerCtrl? car, float now)
    {
        var camera = CameraFollow.Instance?.m_Camera;
        if (car is null || !EngineObject.IsAlive(car) || camera is null || !BattleManager.s_Start || !car.m_Start || car.m_TargetPoint is null)
            return new Sight(now, false, default, default, default, false, 0f, default);
        var at = Flat(car.Transform.Position);
        var v = car.m_Rigidbody.Velocity;
        var target = Flat(car.m_TargetPoint.Position);
        bool inView = InView(camera, target, 0f);
        var goal = target;
        if (!inView)
            goal = NearestRoadInView(camera, at, target);
        return new Sight(now, true, at, new Vector2(v.X, v.Z), goal, inView, car.m_MaxSpeed, target);
    }

    /// <summary>
    /// The target is out of view, so head for the way off the screen that comes closest to it:
    /// of the road near the edges of the view, the spot nearest the target (a road that ends in
    /// the middle of the view, at water or a wall, is seen to lead nowhere).
    /// </summary>
    private static Vector2 NearestRoadInView(Engine.Rendering.Camera camera, Vector2 car, Vector2 target)
    {
        var mesh = NavigationSystem.Current.NavMesh;
        var eye = Flat(camera.Transform.Position);
        var best = car;
        float bestGap = Vector2.Distance(car, target);
        for (float dx = -44f; dx <= 44f; dx += 4f)
            for (float dz = -44f; dz <= 44f; dz += 4f)
            {
                var p = eye + new Vector2(dx, dz);
                float gap = Vector2.Distance(p, target);
                if (gap < bestGap && InView(camera, p, 12f) && !InView(camera, p, 12f + EdgeBand)
                    && mesh.IsWalkable(new Vector3(p.X, 0f, p.Y), PathRadius))
                    (best, bestGap) = (p, gap);
            }
        return best;
    }

    private static bool InView(Engine.Rendering.Camera camera, Vector2 ground, float margin)
    {
        var s = camera.WorldToScreenPoint(new Vector3(ground.X, 0f, ground.Y));
        return s.Z > 0f && HudClearArea.Contains(new Vector2(s.X, s.Y), Screen.Width, Screen.Height, margin);
    }

    private void WatchProgress(Sight sight, float dt)
    {
        _rememberFor -= dt;
        _progressIn -= dt;
        if (_progressIn > 0f)
            return;
        _progressIn = 0.5f;
        float gap = Vector2.Distance(sight.Car, sight.Target);
        if (gap < _lastGap - 3f)
        {
            _lastGap = gap;
            _stuckFor = 0f;
            return;
        }
        _stuckFor += 0.5f;
        if (_stuckFor >= StuckTime)
        {
            _rememberFor = 3f;
            _stuckFor = 0f;
            _lastGap = gap;
        }
    }

    private (int, int) Decide(Sight sight)
    {
        var mesh = NavigationSystem.Current.NavMesh;
        if (_replanIn <= 0f)
        {
            _replanIn = 0.1f;
            var seek = _rememberFor > 0f ? sight.Target : sight.Goal;
            var goal = new Vector3(seek.X, 0f, seek.Y);
            if (!mesh.IsWalkable(goal, PathRadius) && mesh.SamplePosition(goal, PathRadius, 16f, out var hit))
                goal = hit;
            mesh.CalculatePath(new Vector3(sight.Car.X, 0f, sight.Car.Y), goal, PathRadius, _path);
            _corner = 1;
        }
        var corners = _path.Corners;
        Vector2 aim;
        float allowed;
        if (corners.Count < 2)
        {
            aim = sight.Goal;
            allowed = ArriveSpeed;
        }
        else
        {
            while (_corner < corners.Count - 1 && Vector2.Distance(Flat(corners[_corner]), sight.Car) < 3f)
                _corner++;
            aim = Flat(corners[_corner]);
            allowed = Allowed(corners, sight);
        }
        var to = aim - sight.Car;
        if (to.LengthSquared() < 1e-4f)
            return (0, 0);
        var dir = Rotate(Vector2.Normalize(to), _error);
        float speed = MathF.Min(sight.TopSpeed, allowed);
        float over = sight.Velocity.Length() - speed;
        // Far too fast: the opposite key; a little: let go and let the road brake.
        if (over > 6f)
            return Quantise(-sight.Velocity);
        if (over > 1.5f)
            return (0, 0);
        // Otherwise the key of the way to go, leaning against the drift.
        var wanted = dir * speed;
        return Quantise(wanted + (wanted - sight.Velocity) * 0.5f);
    }

    /// <summary>As fast as lets the car slow down in time for the corners ahead and, when in view, the bay.</summary>
    private float Allowed(IReadOnlyList<Vector3> corners, Sight sight)
    {
        float allowed = float.MaxValue, ahead = 0f;
        var from = sight.Car;
        for (int i = _corner; i < corners.Count; i++)
        {
            var p = Flat(corners[i]);
            ahead += Vector2.Distance(from, p);
            float limit;
            if (i == corners.Count - 1)
                limit = sight.TargetInView ? ArriveSpeed : CornerSpeed * 1.5f;
            else
            {
                var a = p - from;
                var b = Flat(corners[i + 1]) - p;
                float cos = a.LengthSquared() > 1e-6f && b.LengthSquared() > 1e-6f ? Vector2.Dot(Vector2.Normalize(a), Vector2.Normalize(b)) : 0f;
                limit = CornerSpeed * (cos >= 0f ? 1f + 2f * cos * cos : 1f + 0.5f * cos);
            }
            allowed = MathF.Min(allowed, MathF.Sqrt(limit * limit + 2f * Braking * ahead));
            from = p;
        }
        return allowed;
    }

    /// <summary>The nearest of the eight key directions.</summary>
    private static (int, int) Quantise(Vector2 v)
    {
        float angle = MathF.Atan2(v.Y, v.X);
        int octant = (int)MathF.Round(angle / (MathF.PI / 4f));
        float a = octant * MathF.PI / 4f;
        return ((int)MathF.Round(MathF.Cos(a)), (int)MathF.Round(MathF.Sin(a)));
    }

    private void Press((int X, int Y) keys)
    {
        if (keys == _keys || _sinceChange < KeyTime)
            return;
        _keys = keys;
        _sinceChange = 0f;
        var input = _host.Input;
        input.SetKey(KeyCode.RightArrow, keys.X > 0);
        input.SetKey(KeyCode.LeftArrow, keys.X < 0);
        input.SetKey(KeyCode.UpArrow, keys.Y > 0);
        input.SetKey(KeyCode.DownArrow, keys.Y < 0);
    }

    private float Gaussian()
    {
        double u = 1.0 - _random.NextDouble(), w = _random.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u)) * Math.Cos(2.0 * Math.PI * w));
    }

    private static Vector2 Rotate(Vector2 v, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
