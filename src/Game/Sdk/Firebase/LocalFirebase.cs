namespace CheckpointRush.Game.Sdk.Firebase;

/// <summary>
/// The desktop's analytics and push: the dependency check answers on a worker thread,
/// events go to a local file and the push token is kept in the preference store.
/// </summary>
public sealed class LocalFirebase : IFirebaseApp, IDisposable
{
    private readonly WorkerQueue _workers = new("Local analytics");

    public LocalFirebase(string? folder = null)
    {
        Analytics = new LocalAnalytics(folder);
        Messaging = new LocalMessaging(_workers);
    }

    /// <summary>What the dependency check answers.</summary>
    public DependencyStatus Status { get; set; } = DependencyStatus.Available;

    /// <summary>Seconds the dependency check takes.</summary>
    public double CheckDelay { get; set; } = 0.1;

    public LocalAnalytics Analytics { get; }

    public LocalMessaging Messaging { get; }

    IFirebaseAnalytics IFirebaseApp.Analytics => Analytics;

    IFirebaseMessaging IFirebaseApp.Messaging => Messaging;

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var answer = new TaskCompletionSource<DependencyStatus>(TaskCreationOptions.RunContinuationsAsynchronously);
        var status = Status;
        _workers.Run(CheckDelay, () => answer.TrySetResult(status));
        return answer.Task;
    }

    /// <summary>Waits until no check or notification is under way; false on time-out.</summary>
    public bool WaitIdle(TimeSpan timeout) => _workers.WaitIdle(timeout);

    public void Dispose()
    {
        _workers.Dispose();
        Analytics.Dispose();
    }
}
