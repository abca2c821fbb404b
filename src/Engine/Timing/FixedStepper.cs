namespace CheckpointRush.Engine.Timing;

/// <summary>
/// Turns variable frame times into whole fixed steps. A frame never runs more than
/// <see cref="MaxStepsPerFrame"/> steps; time beyond that is dropped so a slow frame cannot
/// snowball into ever longer catch-ups.
/// </summary>
public sealed class FixedStepper
{
    public FixedStepper(float step = 0.02f, int maxStepsPerFrame = 8)
    {
        if (step <= 0) throw new ArgumentOutOfRangeException(nameof(step));
        if (maxStepsPerFrame < 1) throw new ArgumentOutOfRangeException(nameof(maxStepsPerFrame));
        Step = step;
        MaxStepsPerFrame = maxStepsPerFrame;
    }

    public float Step { get; set; }

    public int MaxStepsPerFrame { get; }

    /// <summary>Scaled time not yet turned into a step.</summary>
    public double Accumulated { get; private set; }

    /// <summary>Adds a frame's scaled time and returns how many steps to run now.</summary>
    public int Advance(double scaledDelta)
    {
        Accumulated += Math.Max(0, scaledDelta);
        // A tiny tolerance keeps 0.02 + 0.02 + 0.02 from losing a step to rounding.
        int steps = (int)Math.Floor(Accumulated / Step + 1e-6);
        if (steps > MaxStepsPerFrame)
        {
            Accumulated = 0;
            return MaxStepsPerFrame;
        }
        Accumulated = Math.Max(0, Accumulated - steps * (double)Step);
        return steps;
    }

    public void Reset() => Accumulated = 0;
}
