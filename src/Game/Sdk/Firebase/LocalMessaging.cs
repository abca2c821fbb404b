using System.Security.Cryptography;
using CheckpointRush.Engine.Prefs;

namespace CheckpointRush.Game.Sdk.Firebase;

/// <summary>
/// Push on the desktop: a registration token made once and kept in the preference store,
/// told to every subscriber on a worker thread, and renewed on request.
/// </summary>
public sealed class LocalMessaging : IFirebaseMessaging
{
    public const string TokenKey = "LocalMessaging_Token";

    private readonly WorkerQueue _workers;
    private readonly object _gate = new();
    private Action<string>? _tokenReceived;

    internal LocalMessaging(WorkerQueue workers) => _workers = workers;

    /// <summary>The current token; made and stored on first use (main thread: the store is not shared).</summary>
    public string Token
    {
        get
        {
            var token = PlayerPrefs.GetString(TokenKey, "");
            if (token.Length == 0)
            {
                token = NewToken();
                PlayerPrefs.SetString(TokenKey, token);
            }
            return token;
        }
    }

    /// <summary>A new subscriber is told the current token, as the service does after registering.</summary>
    public event Action<string>? TokenReceived
    {
        add
        {
            if (value is null)
                return;
            lock (_gate)
                _tokenReceived += value;
            var token = Token;
            _workers.Run(0, () => value(token));
        }
        remove
        {
            lock (_gate)
                _tokenReceived -= value;
        }
    }

    public event Action<RemoteMessage>? MessageReceived;

    /// <summary>Replaces the token (as the service does now and then) and tells every subscriber. Main thread.</summary>
    public string RenewToken()
    {
        var token = NewToken();
        PlayerPrefs.SetString(TokenKey, token);
        Action<string>? handlers;
        lock (_gate)
            handlers = _tokenReceived;
        if (handlers is not null)
            _workers.Run(0, () => handlers(token));
        return token;
    }

    /// <summary>Delivers a push message to the subscribers on a worker thread.</summary>
    public void Deliver(RemoteMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var handlers = MessageReceived;
        if (handlers is not null)
            _workers.Run(0, () => handlers(message));
    }

    private static string NewToken() => "local:" + RandomNumberGenerator.GetHexString(40, lowercase: true);
}
