/*
 * Measures physics, car steering, navigation baking and path search in a generated city. Each
 * benchmark has its own setup, which starts a fresh headless host through NewHost; all but the
 * empty frame then have City build the same block layout from a seeded random source. The two
 * frame benchmarks run the same single step, so their difference comes from the cars and boxes in
 * the scene. Within that step, Throttle pushes the player in the fixed update, while each Driver
 * steers its car from a navigation agent in the per-frame update. Cleanup disposes of the host and
 * then deletes its temporary folder.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Hosts;
using CheckpointRush.Engine.Navigation;
using CheckpointRush.Engine.Physics;
using CheckpointRush.Engine.Timing;

namespace CheckpointRush.Bench;

/// <summary>
/// The engine's world on a race-sized track: a 200 m square city of 150 buildings and 50 props
/// (200 static boxes), one player car and 20 AI cars that follow their navigation agents the
/// way the race does. The frame is one fixed step of physics plus every car's per-frame
/// steering, against an empty frame; bake and path times are for the same city.
/// </summary>
[MemoryDiagnoser]
public class WorldBenchmarks
{
    private const int AiCars = 20;
    private readonly List<(Vector3 From, Vector3 To)> _trips = new();
    private readonly List<ColliderFootprint> _footprints = new();
    private readonly NavMeshPath _path = new();
    private HeadlessHost? _host;
    private string _root = "";
    private NavMesh? _mesh;
    private int _trip;

    [GlobalSetup(Targets = [nameof(EmptyFrame)])]
    public void SetupEmpty() => _host = NewHost();

    [GlobalSetup(Targets = [nameof(RaceFrame)])]
    public void SetupRace()
    {
        _host = NewHost();
        // The fixed seed makes runs comparable. One generator feeds the city, then each car's
        // start and target in turn, so an extra draw anywhere shifts everything after it.
        var rng = new Random(7);
        City.Build(rng);
        // This corner lies in block (0, 0), one of the six that City.Build leaves without a
        // building.
        var player = City.Car("player", new Vector3(-95, 0, -95), "Player");
        player.AddComponent<Throttle>();
        var nav = NavigationSystem.Current.NavMesh;
        for (int i = 0; i < AiCars; i++)
        {
            var car = City.Car("ai" + i, City.OpenPoint(nav, rng), "AI");
            var driver = car.AddComponent<Driver>();
            driver.Target = City.OpenPoint(nav, rng);
        }
        // 30 steps of 0.02 s cover 0.6 s, enough for each driver's first path request and at least
        // one repeat.
        _host.Steps(30, 0.02f); // settle: first paths, cars under way
    }

    [GlobalSetup(Targets = [nameof(Bake)])]
    public void SetupBake()
    {
        _host = NewHost();
        City.Build(new Random(7));
        // Footprints are gathered here so that Bake times the baking alone.
        foreach (var c in PhysicsSystem.Current.StaticColliders)
            _footprints.Add(c.GetFootprint());
    }

    [GlobalSetup(Targets = [nameof(PathQuery)])]
    public void SetupPaths()
    {
        _host = NewHost();
        var rng = new Random(11);
        // Seed 11 gives other building sizes, angles and props than seed 7, on the same block
        // layout.
        City.Build(rng);
        _mesh = NavigationSystem.Current.NavMesh;
        for (int i = 0; i < 64; i++)
            _trips.Add((City.OpenPoint(_mesh, rng), City.OpenPoint(_mesh, rng)));
        _mesh.CalculatePath(_trips[0].From, _trips[0].To, 1f, _path); // labels the regions once
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        // A folder that can't be deleted is left in the temporary directory rather than failing
        // the run. The host is disposed of first, as its data paths point there.
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    [Benchmark(Baseline = true, Description = "empty frame (one fixed step)")]
    public void EmptyFrame() => _host!.Step(0.02f);

    [Benchmark(Description = "race frame: 21 cars, 200 static boxes, 20 agents")]
    public void RaceFrame() => _host!.Step(0.02f);

    [Benchmark(Description = "bake 200 m city (150 buildings), 0.5 m cells, search data for r = 1")]
    public int Bake()
    {
        var mesh = NavMesh.Bake(_footprints, new NavMeshBuildSettings());
        // Returning a value from the result lets BenchmarkDotNet consume it, so the work can't be
        // optimized away.
        return mesh.Width;
    }

    [Benchmark(Description = "one path across the city, r = 1")]
    public int PathQuery()
    {
        // The mask cycles through the 64 trips: 64 & 63 is 0 again, and the index stays in range
        // even after the counter overflows to negative. It works only while the number of trips is
        // a power of two and the mask is one less.
        var (from, to) = _trips[_trip++ & 63];
        _mesh!.CalculatePath(from, to, 1f, _path);
        return _path.Corners.Count;
    }

    private HeadlessHost NewHost()
    {
        // A random suffix gives each host its own folder, so runs side by side don't collide.
        // Cleanup finds it through the field.
        _root = Path.Combine(Path.GetTempPath(), "cr-bench-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(_root);
        return HeadlessHost.Create(new HostOptions { PackagedDataPath = _root, PersistentDataPath = _root, LogToFile = false, LogToConsole = false });
    }

    /// <summary>The player stand-in: a steady push with a slow swerve, as a thumb on the stick would give.</summary>
    private sealed class Throttle : Behaviour
    {
        protected override void FixedUpdate()
        {
            float t = (float)Time.Elapsed;
            var rb = GetComponent<Rigidbody>()!;
            // The push has a constant strength of 60 and its direction turns by 0.3 radians a
            // second, a full circle in about 21 s, starting along +X.
            rb.AddForce(new Vector3(MathF.Cos(t * 0.3f), 0, MathF.Sin(t * 0.3f)) * 60f);
            City.Cap(rb, 18f);
        }
    }

    /// <summary>Drives like the race's AI cars: a path request every 0.3 s, heading eased towards the desired velocity, force along it, speed capped.</summary>
    private sealed class Driver : Behaviour
    {
        public Vector3 Target;
        private NavMeshAgent _agent = null!;
        private Transform _navigator = null!;
        private Rigidbody _body = null!;
        /// <summary>
        /// The smoothed heading, kept between frames; it starts at zero, so a car pulls away
        /// gradually.
        /// </summary>
        private Vector3 _dir;
        private float _timer;

        protected override void Start()
        {
            // The agent sits on a child object, so it can be moved back to the car each frame
            // while the rigid body alone decides where the car goes.
            var nav = new GameObject("Navigator");
            nav.Transform.SetParent(Transform, false);
            _navigator = nav.Transform;
            _agent = nav.AddComponent<NavMeshAgent>();
            _agent.Radius = 1f;
            _agent.Speed = 1f;
            _agent.AngularSpeed = 60f;
            _agent.Height = 1f;
            _body = GetComponent<Rigidbody>()!;
            _body.Drag = 1f;
        }

        protected override void Update()
        {
            // Brings the agent back to where physics has put the car, so its steering starts from
            // the true position.
            _navigator.Position = Transform.Position;
            _timer -= Time.DeltaTime;
            // The timer starts at zero, so the first update already asks for a path. All drivers
            // count down in step, so their requests fall in the same frames, roughly one in
            // sixteen at 0.02 s. It restarts even when the agent is off the mesh, which delays the
            // next try by 0.3 s.
            if (_timer < 0f)
            {
                _timer = 0.3f;
                if (_agent.IsOnNavMesh)
                    _agent.SetDestination(Target);
            }
            // At 0.02 s a frame, the heading moves 6 % of the way to the desired velocity. The
            // clamp keeps a frame longer than a third of a second from overshooting.
            _dir = Vector3.Lerp(_dir, _agent.DesiredVelocity, Math.Clamp(Time.DeltaTime * 3f, 0f, 1f));
            _body.AddForce(_dir * 40f);
            City.Cap(_body, 12f);
        }
    }

    /// <summary>Builds the benchmark city into the running scene.</summary>
    private static class City
    {
        public const float Half = 100f;

        public static void Build(Random rng)
        {
            // Fence.
            Static(new Vector3(0, 0, -Half - 0.5f), new Vector3(2 * Half + 2, 3, 1), 0f);
            // Walls are 1 thick and centred half a unit outside the square, so their inner faces
            // lie at exactly ±100. These two are 2 longer to close the corners.
            Static(new Vector3(0, 0, Half + 0.5f), new Vector3(2 * Half + 2, 3, 1), 0f);
            Static(new Vector3(-Half - 0.5f, 0, 0), new Vector3(1, 3, 2 * Half), 0f);
            Static(new Vector3(Half + 0.5f, 0, 0), new Vector3(1, 3, 2 * Half), 0f);
            // 150 buildings on a 13 x 12 block grid (six blocks left open as squares), streets between them.
            int made = 0;
            float pitch = 2 * Half / 13f;
            for (int bz = 0; bz < 12 && made < 150; bz++)
                for (int bx = 0; bx < 13 && made < 150; bx++)
                {
                    // Of the 156 blocks this skips exactly six, such as (0, 0), (2, 4) and (7, 1),
                    // which leaves the 150 buildings. Changing the grid or the formula changes
                    // that count, and with it the total of 200 boxes.
                    if ((bx * 7 + bz * 3) % 26 == 0)
                        continue;
                    // The centre of the block: bx = 1, bz = 0 gives about (-76.9, -91.7). Blocks
                    // are some 15.4 by 16.7 and buildings at most 11 wide, which leaves the
                    // streets.
                    var c = new Vector3(-Half + (bx + 0.5f) * pitch, 0, -Half + (bz + 0.5f) * (2 * Half / 12f));
                    var size = new Vector3(8f + (float)rng.NextDouble() * 3f, 6f + (float)rng.NextDouble() * 20f, 8f + (float)rng.NextDouble() * 3f);
                    // About one building in five is turned, by up to 10 degrees either way. The
                    // angle is drawn only for those, so the number of draws per building varies.
                    Static(c, size, rng.Next(5) == 0 ? (float)rng.NextDouble() * 20f - 10f : 0f);
                    made++;
                }
            // 46 props (barriers, kiosks) to reach 200 static boxes.
            for (int i = 0; i < 46; i++)
            {
                var p = new Vector3((float)rng.NextDouble() * 190f - 95f, 0, (float)rng.NextDouble() * 190f - 95f);
                Static(p, new Vector3(1f, 1f, 1f + (float)rng.NextDouble() * 2f), (float)rng.NextDouble() * 180f);
            }
        }

        private static void Static(Vector3 at, Vector3 size, float yaw)
        {
            var go = new GameObject("building");
            // Half the height replaces the given Y, so each box stands on the plane y = 0.
            go.Transform.Position = at with { Y = size.Y * 0.5f };
            go.Transform.EulerAngles = new Vector3(0, yaw, 0);
            go.AddComponent<BoxCollider>().Size = size;
        }

        public static GameObject Car(string name, Vector3 at, string tag)
        {
            var go = new GameObject(name) { Tag = tag };
            go.Transform.Position = at with { Y = 0.5f };
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = 1f;
            // Collisions can't spin or tip the car; its box keeps its orientation and only slides.
            rb.Constraints = RigidbodyConstraints.FreezeRotation;
            go.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 1f, 3f);
            return go;
        }

        /// <summary>
        /// Draws points until one is walkable with a clearance of 1.5, staying 5 inside the fence.
        /// It has no limit on tries, so the mesh must have open ground of that width.
        /// </summary>
        public static Vector3 OpenPoint(NavMesh mesh, Random rng)
        {
            while (true)
            {
                var p = new Vector3((float)rng.NextDouble() * 190f - 95f, 0, (float)rng.NextDouble() * 190f - 95f);
                if (mesh.IsWalkable(p, 1.5f))
                    return p;
            }
        }

        public static void Cap(Rigidbody rb, float max)
        {
            var v = rb.Velocity;
            // Scales the whole vector, Y included, and keeps its direction: (9, 0, 12) has length
            // 15 and becomes (7.2, 0, 9.6) at a cap of 12. With a positive cap, a body at rest
            // never reaches Normalize, which would give NaN for a zero vector.
            if (v.Length() > max)
                rb.Velocity = Vector3.Normalize(v) * max;
        }
    }
}
