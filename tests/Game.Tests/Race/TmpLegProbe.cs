/*
 * Measures how long the navigation paths between a track's points are and prints the figures for
 * each shipped track. Only the track load and the presence of exactly one TrackInfo are asserted;
 * the lengths are just reported.
 */
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Navigation;
using CheckpointRush.Game.Race;
using Xunit.Abstractions;

namespace CheckpointRush.Game.Tests.Race;

public sealed class TmpLegProbe : IDisposable
{
    private readonly RaceWorld _world = new();
    private readonly ITestOutputHelper _out;
    public TmpLegProbe(ITestOutputHelper output) => _out = output;
    public void Dispose() => _world.Dispose();

    [Theory]
    [MemberData(nameof(ShippedTrackTests.Tracks), MemberType = typeof(ShippedTrackTests))]
    public void Probe(string track)
    {
        Assert.True(_world.Host.Runtime.Scenes.LoadNow(track));
        GameObject.DestroyImmediate(GameObject.FindObjectOfType<BattleManager>());
        _world.Run();
        var points = Assert.Single(RaceWorld.All<TrackInfo>()).m_PointArray;
        var mesh = NavigationSystem.Install(EngineRuntime.Current).NavMesh;
        var path = new NavMeshPath();
        var all = new List<float>();
        var worst = new Dictionary<string, float>();
        foreach (var a in points)
            foreach (var b in points)
            {
                if (a == b) continue;
                mesh.CalculatePath(a.Transform.Position, b.Transform.Position, 1.5f, path);
                float l = path.Length;
                all.Add(l);
                // Keeps the longest leg per last character of the start point's name, so points
                // ending in the same character share one entry.
                worst[a.Name[^1..]] = MathF.Max(worst.GetValueOrDefault(a.Name[^1..]), l);
            }
        all.Sort();
        // The sorted list makes this index the median, the upper middle one for an even count: 4
        // points give 12 legs and index 6.
        _out.WriteLine($"{track}: median {all[all.Count / 2]:0} longest {all[^1]:0} | " + string.Join(" ", worst.OrderByDescending(p => p.Value).Select(p => $"{p.Key}:{p.Value:0}")));
    }
}
