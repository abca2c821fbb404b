/*
 * Runs Move, which glides a carrier forward and shifts its pieces in turn as they meet a named
 * trigger, and Rotate, which spins a node about the up axis. Carrier and Gate build the moving
 * pieces and the fixed trigger from plain objects, so real overlaps in the stepped physics drive
 * m_Index. The tests then compare positions and angles with values worked out from speed and time.
 */
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Mathematics;
using CheckpointRush.Engine.Physics;
using CheckpointRush.Game.Race;
using CheckpointRush.Game.Tests.TestSupport;

namespace CheckpointRush.Game.Tests.Race;

/// <summary>The scrolling scenery and the spinner, with real triggers.</summary>
public sealed class SceneryTests : IDisposable
{
    private readonly RaceWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>A carrier at the origin gliding along +Z at 10 units/s with three pieces 10 apart, front first.</summary>
    private Move Carrier()
    {
        var carrier = new GameObject("carrier") { Layer = RaceLayers.Decor };
        carrier.AddComponent<Rigidbody>().IsKinematic = true;
        var move = carrier.AddComponent<Move>();
        move.m_Speed = 10f;
        // Three pieces 10 apart make a row of 30, so a shift of -30 puts the front piece, at z =
        // 20, at -10, one spacing behind the last at 0.
        move.m_Dis = -30f;
        var pieces = new Transform[3];
        for (int i = 0; i < 3; i++)
        {
            var piece = new GameObject($"piece{i}") { Layer = RaceLayers.Decor };
            piece.Transform.SetParent(carrier.Transform, worldPositionStays: false);
            // The x and y offsets let a shift that disturbs anything but z show up.
            piece.Transform.LocalPosition = new Vector3(i * 0.5f, 0.25f, 20f - 10f * i);
            var box = piece.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(2f, 1f, 2f);
            pieces[i] = piece.Transform;
        }
        move.m_ScenesTran = pieces;
        return move;
    }

    private void Gate(string name, float z)
    {
        var gate = new GameObject(name) { Layer = RaceLayers.Decor };
        gate.Transform.Position = new Vector3(0f, 0f, z);
        var box = gate.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(8f, 1f, 1f);
    }

    [Fact]
    public void Each_pass_of_the_trigger_sends_the_next_piece_ahead_in_turn()
    {
        var move = Carrier();
        // The near face is at 39.5 and the first piece's front face at 21, so they meet after 18.5
        // units. The others follow at 28.5 and 38.5, and the first piece, shifted back, at 48.5.
        // The next would be 58.5, past the 55 travelled, hence four passes.
        Gate(Move.TriggerName, 40f);
        var order = new List<int>();
        var jumps = new List<Vector3>();
        var before = move.m_ScenesTran.Select(t => t.LocalPosition).ToArray();
        for (int frame = 0; frame < 275; frame++) // 5.5 s: the carrier moves 55
        {
            int index = move.m_Index;
            _world.Run();
            if (move.m_Index != index)
            {
                order.Add(move.m_Index);
                var piece = move.m_ScenesTran[move.m_Index];
                jumps.Add(piece.LocalPosition - before[move.m_Index]);
                // Updated after each shift, so the first piece's second jump is measured from its
                // new place and is again -30.
                before[move.m_Index] = piece.LocalPosition;
            }
        }
        Assert.Equal([0, 1, 2, 0], order);
        // Along the piece's own z only, by the leapfrog distance.
        Assert.All(jumps, j => Assert.Equal(new Vector3(0f, 0f, -30f), j));
        VectorAssert.Near(new Vector3(0f, 0f, 55f), move.Transform.Position, 0.01f);
    }

    [Fact]
    public void Other_triggers_do_not_count()
    {
        var move = Carrier();
        // The first piece reaches this gate after 3.5 units, well within the second that is run,
        // so the overlap does happen and only the name rules it out.
        Gate("Gate", 25f);
        _world.RunFor(1f);
        Assert.Equal(-1, move.m_Index);
        Assert.Equal(new Vector3(0f, 0.25f, 20f), move.m_ScenesTran[0].LocalPosition);
    }

    [Fact]
    public void Carrier_glides_along_its_own_forward()
    {
        var move = Carrier();
        // Forward now points along +X, and 10 units/s for 0.5 s give 5 units.
        move.Transform.Rotation = Rotation.Euler(0f, 90f, 0f);
        _world.RunFor(0.5f);
        VectorAssert.Near(new Vector3(5f, 0f, 0f), move.Transform.Position, 1e-3f);
    }

    [Fact]
    public void Spinner_turns_a_hundred_degrees_a_second_about_up_keeping_its_tilt()
    {
        var node = new GameObject("fan").Transform;
        node.EulerAngles = new Vector3(30f, 10f, 0f);
        var spin = node.GameObject.AddComponent<Rotate>();
        _world.Run();
        // One frame adds 100 × 0.02 = 2 degrees, so the yaw goes from 10 to 12; the half second
        // after it adds 50 more, giving 62.
        float after = 10f + Rotate.DegreesPerSecond * RaceWorld.Step;
        Assert.Equal(after, spin.angle.Y, 3);
        _world.RunFor(0.5f);
        var expected = Rotation.Euler(30f, after + 50f, 0f);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, node.Rotation)) > 0.99999f, $"{node.EulerAngles}");
    }
}
