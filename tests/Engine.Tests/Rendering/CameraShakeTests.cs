/*
 * Steps a world host with one tagged camera and checks that a shake displaces the camera only
 * while a frame is drawn. A DrawSpy system copies the camera's pose inside Draw, which lets tests
 * compare the drawn pose with the one seen between frames. Shakes start through the static
 * CameraShake or directly on a CameraShaker, and tests then advance time and read the shake's fade
 * and the number still active.
 */
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.Tests.Physics;

namespace CheckpointRush.Engine.Tests.Rendering;

public sealed class CameraShakeTests : IDisposable
{
    private readonly WorldHost _world = new();
    private readonly GameObject _camera;
    private readonly DrawSpy _spy;

    public CameraShakeTests()
    {
        _camera = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        _camera.Transform.Position = new Vector3(0, 20, -10);
        _camera.Transform.EulerAngles = new Vector3(60, 0, 0);
        _camera.AddComponent<Camera>();
        _spy = _world.Host.Runtime.AddSystem(new DrawSpy(_camera.Transform));
        // The spy records only inside Draw, so its lists would stay empty without drawn frames.
        _world.Host.Runtime.DrawFrames = true;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>Notes where the camera is while the frame is drawn.</summary>
    private sealed class DrawSpy(Transform camera) : EngineSystem
    {
        /// <summary>
        /// Filled in step with Turned: the same index in both lists is the same drawn frame.
        /// </summary>
        public readonly List<Vector3> Drawn = new();
        public readonly List<Quaternion> Turned = new();
        public override void Draw()
        {
            Drawn.Add(camera.Position);
            Turned.Add(camera.Rotation);
        }
    }

    [Fact]
    public void Shake_moves_the_camera_for_drawing_only_and_dies_away()
    {
        var rest = _camera.Transform.Position;
        var restRot = _camera.Transform.Rotation;
        var shake = CameraShake.ShakeOnce(2f, 1f, 0.1f, 1.5f);
        Assert.NotNull(shake);
        // The test adds no shaker itself, so ShakeOnce must have put one on the camera.
        var shaker = _camera.GetComponent<CameraShaker>()!;
        Assert.Same(shaker, CameraShaker.Instance);

        _world.Host.RunFor(0.5);
        Assert.Contains(_spy.Drawn, p => Vector3.Distance(p, rest) > 0.01f);
        Assert.Contains(_spy.Turned, q => q != restRot);
        // Between frames the game sees the camera where it put it.
        Assert.Equal(rest, _camera.Transform.Position);
        Assert.Equal(restRot, _camera.Transform.Rotation);
        // Never more than magnitude × influence per axis.
        Assert.All(_spy.Drawn, p => Assert.True(MathF.Abs(p.X - rest.X) <= 2f * 0.15f + 1e-4f));

        // Fade-in and fade-out last 0.1 + 1.5 = 1.6 s, and with the 0.5 s above this makes 1.7 s,
        // just past the end.
        _world.Host.RunFor(1.2);
        Assert.Equal(0, shaker.ActiveShakes);
        Assert.True(shake!.IsOver);
        // Frames drawn during the shake would fail the exact comparison below, so only those after
        // it are kept.
        _spy.Drawn.Clear();
        _world.Host.Steps(3);
        Assert.All(_spy.Drawn, p => Assert.Equal(rest, p));
    }

    [Fact]
    public void Strength_ramps_in_then_out()
    {
        var shaker = _camera.AddComponent<CameraShaker>();
        // Ramps up over 0.2 s, then down over 0.4 s. The steps land at 0.1 s (half up), 0.2 s
        // (full), 0.4 s (half down) and 0.65 s, past the end at 0.6 s.
        var shake = shaker.ShakeOnce(1f, 1f, 0.2f, 0.4f);
        _world.Host.Step(0.1f);
        Assert.Equal(0.5f, shake.Fade, 3);
        _world.Host.Step(0.1f);
        Assert.Equal(1f, shake.Fade, 3);
        _world.Host.Step(0.2f);
        Assert.Equal(0.5f, shake.Fade, 3);
        _world.Host.Step(0.25f);
        Assert.True(shake.IsOver);
    }

    [Fact]
    public void Sustained_shake_holds_until_told_to_fade()
    {
        var shaker = _camera.AddComponent<CameraShaker>();
        var shake = shaker.StartShake(1f, 2f, 0.1f);
        _world.Host.RunFor(3);
        // Three seconds is far beyond the 0.1 s fade-in, so the strength must sit at exactly one
        // and not decay by itself.
        Assert.Equal(1f, shake.Fade);
        shake.StartFadeOut(0.5f);
        // Slightly longer than the 0.5 s fade, after which the shaker must have let go of the
        // shake.
        _world.Host.RunFor(0.6);
        Assert.Equal(0, shaker.ActiveShakes);
    }

    [Fact]
    public void Camera_moved_by_the_game_during_the_frame_keeps_its_new_place()
    {
        var shaker = _camera.AddComponent<CameraShaker>();
        // With no fade-in the shake is at full strength from the start, so drawing displaces the
        // camera in the frames that follow.
        shaker.StartShake(1f, 1f, 0f);
        var follow = _camera.AddComponent<Follower>();
        _world.Host.Steps(10);
        // After drawing, the shaker must put back the place set in this frame's LateUpdate. Going
        // back to a pose saved before that would undo the follower's last 0.1 step.
        Assert.Equal(follow.Placed, _camera.Transform.Position);
    }

    /// <summary>Places the camera each LateUpdate, as a chase camera does.</summary>
    private sealed class Follower : Behaviour
    {
        public Vector3 Placed;
        protected override void LateUpdate()
        {
            Placed = Transform.Position + new Vector3(0.1f, 0, 0);
            Transform.Position = Placed;
        }
    }

    [Fact]
    public void No_camera_no_shake()
    {
        // With the only camera inactive there is nothing to shake, and the call answers null
        // instead of throwing.
        _camera.SetActive(false);
        Assert.Null(CameraShake.ShakeOnce(1f, 1f, 0.1f, 1f));
    }
}
