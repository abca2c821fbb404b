using CheckpointRush.Engine.Hosts;
using CheckpointRush.Engine.Logging;

namespace CheckpointRush.Desktop;

/// <summary>
/// The last line of defence: an error nothing else caught is written to the game's log while
/// the log is still open, and the run ends with <see cref="ExitCode"/>.
/// </summary>
public static class FatalErrors
{
    public const int ExitCode = 2;

    /// <summary>Runs <paramref name="run"/>; an escaping error is logged and flushed, and gives <see cref="ExitCode"/>.</summary>
    public static int Guard(Func<int> run)
    {
        try
        {
            return run();
        }
        catch (HostStartException e)
        {
            // A machine without what the game needs: one line, no stack.
            Log.Error(e.Message);
            if (!Log.ToConsole)
                Console.Error.WriteLine(e.Message);
            Log.Flush();
            return ExitCode;
        }
        catch (Exception e)
        {
            Log.Exception(e, "The game stopped on an error");
            Log.Flush();
            return ExitCode;
        }
    }

    /// <summary>Errors on other threads end the process; they are logged first.</summary>
    public static void WatchOtherThreads()
    {
        AppDomain.CurrentDomain.UnhandledException += (_, args) =>
        {
            if (args.ExceptionObject is Exception e)
                Log.Exception(e, "The game stopped on an error on another thread");
            Log.Flush();
        };
    }
}
