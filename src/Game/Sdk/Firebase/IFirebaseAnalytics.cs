namespace CheckpointRush.Game.Sdk.Firebase;

/// <summary>Analytics events. Calls come from the main thread and must not block it.</summary>
public interface IFirebaseAnalytics
{
    void SetAnalyticsCollectionEnabled(bool enabled);

    /// <summary>Idle time after which the next event starts a new visit.</summary>
    void SetSessionTimeoutDuration(TimeSpan timeout);

    void LogEvent(string name);
}
