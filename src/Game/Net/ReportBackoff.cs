namespace CheckpointRush.Game.Net;

/// <summary>
/// Keeps play-event reports quiet while the log server cannot be reached: after a report finds
/// no server, the reports that follow are dropped and one is let through every
/// <see cref="RetryEvery"/> seconds to look again; the first that reaches it ends the outage.
/// Times are real seconds, so a paused race does not stretch the wait.
/// </summary>
internal sealed class ReportBackoff
{
    public const double RetryEvery = 30.0;

    private double _nextTry;
    private bool _trying;

    /// <summary>The server was found missing and has not answered since.</summary>
    public bool IsOutage { get; private set; }

    /// <summary>The one report of an outage that looks for the server is under way.</summary>
    public bool IsTrying => _trying;

    /// <summary>Reports dropped in the current outage.</summary>
    public int Dropped { get; private set; }

    /// <summary>Whether a report may go out now; false drops it.</summary>
    public bool MaySend(double now)
    {
        if (!IsOutage)
            return true;
        if (_trying || now < _nextTry)
        {
            Dropped++;
            return false;
        }
        _trying = true;
        return true;
    }

    /// <summary>The server answered (with anything, an HTTP error included): the outage, if any, is over.</summary>
    public void Answered()
    {
        IsOutage = false;
        _trying = false;
        Dropped = 0;
    }

    /// <summary>A report found no server. True only for the failure that starts an outage, the one to log.</summary>
    public bool Unreachable(double now)
    {
        _trying = false;
        _nextTry = now + RetryEvery;
        if (IsOutage)
            return false;
        IsOutage = true;
        return true;
    }
}
