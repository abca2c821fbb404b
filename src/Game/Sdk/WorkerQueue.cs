using CheckpointRush.Engine.Logging;

namespace CheckpointRush.Game.Sdk;

/// <summary>
/// Work of a desktop stand-in that runs on pool threads, counted so that tests and shutdown
/// can wait for it, and dropped once the owner is disposed.
/// </summary>
internal sealed class WorkerQueue : IDisposable
{
    private readonly CancellationTokenSource _stop = new();
    private readonly string _owner;
    private int _inFlight;

    public WorkerQueue(string owner) => _owner = owner;

    public bool IsStopped => _stop.IsCancellationRequested;

    /// <summary>Runs <paramref name="work"/> on a pool thread after <paramref name="delaySeconds"/>.</summary>
    public void Run(double delaySeconds, Action work)
    {
        if (IsStopped)
            return;
        Begin();
        var token = _stop.Token;
        _ = Task.Run(async () =>
        {
            try
            {
                if (delaySeconds > 0)
                    await Task.Delay(TimeSpan.FromSeconds(delaySeconds), token).ConfigureAwait(false);
                if (!token.IsCancellationRequested)
                    Guarded(work);
            }
            catch (OperationCanceledException)
            {
                // Disposed while waiting: the work is dropped.
            }
            finally
            {
                End();
            }
        }, CancellationToken.None);
    }

    /// <summary>Counts work that runs elsewhere (a continuation chain) until <see cref="End"/>.</summary>
    public void Begin() => Interlocked.Increment(ref _inFlight);

    public void End() => Interlocked.Decrement(ref _inFlight);

    /// <summary>Runs the work and logs what it throws: a receiver's fault must not end the process.</summary>
    public void Guarded(Action work)
    {
        try
        {
            work();
        }
        catch (Exception e)
        {
            Log.Exception(e, _owner);
        }
    }

    /// <summary>Waits until nothing is running or waiting to run; false on time-out.</summary>
    public bool WaitIdle(TimeSpan timeout) => SpinWait.SpinUntil(() => Volatile.Read(ref _inFlight) == 0, timeout);

    public void Dispose() => _stop.Cancel();
}
