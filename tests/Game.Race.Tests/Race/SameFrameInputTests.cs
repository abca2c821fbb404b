/*
 * Checks that steering input reaches the car's rigidbody within a single frame for a key, the
 * gamepad stick and a touch drag. The constructor builds a canvas with the touch stick and spawns
 * the player car, then runs two frames so that the input under test does not fall in their first
 * frame. The theory applies one device's input, runs one frame and reads the velocity.
 */
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Platform;
using CheckpointRush.Engine.Templates;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Assets;
using CheckpointRush.Game.Race;

namespace CheckpointRush.Game.Tests.Race;

/// <summary>
/// The real player car with its shipped steering and the shipped touch stick: whatever the
/// device, the frame in which it is used already pushes the car.
/// </summary>
public sealed class SameFrameInputTests : IDisposable
{
    public enum Device { Key, Gamepad, Drag }

    private const float X = 270f, Y = 480f;

    private readonly RaceWorld _world = new();
    private readonly PlayerCtrl _car;

    public SameFrameInputTests()
    {
        var canvas = UIObject.Create("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080, 1920);
        var stick = AssetMgr.LoadObject<Template>("Prefabs/touchstick.prefab", true)!;
        GameObject.Instantiate(stick, canvas.Transform);
        _car = _world.Player(Vector3.Zero);
        _world.Run(2);
    }

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(Device.Key)]
    [InlineData(Device.Gamepad)]
    [InlineData(Device.Drag)]
    public void The_frame_of_the_press_already_pushes_the_car(Device device)
    {
        var input = _world.Host.Input;
        // A drag needs a press in an earlier frame, so that frame is spent here and must leave the
        // car at rest. The measured frame then holds only the move.
        if (device == Device.Drag)
        {
            _world.Host.PointerDown(X, Y); // a touch alone steers nothing
            _world.Run();
            Assert.Equal(Vector3.Zero, _car.m_Rigidbody.Velocity);
        }

        switch (device)
        {
            case Device.Key: input.SetKey(KeyCode.D, true); break;
            case Device.Gamepad: input.GamepadStick = new Vector2(1f, 0f); break;
            case Device.Drag: _world.Host.PointerMove(X + 60f, Y); break;
        }
        // Exactly one frame: a second would hide input that arrives a frame late.
        _world.Run();

        Assert.True(_car.m_Rigidbody.Velocity.X > 0f, $"velocity {_car.m_Rigidbody.Velocity} on the frame of the press");
    }
}
