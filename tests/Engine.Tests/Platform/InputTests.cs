/*
 * Drives a test host frame by frame and checks what the static Input and Application classes
 * report afterwards. The tests hand pointer, key and focus changes to the host, step it, and only
 * then read, since a step is what turns queued changes into the state of a frame. Recorder
 * behaviours serve where the question is what game code sees from inside its own hooks. They write
 * to the static Journal, which outlives a single test and so has to be cleared.
 */
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Platform;

namespace CheckpointRush.Engine.Tests.Platform;

public sealed class InputTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class per test case, so no pointer or key state carries
    /// over from one case to the next.
    /// </summary>
    private readonly TestHost _t = new();

    /// <summary>
    /// Field initialisers run before this body, so lines written while the host starts up are
    /// dropped as well.
    /// </summary>
    public InputTests() => Journal.Clear();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Hold and Idle have no case in the switch below: they leave the host alone and only name the
    /// frame in failure messages.
    /// </summary>
    public enum Act { Press, Hold, Move, Release, Idle }

    [Fact]
    public void The_pointer_reads_as_one_touch_with_edges_and_phases()
    {
        // What the test does before a frame (and how far it moves the pointer), then what that frame reads.
        var script = new (Act Act, Vector2 Shift, bool Down, bool Held, bool Up, int Touches, TouchPhase? Phase, Vector2 Delta)[]
        {
            (Act.Idle, default, false, false, false, 0, null, default),
            (Act.Press, new(10, 20), true, true, false, 1, TouchPhase.Began, default), // a touch begins with no movement
            (Act.Hold, default, false, true, false, 1, TouchPhase.Stationary, default),
            (Act.Move, new(15, -5), false, true, false, 1, TouchPhase.Moved, new(15, -5)),
            (Act.Hold, default, false, true, false, 1, TouchPhase.Stationary, default),
            (Act.Release, default, false, false, true, 1, TouchPhase.Ended, default),
            (Act.Idle, default, false, false, false, 0, null, default),
            (Act.Press, new(-25, 5), true, true, false, 1, TouchPhase.Began, default),
            (Act.Release, new(4, 4), false, false, true, 1, TouchPhase.Ended, new(4, 4)), // lifted while moving
        };
        // Shifts add up across the script, even between touches: the second press lands at (25,
        // 15) + (-25, 5) = (0, 20), and the last lift at (4, 24).
        var pos = Vector2.Zero;
        int frame = 0;
        foreach (var step in script)
        {
            pos += step.Shift;
            switch (step.Act)
            {
                case Act.Press: _t.Host.PointerDown(pos.X, pos.Y); break;
                case Act.Move: _t.Host.PointerMove(pos.X, pos.Y); break;
                // Moving before lifting puts the shift into the lift frame, so an Ended touch can
                // still carry a delta, (4, 4) in the last row. With no shift the move goes to the
                // same spot and the delta stays zero.
                case Act.Release: _t.Host.PointerMove(pos.X, pos.Y); _t.Host.PointerUp(); break;
            }
            _t.Step();
            string at = $"frame {frame++} ({step.Act})";
            Assert.True(step.Down == Input.PointerDown, at);
            Assert.True(step.Held == Input.PointerHeld, at);
            Assert.True(step.Up == Input.PointerUp, at);
            Assert.True(step.Touches == Input.TouchCount, at);
            // A null phase marks a frame without a touch, where asking for touch 0 must throw. The
            // lift frame is not one of them: its touch still counts although the pointer is no
            // longer held.
            if (step.Phase is { } phase)
            {
                var touch = Input.GetTouch(0);
                Assert.True(phase == touch.Phase, $"{at}: {touch.Phase}");
                Assert.Equal(pos, touch.Position);
                Assert.True(step.Delta == touch.DeltaPosition, $"{at}: delta {touch.DeltaPosition}");
            }
            else
            {
                Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(0));
            }
        }
    }

    [Theory]
    [InlineData(KeyCode.A)]
    [InlineData(KeyCode.Space)]
    [InlineData(KeyCode.LeftArrow)]
    [InlineData(KeyCode.Escape)]
    public void A_key_has_a_down_edge_a_held_state_and_an_up_edge(KeyCode key)
    {
        // Setting a key that is already set must not give a second down edge (row two), and a
        // press after a full release must give a new one (last row).
        var expect = new (bool Set, bool Down, bool Held, bool Up)[]
        {
            (true, true, true, false),
            (true, false, true, false),
            (false, false, false, true),
            (false, false, false, false),
            (true, true, true, false),
        };
        foreach (var (set, down, held, up) in expect)
        {
            _t.Host.Input.SetKey(key, set);
            _t.Step();
            Assert.Equal((down, held, up), (Input.GetKeyDown(key), Input.GetKey(key), Input.GetKeyUp(key)));
            // BackKeyDown follows the down edge of Escape, so it is false for the other keys and
            // also while Escape stays held.
            Assert.Equal(key == KeyCode.Escape && down, Input.BackKeyDown);
            Assert.False(Input.GetKey(key == KeyCode.A ? KeyCode.B : KeyCode.A)); // other keys untouched
        }
    }

    [Fact]
    public void Behaviours_see_each_tap_and_key_press_exactly_once()
    {
        var r = new GameObject("reader").AddComponent<Recorder>();
        int downs = 0, ups = 0, keys = 0;
        r.OnUpdate = _ =>
        {
            if (Input.PointerDown) downs++;
            if (Input.PointerUp) ups++;
            if (Input.GetKeyDown(KeyCode.Return)) keys++;
        };
        // Takes the reader through its first frame before there is input to count.
        _t.Step();
        _t.Host.Tap(100, 200);
        _t.Host.Tap(110, 210);
        _t.Host.PressKey(KeyCode.Return);
        // Both taps are queued before one step. PointerDown is a bool and Update adds at most one
        // per frame, so a count of two needs the taps spread over separate frames.
        _t.Steps(3);
        Assert.Equal((2, 2, 1), (downs, ups, keys));
    }

    [Fact]
    public void A_focus_change_reaches_each_enabled_behaviour_once()
    {
        var a = new GameObject("a").AddComponent<Recorder>();
        var off = new GameObject("off").AddComponent<Recorder>();
        off.Enabled = false;
        _t.Step();
        // Drops the hooks written during set-up, so that the last assertion can demand an empty
        // list for the disabled object.
        Journal.Clear();

        _t.Host.SetFocus(false);
        _t.Steps(3);
        Assert.Equal(["Focus(False)"], Journal.Of("a").Where(h => h.StartsWith("Focus")));
        Assert.False(Application.IsFocused);

        _t.Host.SetFocus(true);
        _t.Steps(3);
        // The journal was not cleared in between, so the list holds both changes, one line each
        // despite three frames after each change.
        Assert.Equal(["Focus(False)", "Focus(True)"], Journal.Of("a").Where(h => h.StartsWith("Focus")));
        Assert.True(Application.IsFocused);
        Assert.Empty(Journal.Of("off"));
    }
}
