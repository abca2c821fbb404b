/*
 * Checks that each shipped track can carry a race: its parts are present, its checkpoints can be
 * reached from one another, and AI cars really arrive. Load brings up the track without its race
 * controller and returns its TrackInfo, and must run before Mesh is read, since the mesh comes
 * from the navigation system's current state. Two tests measure ways over the mesh with Length,
 * and one of them then drives real cars along the longest. The times and distances go to the test
 * output for whoever tunes a track.
 */
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Navigation;
using CheckpointRush.Engine.Physics;
using CheckpointRush.Game.Race;
using CheckpointRush.Game.Race.Track;
using Xunit.Abstractions;

namespace CheckpointRush.Game.Tests.Race;

/// <summary>Every shipped track, loaded headless with real physics and navigation.</summary>
public sealed class ShippedTrackTests : IDisposable
{
    /// <summary>
    /// Public because CameraViewTests takes its tracks from this list too; a track added here is
    /// tested there as well.
    /// </summary>
    public static readonly TheoryData<string> Tracks = new() { "Level_1", "Level_2", "Level_3", "Level_4", "Level_5", "Level_6" };

    /// <summary>
    /// Turns path lengths into seconds. InitConfig.txt carries MaxSpeed=28, and this copy does not
    /// follow a change made there.
    /// </summary>
    private const float TopSpeed = 28f;

    private readonly RaceWorld _world = new();
    private readonly ITestOutputHelper _out;

    public ShippedTrackTests(ITestOutputHelper output) => _out = output;

    public void Dispose() => _world.Dispose();

    private TrackInfo Load(string track)
    {
        Assert.True(_world.Host.Runtime.Scenes.LoadNow(track));
        // The track alone: its race controller would start a race on it.
        GameObject.DestroyImmediate(GameObject.FindObjectOfType<BattleManager>());
        // Runs only after the controller is gone, so no race gets going on the track under test.
        _world.Run();
        return Assert.Single(RaceWorld.All<TrackInfo>());
    }

