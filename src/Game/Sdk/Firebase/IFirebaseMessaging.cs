namespace CheckpointRush.Game.Sdk.Firebase;

/// <summary>Push registration and messages. Notifications arrive on worker threads.</summary>
public interface IFirebaseMessaging
{
    /// <summary>The device's registration token, told to a new subscriber and again whenever it changes.</summary>
    event Action<string>? TokenReceived;

    event Action<RemoteMessage>? MessageReceived;
}
