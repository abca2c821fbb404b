namespace CheckpointRush.Game.Sdk.Firebase;

/// <summary>The analytics and push services behind one dependency check.</summary>
public interface IFirebaseApp
{
    /// <summary>Finishes on a worker thread with whether the services can run.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    IFirebaseAnalytics Analytics { get; }

    IFirebaseMessaging Messaging { get; }
}