    /// <summary>
    /// Looked up at each use, so it gives the mesh of the track loaded last.
    /// </summary>
    private static NavMesh Mesh => NavigationSystem.Current.NavMesh;

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Track_has_what_the_race_needs(string track)
    {
        var info = Load(track);
        var points = info.m_PointArray;
        Assert.InRange(points.Length, 8, 16);
        // No entry may repeat, and the next check compares the number with the checkpoints in the
        // scene. Together they catch an array that lists one checkpoint twice and leaves another
        // out, which the count alone would let through.
        Assert.Equal(points.Length, points.Distinct().Count());
        Assert.Equal(RaceWorld.All<PointTriggerCom>().Count, points.Length);
        Assert.All(points, p => Assert.True(p.m_AI_WALL is not null && p.m_PLAYER_WALL is not null && p.m_Light_Box is not null));

        // The camera is clamped between these two corners; if they were swapped, it would be
        // pinned to one side of the track.
        Assert.True(info.m_LeftDown!.Position.X < info.m_RightUp!.Position.X);
        Assert.True(info.m_LeftDown.Position.Z < info.m_RightUp.Position.Z);
        Assert.True(info.m_CameraPosition.Y > 80f);

        var mask = Assert.Single(RaceWorld.All<MapMask>());
        Assert.NotEmpty(mask.m_MapMaskArea);
        Assert.Contains(mask.m_MapMaskArea, a => a.m_InitMask);
        Assert.Equal(2f, mask.m_Size);

        Assert.NotEmpty(RaceWorld.All<Move>());
        Assert.NotEmpty(RaceWorld.All<Rotate>());
        Assert.Single(RaceWorld.All<NavMeshSurface>());
        var buildings = RaceWorld.All<Building>();
        Assert.True(buildings.Count > 40, $"{buildings.Count} buildings");
        // A building needs a live box that belongs to no rigidbody, so that it stands still when a
        // car hits it.
        Assert.All(buildings, b => Assert.True(b.GetComponent<BoxCollider>() is { IsLive: true, AttachedRigidbody: null }));
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Every_checkpoint_reaches_every_other_and_near_ones_are_quick(string track)
    {
        var points = Load(track).m_PointArray;
        var mesh = Mesh;
        // One path object serves all queries and is overwritten by the next, so its length must be
        // taken before the next call.
        var path = new NavMeshPath();
        float longest = 0f, worstNearest = 0f;
        string loneliest = "", longestLeg = "";
        foreach (var a in points)
        {
            // Shortest way from this checkpoint to another. With ways of 90, 40 and 60 it ends at
            // 40, and worstNearest keeps the largest of these minima over the track.
            float nearest = float.MaxValue;
            foreach (var b in points)
            {
                if (a == b)
                    continue;
                // Each pair is tried in both directions, because the loops do not skip the
                // reverse: 8 checkpoints make 56 queries.
                Assert.True(mesh.CalculatePath(a.Transform.Position, b.Transform.Position, 1f, path),
                    $"{track}: no way from {a.Name} to {b.Name} ({path.Status})");
                float length = Length(path);
                if (length > longest)
                    (longest, longestLeg) = (length, $"{a.Name} to {b.Name}");
                nearest = MathF.Min(nearest, length);
            }
            if (nearest > worstNearest)
                (worstNearest, loneliest) = (nearest, a.Name);
        }
        // At 28 units a second, the 4 second limit below allows a nearest neighbour up to 112
        // units away.
        _out.WriteLine($"{track}: {points.Length} checkpoints, longest way {longest:0} ({longest / TopSpeed:0.0} s at top speed, {longestLeg}), " +
            $"farthest nearest neighbour {worstNearest:0} ({worstNearest / TopSpeed:0.0} s, {loneliest})");
        // Every checkpoint has a neighbour a few seconds away at top speed, well inside the 10 s leg.
        Assert.True(worstNearest / TopSpeed < 4f, $"{track}: {loneliest} is {worstNearest:0} from its nearest neighbour");
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void An_ai_car_from_every_checkpoint_arrives_at_the_farthest_one(string track)
    {
        var points = Load(track).m_PointArray;
        var mesh = Mesh;
        var path = new NavMeshPath();
        float worst = 0f;
        string worstLeg = "";
        foreach (var from in points)
        {
            // Picks the checkpoint with the longest way by road, not by straight line.
            // OrderByDescending works out each key once before it sorts, so sharing the path
            // object between keys does no harm.
            var to = points.Where(p => p != from).OrderByDescending(p =>
            {
                mesh.CalculatePath(from.Transform.Position, p.Transform.Position, 1f, path);
                return Length(path);
            }).First();
            foreach (var p in points)
            {
                // Set again on all checkpoints for each leg, so that nothing the previous car
                // triggered carries over into this one.
                p.IsPlayerTrigger = false;
                p.m_SeedPlayerEvent = p != from; // the race spawns while arrivals are off
            }
            var ai = _world.Spawn("Prefabs/ai.prefab", from.Transform.Position with { Y = 1.5f }).GetComponent<AICtrl>()!;
            ai.Transform.LocalScale = Vector3.One * 0.8f;
            ai.m_Target = to.Transform;
            float start = (float)_world.Host.Clock.Now;
            // Arrival shows only as the car being destroyed. The 40 seconds, like the time taken,
            // are simulated, so a slow machine does not change the result.
            bool arrived = _world.RunUntil(() => ai.IsDestroyed, 40f);
            float took = (float)_world.Host.Clock.Now - start;
            Assert.True(arrived, $"{track}: the AI car from {from.Name} never reached {to.Name}; it stopped at {ai.Transform.Position}");
            // The destroyed car still gives its last position. Its end alone does not tell which
            // checkpoint took it, so the nearest one must be the target.
            var end = ai.Transform.Position with { Y = 0 };
            var into = points.OrderBy(p => Vector3.Distance(p.Transform.Position, end)).First();
            Assert.True(into == to, $"{track}: the AI car from {from.Name} to {to.Name} ended in {into.Name} at {end}");
            if (took > worst)
            {
                worst = took;
                worstLeg = $"{from.Name} to {to.Name}";
            }
        }
        _out.WriteLine($"{track}: slowest AI leg {worstLeg} in {worst:0.0} s");
    }

    /// <summary>
    /// Adds up the legs between corners on the ground plane, ignoring height. Corners (0, 0), (3,
    /// 4) and (3, 10) give 5 + 6 = 11; a path with fewer than two corners gives 0.
    /// </summary>
    private static float Length(NavMeshPath path)
    {
        var c = path.Corners;
        float sum = 0f;
        for (int i = 1; i < c.Count; i++)
            sum += Vector2.Distance(new Vector2(c[i].X, c[i].Z), new Vector2(c[i - 1].X, c[i - 1].Z));
        return sum;
    }
}
