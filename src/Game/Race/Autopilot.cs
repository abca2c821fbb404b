using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Navigation;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Timing;

namespace CheckpointRush.Game.Race;

/// <summary>
/// Drives the player's car as a thumb on the stick would: along a navigation path to the target
/// checkpoint, fast on the straights and slow enough for each corner and for the bay at the end.
/// It only writes the stick direction; the car, the checkpoints and the clock play as usual.
/// </summary>
public sealed class Autopilot : Behaviour
{
    /// <summary>Clearance the path keeps from walls and buildings.</summary>
    public float m_Radius = 1.5f;

    /// <summary>Seconds between path updates (the car drifts, AI cars push it about).</summary>
    public float m_Replan = 0.3f;

    /// <summary>Speed the car may carry into a right-angle corner and into the target's bay.</summary>
    public float m_CornerSpeed = 11f;
    public float m_ArriveSpeed = 9f;

    /// <summary>Deceleration planned for when slowing down for what comes next; below what the car can do.</summary>
    public float m_Braking = 28f;

    /// <summary>How far past the wanted direction the stick leans to take out the difference from the actual velocity.</summary>
    public float m_Gain = 0.5f;

    private readonly NavMeshPath _path = new();
    private BattleManager? _race;
    private Transform? _goal;
    private float _replanIn;
    private float _searchIn;
    private int _corner;
    private bool _steering;

    /// <summary>Puts an autopilot on a scene object that lives as long as the game, so it drives every race.</summary>
    public static Autopilot DriveEveryRace()
    {
        var go = new GameObject(nameof(Autopilot));
        GameObject.DontDestroyOnLoad(go);
        return go.AddComponent<Autopilot>();
    }

    // A fresh scene is looked at on its first frame, so the routes are ready before the race runs.
    protected override void OnEnable() => SceneManager.SceneLoaded += OnSceneLoaded;

    protected override void OnDisable()
    {
        if (EngineRuntime.HasCurrent)
            SceneManager.SceneLoaded -= OnSceneLoaded;
    }

    private void OnSceneLoaded(Scene _) => _searchIn = 0f;

    protected override void InputUpdate()
    {
        var car = FindCar();
        if (car is null || !BattleManager.s_Start || !car.m_Start || car.m_TargetPoint is null || !IsAlive(car.m_TargetPoint))
        {
            Release();
            return;
        }
        var at = car.Transform.Position;
        _replanIn -= Time.DeltaTime;
        if (_goal != car.m_TargetPoint || _replanIn <= 0f)
            Plan(at, car.m_TargetPoint);
        Steer(car, at);
    }

    private PlayerCtrl? FindCar()
    {
        if (_race is null || !IsAlive(_race))
        {
            _race = null;
            _searchIn -= Time.UnscaledDeltaTime;
            if (_searchIn > 0f)
                return null;
            // A scene without a race is looked at again now and then, not every frame.
            _searchIn = 0.5f;
            _race = GameObject.FindObjectOfType<BattleManager>();
            // Its targets are the checkpoints too: the same distance fields, at its own radius.
            if (_race is not null)
                AICtrl.PrepareRoutes(_race.m_PointArray, m_Radius);
        }
        return _race?.m_PlayerCtrl is { } car && IsAlive(car) ? car : null;
    }

    private void Plan(Vector3 from, Transform goal)
    {
        _goal = goal;
        _replanIn = m_Replan;
        var mesh = NavigationSystem.Current.NavMesh;
        mesh.CalculatePath(from, goal.Position, m_Radius, _path);
        _corner = 1;
    }

    private void Steer(PlayerCtrl car, Vector3 at)
    {
        var corners = _path.Corners;
        var here = Flat(at);
        Vector2 aim;
        float allowed;
        if (corners.Count < 2)
        {
            // No way found (yet): head straight for the target.
            aim = Flat(car.m_TargetPoint!.Position);
            allowed = m_ArriveSpeed;
        }
        else
        {
            while (_corner < corners.Count - 1 && Vector2.Distance(Flat(corners[_corner]), here) < 2.5f)
                _corner++;
            aim = Flat(corners[_corner]);
            allowed = AllowedSpeed(corners, here);
        }

        var toAim = aim - here;
        float distance = toAim.Length();
        if (distance < 1e-3f)
        {
            Write(Vector2.Zero);
            return;
        }
        float speed = MathF.Min(car.m_MaxSpeed, allowed);
        var v = car.m_Rigidbody.Velocity;
        var velocity = new Vector2(v.X, v.Z);
        var wanted = toAim / distance * speed;
        // The road turns the car towards the stick, so the stick points where the car should
        // go, a little past it to take out the drift; too fast, it lets go and the road brakes.
        var way = wanted + (wanted - velocity) * m_Gain;
        float over = velocity.Length() - speed;
        float push = over <= 0f ? 1f : MathF.Max(0f, 1f - over / 1.5f);
        float length = way.Length();
        Write(length < 1e-4f ? Vector2.Zero : way / length * push);
    }

    /// <summary>
    /// The fastest the car may go now so that, braking at <see cref="m_Braking"/>, it meets every
    /// corner ahead at a speed that suits its angle and the bay at the end at the arrival speed.
    /// </summary>
    private float AllowedSpeed(IReadOnlyList<Vector3> corners, Vector2 here)
    {
        float allowed = float.MaxValue;
        float ahead = 0f;
        var from = here;
        for (int i = _corner; i < corners.Count; i++)
        {
            var p = Flat(corners[i]);
            ahead += Vector2.Distance(from, p);
            float limit = i == corners.Count - 1 ? m_ArriveSpeed : CornerSpeed(from, p, Flat(corners[i + 1]));
            allowed = MathF.Min(allowed, MathF.Sqrt(limit * limit + 2f * m_Braking * ahead));
            from = p;
            if (ahead > 60f)
                break;
        }
        return allowed;
    }

    /// <summary>Straight on: no limit worth the name; a right angle: the corner speed; a hairpin: less.</summary>
    private float CornerSpeed(Vector2 a, Vector2 b, Vector2 c)
    {
        var inDir = b - a;
        var outDir = c - b;
        if (inDir.LengthSquared() < 1e-6f || outDir.LengthSquared() < 1e-6f)
            return m_CornerSpeed;
        float cos = Vector2.Dot(Vector2.Normalize(inDir), Vector2.Normalize(outDir));
        // cos 1 → 3× the corner speed, cos 0 → the corner speed, cos −1 → half of it.
        float factor = cos >= 0f ? 1f + 2f * cos * cos : 1f + 0.5f * cos;
        return m_CornerSpeed * factor;
    }

    private void Write(Vector2 direction)
    {
        TouchMove.InputDir = direction;
        _steering = true;
    }

    /// <summary>Lets go of the stick once, so a player's own input is not fought between races.</summary>
    private void Release()
    {
        if (!_steering)
            return;
        _steering = false;
        TouchMove.InputDir = Vector2.Zero;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
