namespace CheckpointRush.Engine.Timing;

/// <summary>
/// The frame's view of time. Everything reads time here; only the runtime writes it, once
/// per frame (and per fixed step, where <see cref="DeltaTime"/> reads the fixed step).
/// </summary>
public static class Time
{
    /// <summary>The longest frame the game will simulate; longer stalls are cut to this.</summary>
    public const float MaxFrameTime = 0.25f;

    /// <summary>
    /// Slack for "has this much time passed": frame times are floats, so their sums drift by
    /// micro-seconds and a wait of 0.3 s must not slip a frame over it.
    /// </summary>
    public const double Tolerance = 1e-5;

    private static float _timeScale = 1f;

    /// <summary>Scaled seconds of this frame (the fixed step inside FixedUpdate).</summary>
    // A fixed step is already a slice of scaled time: the scale sets how many run, not how long each is.
    public static float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDelta * _timeScale;

    /// <summary>Seconds of this frame, ignoring the time scale.</summary>
    public static float UnscaledDeltaTime => FrameDelta;

    public static float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>0 pauses scaled time (game time, fixed steps, scaled waits); unscaled time goes on.</summary>
    public static float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value))
                throw new ArgumentOutOfRangeException(nameof(value), "The time scale is 0 or more.");
            _timeScale = value;
        }
    }

    /// <summary>Scaled seconds since start.</summary>
    public static double Elapsed { get; private set; }

    /// <summary>Unscaled seconds since start, summed from (clamped) frame times.</summary>
    public static double UnscaledTime { get; private set; }

    /// <summary>Real seconds since the runtime started, straight from the clock.</summary>
    public static double RealtimeSinceStartup => Clock is null ? 0 : Clock.Now - _clockOrigin;

    public static int FrameCount { get; private set; }

    public static bool InFixedStep { get; internal set; }

    /// <summary>
    /// How far this frame stands between the last fixed step and the next one, 0..1: draw a
    /// stepped body at its previous pose blended this far towards its current one and it moves
    /// smoothly when frames and steps do not line up.
    /// </summary>
    public static float FixedStepFraction { get; internal set; }

    internal static float FrameDelta;
    internal static IClock? Clock;
    private static double _clockOrigin;

    internal static void Reset(IClock clock)
    {
        Clock = clock;
        _clockOrigin = clock.Now;
        _timeScale = 1f;
        FixedDeltaTime = 0.02f;
        Elapsed = 0;
        UnscaledTime = 0;
        FrameCount = 0;
        FrameDelta = 0;
        InFixedStep = false;
        FixedStepFraction = 0;
    }

    /// <summary>Starts a frame of <paramref name="unscaledDelta"/> seconds (already clamped).</summary>
    internal static void BeginFrame(float unscaledDelta)
    {
        FrameDelta = unscaledDelta;
        UnscaledTime += unscaledDelta;
        Elapsed += unscaledDelta * (double)_timeScale;
        FrameCount++;
    }
}
