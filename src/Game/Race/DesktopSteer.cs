using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Platform;
using CheckpointRush.Engine.Timing;

namespace CheckpointRush.Game.Race;

/// <summary>
/// Steering from the desktop's devices: arrow keys or WASD (eased towards the held keys, see
/// <see cref="KeyEasing"/>), and the first gamepad's left stick. Each writes the stick
/// direction only when it is used, so it never fights the touch stick; letting go gives zero
/// unless another device has taken over.
/// </summary>
public sealed class DesktopSteer : Behaviour
{
    /// <summary>Stick travel ignored around the centre; the rest is stretched back to 0..1.</summary>
    public float m_PadDeadZone = 0.18f;

    private readonly KeyEasing _keyEasing = new();
    private Vector2 _lastKeys;
    private Vector2 _lastPad;

    protected override void InputUpdate()
    {
        var keys = _keyEasing.Step(KeyDirection(), Time.UnscaledDeltaTime);
        if (keys != _lastKeys)
        {
            if (keys == Vector2.Zero) SteerInput.Release(SteerSource.Keys);
            else SteerInput.Write(SteerSource.Keys, keys);
            _lastKeys = keys;
        }

        var pad = PadDirection(Input.GamepadConnected ? Input.GamepadStick : Vector2.Zero, m_PadDeadZone);
        // A resting thumb still jitters a little: only a real movement counts as using the pad.
        bool moved = (pad - _lastPad).LengthSquared() > 1e-4f || (pad == Vector2.Zero) != (_lastPad == Vector2.Zero);
        if (moved)
        {
            if (pad == Vector2.Zero) SteerInput.Release(SteerSource.Gamepad);
            else SteerInput.Write(SteerSource.Gamepad, pad);
            _lastPad = pad;
        }
    }

    /// <summary>Unit length while a direction key is held (diagonals included), zero otherwise.</summary>
    public static Vector2 KeyDirection()
    {
        float x = 0f, y = 0f;
        if (Input.GetKey(KeyCode.RightArrow) || Input.GetKey(KeyCode.D)) x += 1f;
        if (Input.GetKey(KeyCode.LeftArrow) || Input.GetKey(KeyCode.A)) x -= 1f;
        if (Input.GetKey(KeyCode.UpArrow) || Input.GetKey(KeyCode.W)) y += 1f;
        if (Input.GetKey(KeyCode.DownArrow) || Input.GetKey(KeyCode.S)) y -= 1f;
        var v = new Vector2(x, y);
        return v == Vector2.Zero ? v : Vector2.Normalize(v);
    }

    /// <summary>The stick with a radial dead zone, its length stretched back to 0..1.</summary>
    public static Vector2 PadDirection(Vector2 stick, float deadZone)
    {
        float len = stick.Length();
        if (len <= deadZone || len < 1e-5f)
            return Vector2.Zero;
        float scaled = Math.Min(1f, (len - deadZone) / (1f - deadZone));
        return stick / len * scaled;
    }
}
