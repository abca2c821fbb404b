/*
 * Presses, drags and releases the pointer on the touch stick and checks the knob, the shared
 * steering direction and the follow camera's settings. The constructor puts the stick on a scaled
 * canvas, spawns the camera and runs two frames before any input. Down, DragTo and Up each change
 * the host's pointer and then run the world, so the UI has handled the event by the time a test
 * looks. Positions are given in window pixels, while the stick measures in UI units, two to a
 * pixel.
 */
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Templates;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Assets;
using CheckpointRush.Game.Race;
using CheckpointRush.Game.Tests.TestSupport;

namespace CheckpointRush.Game.Tests.Race;

/// <summary>
/// The shipped touch stick on a 1080 × 1920 canvas in a 540 × 960 window (one pixel is two UI
/// units), pressed and dragged with the pointer through the UI's own events.
/// </summary>
public sealed class TouchStickTests : IDisposable
{
    private const float X = 270f, Y = 480f;

    private readonly RaceWorld _world = new();
    private readonly TouchMove _stick;
    private readonly CameraFollow _camera;

    public TouchStickTests()
    {
        var canvas = UIObject.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        // Width alone sets the scale: 1080 / 540 = 2 units per pixel, which the expected values
        // below rely on.
        scaler.MatchWidthOrHeight = 0f;
        var template = AssetMgr.LoadObject<Template>("Prefabs/touchstick.prefab", true)!;
        _stick = GameObject.Instantiate(template, canvas.Transform).GetComponent<TouchMove>()!;
        _camera = _world.Spawn("Prefabs/camera.prefab", default).GetComponent<CameraFollow>()!;
        _world.Run(2);
    }

    public void Dispose() => _world.Dispose();

    private Joystick Knob => _stick.m_Joys!;

    private bool StickShown => Knob.GameObject.ActiveInHierarchy;

    private void Down(float x = X, float y = Y)
    {
        _world.Host.PointerDown(x, y);
        _world.Run();
    }

    /// <summary>Moves the finger to this offset from the press, in window pixels (y up), past the drag threshold first.</summary>
    private void DragTo(float dx, float dy)
    {
        // This first move of 40 pixels starts the drag; without it an offset as small as 4 pixels
        // might never count as one.
        _world.Host.PointerMove(X + 40f, Y);
        _world.Run();
        // Window y grows downwards, so an upward offset is subtracted.
        _world.Host.PointerMove(X + dx, Y - dy);
        _world.Run();
    }

    private void Up()
    {
        _world.Host.PointerUp();
        _world.Run();
    }

    [Fact]
    public void The_stick_is_hidden_until_a_finger_lands()
    {
        Assert.False(StickShown);
        Assert.Same(Knob.Transform.Parent!.GameObject, _stick.Transform.Find("Base")!.GameObject);
        // The radius is 115 UI units, or 57.5 window pixels.
        Assert.Equal(115f * 115f, Knob.JoyStickRadiusSqr);
    }

    [Fact]
    public void A_touch_without_movement_shows_the_stick_under_the_finger_but_steers_nothing()
    {
        Down(150f, 700f);
        Assert.True(_stick.isDown && StickShown);
        Assert.Equal(Vector2.Zero, TouchMove.InputDir);
        // The touch image stops taking raycasts while the finger is down and takes them again
        // after release or loss of focus.
        Assert.False(_stick.m_Image!.RaycastTarget);
        // The base sits under the finger: (150, 700) is 120 px left of and 220 px below the centre.
        var b = Knob.Transform.Parent!.LocalPosition;
        // Doubled into UI units with y flipped: (150 - 270) × 2 = -240 and (480 - 700) × 2 = -440.
        VectorAssert.Near(new Vector3(-240f, -440f, 0f), b, 0.5f);
        Assert.Equal(Vector3.Zero, Knob.Transform.LocalPosition);
        // A press sets the camera's distance factor to 0.8 and a release sets it back to 1, with
        // the same lerp speed of 10.
        Assert.Equal((0.8f, 10f), (_camera.m_TempDis, _camera.m_TempLerpSpeed));
    }

    [Theory]
    [InlineData(4f, 0f, 0f)]       // 8 units: inside the dead zone
    [InlineData(0f, 20f, 40f / 115f)]
    [InlineData(-30f, 0f, 60f / 115f)]
    [InlineData(57.5f, 0f, 1f)]    // on the rim
    [InlineData(150f, 200f, 1f)]   // beyond it, in the finger's direction
    public void DragGivesZeroInTheDeadZoneGrowsWithDistanceAndStopsAtOne(float dx, float dy, float length)
    {
        Down();
        DragTo(dx, dy);
        var dir = TouchMove.InputDir;
        // Length is the offset in UI units over the radius: 20 pixels are 40 units, so 40 / 115 is
        // about 0.35. An offset of (150, 200) pixels is 500 units and is held at 1.
        Assert.Equal(length, dir.Length(), 3);
        // A zero vector has no direction to normalise, so the dead zone row skips this check.
        if (length > 0f)
            VectorAssert.Near(Vector3.Normalize(new Vector3(dx, dy, 0f)), Vector3.Normalize(new Vector3(dir, 0f)), 1e-3f);
        Assert.True(Knob.touchedAxis.Length() <= Knob.JoyStickRadius + 1e-3f);
        Assert.Equal(SteerSource.Touch, SteerInput.Owner);
    }

    [Fact]
    public void Lifting_the_finger_stops_the_car_at_once_and_lets_the_camera_out()
    {
        Down();
        DragTo(50f, 0f);
        // 50 pixels are 100 units, and 100 / 115 is about 0.87.
        Assert.True(TouchMove.InputDir.X > 0.8f);
        Up();
        Assert.Equal(Vector2.Zero, TouchMove.InputDir);
        Assert.False(_stick.isDown || StickShown);
        Assert.True(_stick.m_Image!.RaycastTarget);
        Assert.Equal(Vector2.Zero, Knob.touchedAxis);
        Assert.Equal(Knob.originPosition, Knob.selfTransform!.AnchoredPosition);
        Assert.Equal((1f, 10f), (_camera.m_TempDis, _camera.m_TempLerpSpeed));
    }

    [Fact]
    public void Losing_focus_mid_drag_hides_the_stick_but_keeps_the_direction()
    {
        Down();
        DragTo(0f, -50f);
        var held = TouchMove.InputDir;
        Assert.True(held.Y < -0.8f);
        _world.Host.SetFocus(false);
        _world.Run();
        Assert.False(_stick.isDown || StickShown);
        Assert.True(_stick.m_Image!.RaycastTarget);
        // Unlike a lift, losing focus resets the stick's look but leaves the last direction in
        // force, so the car goes on being steered.
        Assert.Equal(held, TouchMove.InputDir);
        _world.Host.SetFocus(true);
        // The pointer is still held from before the focus loss, so it is let go first; a full
        // press and release must then bring the direction to zero.
        Up();
        Down();
        Up();
        Assert.Equal(Vector2.Zero, TouchMove.InputDir);
    }

    [Fact]
    public void Click_callbacks_run_on_down_and_up()
    {
        var log = new List<string>();
        _stick.SetClickEvent(() => log.Add("down"), () => log.Add("up"));
        Down();
        Up();
        Assert.Equal(["down", "up"], log);
        // Null removes both callbacks: the next press and release must run without them and leave
        // the log at two entries.
        _stick.SetClickEvent(null, null);
        Down();
        Up();
        Assert.Equal(2, log.Count);
    }
}
