namespace CheckpointRush.Engine.Timing;

/// <summary>The one source of time the host reads: seconds since an arbitrary origin.</summary>
public interface IClock
{
    double Now { get; }
}
