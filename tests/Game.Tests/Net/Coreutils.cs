/*
 * Finds command-line tools on the PATH and runs them, so tests can compare results with an
 * independent implementation.
 */
using System.Diagnostics;
using System.Text;

namespace CheckpointRush.Game.Tests.Net;

internal static class Coreutils
{
    /// <summary>
    /// Takes the first match in PATH order; an unset PATH counts as empty and gives null.
    /// </summary>
    public static string? Find(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, tool))
            .FirstOrDefault(File.Exists);

    /// <summary>Runs a tool with <paramref name="input"/> on its standard input and returns its output.</summary>
    public static string Run(string tool, string input, params string[] args)
    {
        var start = new ProcessStartInfo(Find(tool)!)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        process.StandardInput.BaseStream.Write(Encoding.UTF8.GetBytes(input));
        // Closing the input signals its end; a tool that reads to the end would otherwise wait
        // forever, and so would the read below.
        process.StandardInput.Close();
        // Read before waiting for exit, because a child blocked on a full output pipe never ends.
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
        return output;
    }
}
