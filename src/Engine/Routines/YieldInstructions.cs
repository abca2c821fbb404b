namespace CheckpointRush.Engine.Routines;

/// <summary>Waits for seconds of scaled game time; stands still while the time scale is 0.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits for seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Something a routine can wait on: it resumes once <see cref="KeepWaiting"/> turns false.</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool KeepWaiting { get; }
}

/// <summary>Resumes the frame the condition first holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : CustomYieldInstruction
{
    public override bool KeepWaiting => !condition();
}

/// <summary>Resumes the frame the condition first fails (checked once per frame).</summary>
public sealed class WaitWhile(Func<bool> condition) : CustomYieldInstruction
{
    public override bool KeepWaiting => condition();
}

/// <summary>Resumes after the frame's drawing, before destroys and scene loads.</summary>
public sealed class WaitForEndOfFrame;

/// <summary>An operation that finishes later (a web request, an asset load); routines can wait on it.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
}
