using System.Collections.Concurrent;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Timing;
using CheckpointRush.Game.Sdk.Firebase;

namespace CheckpointRush.Game.Sdk;

/// <summary>
/// Analytics and push. Events logged before the service is ready wait in a queue and then go
/// out one every half second. The service's answers arrive on worker threads and are taken
/// up here on the main thread.
/// </summary>
public sealed class FireBaseMgr : Behaviour
{
    public const float EventInterval = 0.5f;

    public bool m_FirebaseInitialized;
    public float m_Timer;
    public readonly Queue<string> m_EventQueue = new();

    /// <summary>The push registration token; empty until received.</summary>
    public string m_Token = "";

    private readonly ConcurrentQueue<string> _tokens = new();
    private readonly ConcurrentQueue<RemoteMessage> _messages = new();
    private IFirebaseApp? _app;
    private Task<DependencyStatus>? _check;

    public void Init()
    {
        if (m_FirebaseInitialized || _check is not null)
            return;
        _app = SdkServices.Firebase;
        _check = _app.CheckAndFixDependenciesAsync();
    }

    /// <summary>Logs an analytics event now, or queues it until the service is ready.</summary>
    public void Event(string name)
    {
        if (m_FirebaseInitialized)
            _app!.Analytics.LogEvent(name);
        else
            m_EventQueue.Enqueue(name);
    }

    /// <summary>A new push token (main thread): kept, and passed on to the server link.</summary>
    public void OnTokenReceived(string token)
    {
        LogTag.Log("Received Registration Token: " + Mask(token));
        m_Token = token;
        SDKMgr.UpdateFirebaseToken();
    }

    public void OnMessageReceived(RemoteMessage message) => LogTag.Log("Received a new message from: " + message.From);

    /// <summary>No remote configuration is fetched: the default is the answer.</summary>
    public T RemoteConfigGetValue<T>(string key, T defaultValue) => defaultValue;

    protected override void Update()
    {
        if (_check is { IsCompleted: true } check)
        {
            _check = null;
            OnDependencies(check);
        }
        while (_tokens.TryDequeue(out var token))
            OnTokenReceived(token);
        while (_messages.TryDequeue(out var message))
            OnMessageReceived(message);

        if (!m_FirebaseInitialized)
            return;
        // Real time: the queue keeps draining while the game is paused.
        m_Timer -= Time.UnscaledDeltaTime;
        if (m_Timer < 0)
        {
            m_Timer = EventInterval;
            if (m_EventQueue.TryDequeue(out var name))
                _app!.Analytics.LogEvent(name);
        }
    }

    private void OnDependencies(Task<DependencyStatus> check)
    {
        if (!check.IsCompletedSuccessfully)
        {
            LogTag.Log("Could not resolve all Firebase dependencies: " + check.Exception?.GetBaseException().Message);
            return;
        }
        var status = check.Result;
        if (status != DependencyStatus.Available)
        {
            LogTag.Log("Could not resolve all Firebase dependencies: " + status);
            return;
        }
        LogTag.Log(status);
        var app = _app!;
        app.Analytics.SetAnalyticsCollectionEnabled(true);
        app.Analytics.SetSessionTimeoutDuration(TimeSpan.FromMinutes(30));
        app.Messaging.TokenReceived += _tokens.Enqueue;
        app.Messaging.MessageReceived += _messages.Enqueue;
        m_FirebaseInitialized = true;
    }

    protected override void OnDestroy()
    {
        if (_app is null || !m_FirebaseInitialized)
            return;
        _app.Messaging.TokenReceived -= _tokens.Enqueue;
        _app.Messaging.MessageReceived -= _messages.Enqueue;
    }

    /// <summary>A push token lets anyone holding the sender key message this device: the log gets its ends only.</summary>
    internal static string Mask(string token) =>
        token.Length <= 12 ? new string('*', token.Length) : token[..6] + "…" + token[^4..] + " (" + token.Length + " chars)";
}
