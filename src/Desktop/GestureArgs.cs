/*
 * Turns the texts of --tap and --drag into PointerGesture entries on the window's options. Each
 * text is split at its colons, two small parsers read the parts as times and points, and the first
 * text that fails stops the work with a message for the caller to print.
 */
using System.Globalization;
using System.Numerics;
using CheckpointRush.Engine.Hosts;

namespace CheckpointRush.Desktop;

/// <summary>
/// Scripted presses from the command line: "--tap 2.5:0.5,0.62" taps at 2.5 s on the point
/// half across and 62 % down the window; "--drag 9:0.5,0.75:0.5,0.55:3" holds from the first
/// point at 9 s and moves to the second over 3 s.
/// </summary>
internal static class GestureArgs
{
    /// <summary>
    /// Adds taps before drags, each in the order given. On false the gestures read before the bad
    /// text are already in the list, so the caller has to end the run, as Main does.
    /// </summary>
    public static bool TryAdd(DesktopOptions window, IEnumerable<string> taps, IEnumerable<string> drags, out string error)
    {
        foreach (var text in taps)
        {
            var parts = text.Split(':');
            if (parts.Length != 2 || !TrySeconds(parts[0], out var at) || !TryPoint(parts[1], out var where))
            {
                error = $"--tap expects SECONDS:X,Y with X and Y fractions of the window, e.g. 2.5:0.5,0.62, not '{text}'.";
                return false;
            }
            window.Gestures.Add(PointerGesture.Tap(at, where));
        }
        foreach (var text in drags)
        {
            var parts = text.Split(':');
            if (parts.Length != 4 || !TrySeconds(parts[0], out var at) || !TryPoint(parts[1], out var from)
                || !TryPoint(parts[2], out var to) || !TrySeconds(parts[3], out var duration))
            {
                error = $"--drag expects SECONDS:X,Y:X,Y:SECONDS, e.g. 9:0.5,0.75:0.5,0.55:3, not '{text}'.";
                return false;
            }
            window.Gestures.Add(new PointerGesture(at, duration, from, to));
        }
        error = "";
        return true;
    }

    /// <summary>
    /// Invariant culture keeps the dot as decimal sign whatever the machine's locale. -1 and 1e3 do
    /// not parse, and 86400 itself is already refused.
    /// </summary>
    private static bool TrySeconds(string text, out double seconds) =>
        double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out seconds) && seconds < 86400;

    /// <summary>
    /// Splits "0.5,0.62" at the comma into (0.5, 0.62); 1 passes, 1.01 does not.
    /// </summary>
    private static bool TryPoint(string text, out Vector2 point)
    {
        point = default;
        var xy = text.Split(',');
        if (xy.Length != 2
            || !float.TryParse(xy[0], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var x)
            || !float.TryParse(xy[1], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var y)
            || x > 1 || y > 1)
            return false;
        point = new Vector2(x, y);
        return true;
    }
}
