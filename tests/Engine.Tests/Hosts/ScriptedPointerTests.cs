/*
 * Checks that ScriptedPointer lays timed taps and drags over a real pointer and hands control back
 * between them. The test moves the clock by hand and polls one snapshot again and again, comparing
 * position and pressed state at chosen moments.
 */
using System.Numerics;
using CheckpointRush.Engine.Hosts;
using CheckpointRush.Engine.Platform;

namespace CheckpointRush.Engine.Tests.Hosts;

/// <summary>Scripted presses over the window's own pointer, on a clock the test moves.</summary>
public sealed class ScriptedPointerTests
{
    private sealed class StillMouse : IInputSource
    {
        public bool HasFocus => true;
        public int ScreenWidth => 500;
        public int ScreenHeight => 1000;
        public void Poll(InputSnapshot into)
        {
            // A fixed spot that no gesture touches, so (7, 7) in a result means the device's own
            // pointer came through.
            into.PointerPosition = new Vector2(7, 7);
            into.PointerPressed = false;
        }
    }

    [Fact]
    public void A_tap_and_a_drag_press_where_the_script_says_release_on_their_last_spot_and_leave_the_mouse_alone_between()
    {
        double now = 100;
        // Positions are fractions of the 500 by 1000 screen, so the tap at (0.2, 0.5) lands on
        // (100, 500).
        var pointer = new ScriptedPointer(new StillMouse(),
            [new PointerGesture(2, 1, new Vector2(0.5f, 0.8f), new Vector2(0.5f, 0.4f)), PointerGesture.Tap(1, new Vector2(0.2f, 0.5f))],
            () => now);
        var snap = new InputSnapshot();
        (Vector2, bool) At(double t)
        {
            now = 100 + t;
            pointer.Poll(snap);
            return (snap.PointerPosition, snap.PointerPressed);
        }

        Assert.Equal((new Vector2(7, 7), false), At(0));        // the first poll starts the script's clock
        Assert.Equal((new Vector2(7, 7), false), At(0.99));
        Assert.Equal((new Vector2(100, 500), true), At(1.05));  // the tap, though listed second
        Assert.Equal((new Vector2(100, 500), false), At(1.2));  // released where it was made
        Assert.Equal((new Vector2(7, 7), false), At(1.5));
        Assert.Equal((new Vector2(250, 800), true), At(2));
        // The drag starts at 2 and lasts 1 second, so at 2.5 y is midway between 800 and 400.
        Assert.Equal((new Vector2(250, 600), true), At(2.5));   // halfway along the drag
        Assert.Equal((new Vector2(250, 400), false), At(3.4));
        Assert.Equal((new Vector2(7, 7), false), At(9));
    }
}
