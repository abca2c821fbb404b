namespace CheckpointRush.DevServer;

/// <summary>Fault switches for client tests; changeable while the server runs (also over /admin/switches).</summary>
public sealed class TestSwitches
{
    private volatile bool _refuseLogins;
    private volatile bool _silentGameLinks;
    private int _dropAfterMessages;
    private int _answerDelayMs;

    internal TestSwitches(DevServerOptions options)
    {
        RefuseLogins = options.RefuseLogins;
        DropAfterMessages = options.DropAfterMessages;
        AnswerDelayMs = options.AnswerDelayMs;
    }

    /// <summary>Every login is answered with code 503.</summary>
    public bool RefuseLogins
    {
        get => _refuseLogins;
        set => _refuseLogins = value;
    }

    /// <summary>Game links take every message and answer none (the HTTP login still answers).</summary>
    public bool SilentGameLinks
    {
        get => _silentGameLinks;
        set => _silentGameLinks = value;
    }

    /// <summary>A game link is aborted when its Nth message arrives, without an answer; 0 = never.</summary>
    public int DropAfterMessages
    {
        get => Volatile.Read(ref _dropAfterMessages);
        set => Volatile.Write(ref _dropAfterMessages, Math.Clamp(value, 0, ServerLimits.MaxDropAfter));
    }

    /// <summary>Milliseconds to wait before each login answer and each game answer.</summary>
    public int AnswerDelayMs
    {
        get => Volatile.Read(ref _answerDelayMs);
        set => Volatile.Write(ref _answerDelayMs, Math.Clamp(value, 0, ServerLimits.MaxDelayMs));
    }

    internal Task DelayAsync(CancellationToken cancellation)
    {
        int delay = AnswerDelayMs;
        return delay > 0 ? Task.Delay(delay, cancellation) : Task.CompletedTask;
    }
}
