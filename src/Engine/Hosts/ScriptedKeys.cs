using CheckpointRush.Engine.Platform;

namespace CheckpointRush.Engine.Hosts;

/// <summary>
/// The window's own input with scripted key and gamepad presses laid over it. A press is held
/// for at least one frame however slow the frames are, so no press is lost.
/// </summary>
internal sealed class ScriptedKeys(IInputSource device, IReadOnlyList<KeyPress> presses, Func<double> now)
    : ScriptedInputLayer(device, now)
{
    private readonly KeyPress[] _presses = presses.OrderBy(p => p.At).ToArray();
    private readonly bool[] _seen = new bool[presses.Count];
    private int _first;

    protected override void Apply(InputSnapshot into, double t)
    {
        for (int i = _first; i < _presses.Length; i++)
        {
            var p = _presses[i];
            if (t < p.At)
                break;
            if (_seen[i] && t >= p.End)
            {
                if (i == _first)
                    _first++;
                continue;
            }
            _seen[i] = true;
            foreach (var key in p.Keys)
                into.Keys[(int)key] = true;
            foreach (var button in p.Buttons)
                into.PadButtons[(int)button] = true;
            if (p.Buttons.Count > 0)
                into.GamepadConnected = true;
        }
    }
}
