/*
 * Runs the built server as a separate dotnet process and checks what a user at the command line
 * sees: its output, exit code and files. The successful run learns its port from standard output
 * through ReadPortAsync before sending a request, and must kill the process itself; the refused
 * run ends by itself.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace CheckpointRush.DevServer.Tests;

public class CommandLineTests
{
    [Fact]
    public async Task Port_0_prints_the_chosen_port_and_the_root_says_the_server_is_up()
    {
        var dataDir = TempDir.Create();
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "CheckpointRush.DevServer.dll"));
        foreach (var arg in new[] { "--port", "0", "--data-dir", dataDir })
            start.ArgumentList.Add(arg);
        // The child inherits the environment of the test run; this overrides a login key set
        // there.
        start.Environment[DevServerOptions.LoginKeyVariable] = "";

        using var process = Process.Start(start)!;
        try
        {
            int port = await ReadPortAsync(process);
            using var http = new HttpClient();
            var root = await http.GetStringAsync($"http://127.0.0.1:{port}/");

            Assert.Contains("is up", root);
            Assert.True(File.Exists(Path.Combine(dataDir, "login.key")));
        }
        finally
        {
            // The server would otherwise keep running after the test, also when an assertion
            // failed.
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }
    }

    [Fact]
    public async Task A_bad_port_is_refused_with_a_message()
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "CheckpointRush.DevServer.dll"));
        start.ArgumentList.Add("--port");
        start.ArgumentList.Add("70000");

        using var process = Process.Start(start)!;
        // Read to the end before waiting for the exit: a child blocked on a full error pipe would
        // never finish.
        var errors = await process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();

        Assert.NotEqual(0, process.ExitCode);
        Assert.Contains("--port must be between 0 and 65535", errors);
    }

    private static async Task<int> ReadPortAsync(Process process)
    {
        // Bounds the whole wait, not one line; when it runs out, the read throws and the test
        // fails.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        // A null line means the output was closed without a port, which leads to the throw below.
        while (await process.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
        {
            var match = Regex.Match(line, @"port=(\d+)");
            if (match.Success)
                return int.Parse(match.Groups[1].Value);
        }
        throw new InvalidOperationException("the server ended without printing its port: " + await process.StandardError.ReadToEndAsync());
    }
}
