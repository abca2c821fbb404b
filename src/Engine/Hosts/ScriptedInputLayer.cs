using CheckpointRush.Engine.Platform;

namespace CheckpointRush.Engine.Hosts;

/// <summary>
/// The window's own input with a script laid over it: the device is polled first, then the
/// script adds what it says at its time, counted from the first poll.
/// </summary>
internal abstract class ScriptedInputLayer(IInputSource device, Func<double> now) : IInputSource
{
    private double _start = double.NaN;

    public bool HasFocus => device.HasFocus;

    public int ScreenWidth => device.ScreenWidth;

    public int ScreenHeight => device.ScreenHeight;

    public void Poll(InputSnapshot into)
    {
        device.Poll(into);
        if (double.IsNaN(_start))
            _start = now();
        Apply(into, now() - _start);
    }

    /// <summary>Lays the script's input at <paramref name="t"/> seconds over what the device said.</summary>
    protected abstract void Apply(InputSnapshot into, double t);
}
