using System.Numerics;
using CheckpointRush.Engine.Platform;

namespace CheckpointRush.Engine.Hosts;

/// <summary>
/// The window's own input with scripted pointer gestures laid over it: while a gesture runs the
/// pointer is where the script says and pressed; between gestures the device speaks.
/// </summary>
internal sealed class ScriptedPointer(IInputSource device, IReadOnlyList<PointerGesture> gestures, Func<double> now)
    : ScriptedInputLayer(device, now)
{
    private readonly PointerGesture[] _gestures = gestures.OrderBy(g => g.At).ToArray();
    private int _next;

    protected override void Apply(InputSnapshot into, double t)
    {
        if (_next >= _gestures.Length)
            return;
        var g = _gestures[_next];
        if (t >= g.End)
        {
            // One frame released on the last spot, so the press ends where it was made.
            Place(into, g.To, pressed: false);
            _next++;
        }
        else if (t >= g.At)
        {
            float f = g.Duration <= 0 ? 1f : (float)Math.Clamp((t - g.At) / g.Duration, 0, 1);
            Place(into, Vector2.Lerp(g.From, g.To, f), pressed: true);
        }
    }

    private void Place(InputSnapshot into, Vector2 fraction, bool pressed)
    {
        into.PointerPosition = new Vector2(fraction.X * ScreenWidth, fraction.Y * ScreenHeight);
        into.PointerPressed = pressed;
    }
}
