using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Platform;
using CheckpointRush.Game.Race;
using CheckpointRush.Game.Tests.TestSupport;

namespace CheckpointRush.Game.Tests.Race;

/// <summary>Keys and the gamepad on the stick direction, sharing it with the touch stick.</summary>
public sealed class SteeringTests : IDisposable
{
    private readonly RaceWorld _world = new();

    public SteeringTests()
    {
        new GameObject("steer").AddComponent<DesktopSteer>();
        _world.Run(); // started: it reads the devices from the next frame on
    }

    public void Dispose() => _world.Dispose();

    private void Keys(bool down, params KeyCode[] keys)
    {
        foreach (var k in keys)
            _world.Host.Input.SetKey(k, down);
        _world.Run();
    }

    [Theory]
    [InlineData(0f, 1f, KeyCode.W)]
    [InlineData(0f, 1f, KeyCode.UpArrow)]
    [InlineData(1f, 0f, KeyCode.D)]
    [InlineData(-1f, 0f, KeyCode.LeftArrow)]
    [InlineData(0f, -1f, KeyCode.S)]
    [InlineData(0.70710677f, 0.70710677f, KeyCode.UpArrow, KeyCode.RightArrow)]
    [InlineData(-0.70710677f, -0.70710677f, KeyCode.A, KeyCode.DownArrow)]
    [InlineData(0f, 1f, KeyCode.W, KeyCode.UpArrow)]
    public void Direction_keys_give_a_unit_direction_and_release_gives_zero(float x, float y, params KeyCode[] keys)
    {
        Keys(true, keys);
        VectorAssert.Near(new Vector3(x, y, 0f), new Vector3(TouchMove.InputDir, 0f), 1e-6f);
        Assert.Equal(SteerSource.Keys, SteerInput.Owner);
        Keys(false, keys);
        Assert.Equal(Vector2.Zero, TouchMove.InputDir);
    }

    [Theory]
    // held first, then added or switched to, frames of 0.02 s, the direction's angle after (degrees from +x)
    [InlineData(KeyCode.UpArrow, KeyCode.RightArrow, 3, 90f - 21.6f)] // a short tap bends the way a little
    [InlineData(KeyCode.UpArrow, KeyCode.RightArrow, 10, 45f)] // held, it settles on the diagonal
    [InlineData(KeyCode.RightArrow, KeyCode.None, 0, 0f)] // from rest the keys act at once
    public void A_side_key_swings_the_direction_round_at_the_turn_rate(KeyCode first, KeyCode added, int frames, float degrees)
    {
        Keys(true, first);
        _world.Run(20);
        if (added != KeyCode.None)
        {
            _world.Host.Input.SetKey(added, true);
            _world.Run(frames);
        }

        var d = TouchMove.InputDir;
        Assert.Equal(1f, d.Length(), 4);
        Assert.Equal(degrees, MathF.Atan2(d.Y, d.X) * 180f / MathF.PI, 1);
    }

    [Fact]
    public void A_reversal_acts_at_once_and_so_does_letting_go()
    {
        Keys(true, KeyCode.UpArrow);
        Keys(false, KeyCode.UpArrow);
        Assert.Equal(Vector2.Zero, TouchMove.InputDir);
        Keys(true, KeyCode.UpArrow);
        _world.Host.Input.SetKey(KeyCode.UpArrow, false);
        Keys(true, KeyCode.DownArrow);
        Assert.Equal(new Vector2(0f, -1f), TouchMove.InputDir);
    }

    [Fact]
    public void Opposite_keys_cancel()
    {
        Keys(true, KeyCode.A, KeyCode.D);
        Assert.Equal(Vector2.Zero, TouchMove.InputDir);
    }

    [Theory]
    [InlineData(0.1f, 0f, 0f, 0f)]
    [InlineData(0.18f, 0f, 0f, 0f)]
    [InlineData(0.59f, 0f, 0.5f, 0f)]
    [InlineData(0f, -1f, 0f, -1f)]
    [InlineData(0.6f, 0.8f, 0.6f, 0.8f)]
    [InlineData(1f, 1f, 0.70710677f, 0.70710677f)]
    public void Gamepad_stick_has_a_dead_zone_and_a_length_of_at_most_one(float sx, float sy, float x, float y)
    {
        _world.Host.Input.GamepadStick = new Vector2(sx, sy);
        _world.Run();
        VectorAssert.Near(new Vector3(x, y, 0f), new Vector3(TouchMove.InputDir, 0f), 1e-5f);
        _world.Host.Input.GamepadStick = Vector2.Zero;
        _world.Run();
        Assert.Equal(Vector2.Zero, TouchMove.InputDir);
    }

    [Fact]
    public void The_last_device_used_owns_the_direction()
    {
        Keys(true, KeyCode.W);
        SteerInput.Write(SteerSource.Touch, new Vector2(0f, -0.5f)); // a drag on the stick
        _world.Run(3); // W still held, unchanged: it does not take the stick back
        Assert.Equal(new Vector2(0f, -0.5f), TouchMove.InputDir);

        Keys(true, KeyCode.D); // a new key is a use of the keys
        Assert.Equal(SteerSource.Keys, SteerInput.Owner);
        SteerInput.Release(SteerSource.Touch); // a finger lifting no longer owns anything
        _world.Run(10); // eased round to the diagonal
        Assert.True(TouchMove.InputDir.X > 0.7f);

        _world.Host.Input.GamepadStick = new Vector2(-1f, 0f);
        _world.Run();
        Assert.Equal((SteerSource.Gamepad, new Vector2(-1f, 0f)), (SteerInput.Owner, TouchMove.InputDir));
        Keys(false, KeyCode.W, KeyCode.D); // letting go of keys that no longer steer changes nothing
        Assert.Equal(new Vector2(-1f, 0f), TouchMove.InputDir);
    }
}
