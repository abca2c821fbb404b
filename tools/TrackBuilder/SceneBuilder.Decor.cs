/*
 * Builds the moving and turning scenery from the track's lanes and spins, under one Decor node
 * inside the city. Each lane becomes a carrier node with its pieces as children, plus a trigger at
 * the lane's end; each spin becomes a single prefab. The two tables turn the track file's kind
 * words into prefab paths, and a kind missing from them stops the build with a FormatException.
 */
using System.Numerics;

namespace CheckpointRush.TrackBuilder;

internal sealed partial class SceneBuilder
{
    private static readonly Dictionary<string, string> LanePieces = new()
    {
        ["boat"] = "Prefabs/Props/boat.prefab",
        ["barge"] = "Prefabs/Props/barge.prefab",
        ["train"] = "Prefabs/Props/wagon.prefab",
    };

    private static readonly Dictionary<string, string> Spinners = new()
    {
        ["carousel"] = "Prefabs/Props/carousel.prefab",
        ["sculpture"] = "Prefabs/Props/sculpture.prefab",
        ["fan"] = "Prefabs/Props/roof_fan.prefab",
    };

    /// <summary>
    /// Streams of scenery: a moving carrier whose pieces jump from the far end back to the start
    /// each time one passes the end trigger, and spinners on the ground.
    /// </summary>
    private void Decor(Node city)
    {
        var decor = new Node("Decor");
        city.Add(decor);
        // Lanes and spinners share this counter, so two lanes and a spin give Lane1, Lane2 and
        // Spin3.
        int n = 0;
        foreach (var lane in _plan.Track.Lanes)
        {
            if (!LanePieces.TryGetValue(lane.Kind, out var prefab))
                throw new FormatException($"{_plan.Track.Source}: no lane kind '{lane.Kind}'");
            var from = new Vector3(_plan.X(lane.Col0), 0, _plan.Z(lane.Row0));
            var to = new Vector3(_plan.X(lane.Col1), 0, _plan.Z(lane.Row1));
            var dir = to - from;
            float length = dir.Length();
            // Yaw 0 faces +Z and 90 faces +X, so a lane due east gets 90 and the pieces' local Z
            // runs along it.
            float yaw = MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI;
            // A lane 60 long with 4 pieces has spacing 15: Piece0 stands at 45, Piece3 at 0, and
            // m_Dis is -60. The paths in m_ScenesTran must match the carrier's and pieces' names
            // below.
            float spacing = length / lane.Count;
            string name = $"Lane{++n}";
            var carrier = new Node(name) { Position = from, Rotation = new Vector3(0, yaw, 0), Layer = DecorLayer }
                .With(new Comp("Rigidbody").Set("IsKinematic", true))
                .With(new Comp("Move").Set("m_Speed", lane.Speed).Set("m_Dis", -spacing * lane.Count)
                    .Set("m_ScenesTran", Enumerable.Range(0, lane.Count).Select(i => new Raw(Node.Str($"#City/Decor/{name}/Piece{i}"))).ToList()));
            // Piece 0 is the front one: it reaches the end trigger first.
            for (int i = 0; i < lane.Count; i++)
                carrier.Add(new Node($"Piece{i}") { Prefab = prefab, Position = new Vector3(0, 0, (lane.Count - 1 - i) * spacing), Layer = DecorLayer });
            decor.Add(carrier);
            decor.Add(new Node("Trigger") { Position = to, Rotation = new Vector3(0, yaw, 0), Layer = DecorLayer }
                .With(new Comp("BoxCollider").Set("IsTrigger", true).Set("Size", new Vector3(8, 2, 1))));
        }
        foreach (var spin in _plan.Track.Spins)
        {
            if (!Spinners.TryGetValue(spin.Kind, out var prefab))
                throw new FormatException($"{_plan.Track.Source}: no spinner kind '{spin.Kind}'");
            decor.Add(new Node($"Spin{++n}") { Prefab = prefab, Position = new Vector3(_plan.X(spin.Col), 0, _plan.Z(spin.Row)) });
        }
    }
}
