namespace CheckpointRush.Engine.Core;

/// <summary>
/// The one list of class-wide state that must start fresh. Statics live as long as the
/// process, and tests run many short lives of the game in one process: every static whose
/// value would leak from one life into the next registers how to forget itself here, once
/// (from its static constructor, or when its lazy instance is made). Registrations last for
/// the process; <see cref="ResetAll"/> runs them in the order they came.
/// </summary>
public static class StaticResets
{
    private static readonly List<Action> Resets = new();
    private static readonly object Gate = new();

    /// <summary>Registers a reset; the same one registered again (an equal delegate) is kept once.</summary>
    public static void Register(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (Gate)
        {
            if (!Resets.Contains(reset))
                Resets.Add(reset);
        }
    }

    /// <summary>Back to the state of a fresh process, for everything registered so far.</summary>
    public static void ResetAll()
    {
        Action[] resets;
        lock (Gate)
            resets = Resets.ToArray();
        foreach (var reset in resets)
            reset();
    }
}
