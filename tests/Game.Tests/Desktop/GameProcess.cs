/*
 * Runs the game's dll from the test output folder under dotnet and returns its exit code and both
 * output streams as text. A run that outlasts the limit, 30 seconds unless the caller gives one,
 * is killed together with its child processes and ends in a TimeoutException.
 */
using System.Diagnostics;

namespace CheckpointRush.Game.Tests.Desktop;

/// <summary>The real executable, started as a process with a bounded run time.</summary>
internal static class GameProcess
{
    public sealed record Outcome(int ExitCode, string StdOut, string StdErr);

    public static string Executable => Path.Combine(AppContext.BaseDirectory, "CheckpointRush.dll");

    public static Outcome Run(IEnumerable<string> args, TimeSpan? limit = null, string? executable = null, IDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(executable ?? Executable);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        // Added to the inherited environment; a variable of the same name is replaced for the
        // child only.
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
            start.Environment[name] = value;
        using var p = Process.Start(start)!;
        // Both streams are read while the process runs. Otherwise a full pipe would block the
        // game, and the wait below would time out.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit ?? TimeSpan.FromSeconds(30)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not end: {string.Join(' ', args)}");
        }
        return new Outcome(p.ExitCode, stdout.Result, stderr.Result);
    }
}
