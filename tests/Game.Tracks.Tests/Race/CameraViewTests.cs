using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Navigation;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Race;

namespace CheckpointRush.Game.Tests.Race;

/// <summary>
/// On every drivable spot of every shipped track, with the chase camera where it comes to rest
/// over the car (its corner markers applied), the whole car shows in the part of the screen the
/// HUD leaves free: on the default window, a wide one and a tall phone.
/// </summary>
public sealed class CameraViewTests : IDisposable
{
    /// <summary>Half the car's length (its longest extent, whichever way it faces).</summary>
    private const float CarReach = 2.2f;

    /// <summary>The lead distances the camera settles at: stick held and stick released.</summary>
    private static readonly float[] Leads = [0.8f, 1f];

    private static readonly (int W, int H)[] Screens = [(540, 960), (1280, 720), (1080, 2340)];

    private readonly RaceWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [MemberData(nameof(ShippedTrackTests.Tracks), MemberType = typeof(ShippedTrackTests))]
    public void The_car_shows_between_the_top_bar_and_the_buttons_on_every_drivable_spot(string track)
    {
        Assert.True(_world.Host.Runtime.Scenes.LoadNow(track));
        GameObject.DestroyImmediate(GameObject.FindObjectOfType<BattleManager>());
        _world.Run();
        var info = Assert.Single(RaceWorld.All<TrackInfo>());
        var follow = _world.Spawn("Prefabs/camera.prefab", default).GetComponent<CameraFollow>()!;
        var camera = follow.GetComponent<Camera>()!;
        var offset = new Vector3(0f, PlayerModel.Instance.CameraH, 0f);
        var mesh = NavigationSystem.Current.NavMesh;

        var spots = DrivableSpots(mesh, info.m_PointArray[0].Transform.Position);
        Assert.True(spots.Count > 500, $"{spots.Count} drivable spots");

        var misses = new List<string>();
        foreach (var (w, h) in Screens)
        {
            _world.Host.Resize(w, h);
            _world.Run(); // the screen takes the new size at the next frame
            foreach (var car in spots)
                foreach (var forward in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
                    foreach (var lead in Leads)
                    {
                        camera.Transform.Position = Clamp(offset + car + forward * lead, info);
                        foreach (var reach in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
                        {
                            var s = camera.WorldToScreenPoint(car + reach * CarReach);
                            if (!HudClearArea.Contains(new Vector2(s.X, s.Y), w, h))
                            {
                                misses.Add($"{w}x{h}: car at ({car.X:0}, {car.Z:0}) shows its edge at pixel ({s.X:0}, {s.Y:0})");
                                goto next;
                            }
                        }
                    next:;
                    }
        }
        Assert.True(misses.Count == 0, $"{track}: {misses.Count} hidden cars, e.g.\n" + string.Join("\n", misses.Take(8)));
    }

    /// <summary>Every spot 2 m apart where the car fits and that it can reach from <paramref name="start"/>.</summary>
    private static List<Vector3> DrivableSpots(NavMesh mesh, Vector3 start)
    {
        const float step = 2f;
        var spots = new List<Vector3>();
        var seen = new HashSet<(int, int)>();
        var open = new Queue<(int X, int Z)>();
        var origin = new Vector2(start.X, start.Z);
        open.Enqueue((0, 0));
        seen.Add((0, 0));
        while (open.Count > 0)
        {
            var (i, j) = open.Dequeue();
            var p = new Vector3(origin.X + i * step, BattleManager.CarSpawnHeight, origin.Y + j * step);
            spots.Add(p);
            foreach (var (di, dj) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                var next = (i + di, j + dj);
                var q = new Vector3(origin.X + next.Item1 * step, 0f, origin.Y + next.Item2 * step);
                if (seen.Add(next) && mesh.IsWalkable(q, 1.35f))
                    open.Enqueue(next);
            }
        }
        return spots;
    }

    /// <summary>The camera's clamp to its corner markers, as it applies it.</summary>
    private static Vector3 Clamp(Vector3 p, TrackInfo info)
    {
        var max = info.m_RightUp!.Position;
        var min = info.m_LeftDown!.Position;
        p.X = MathF.Max(MathF.Min(p.X, max.X), min.X);
        p.Z = MathF.Max(MathF.Min(p.Z, max.Z), min.Z);
        return p;
    }
}
