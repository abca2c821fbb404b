/*
 * Turns the command line into DevServerOptions and runs the local server until it is shut down.
 * BuildCommand declares the options with their range checks and attaches an action; Main parses
 * the arguments and invokes it. A value that fails a validator is reported as a parse error and
 * the action does not run, so the server starts only with ports and test switches in range.
 */
using System.CommandLine;

namespace CheckpointRush.DevServer;

public static class Program
{
    public static Task<int> Main(string[] args) => BuildCommand().Parse(args).InvokeAsync();

    private static RootCommand BuildCommand()
    {
        var port = new Option<int>("--port") { Description = "TCP port on 127.0.0.1; 0 picks a free port", DefaultValueFactory = _ => 8600 };
        // Runs at parse time, before any socket is opened; 0 and 65535 both pass.
        port.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<int>() is < 0 or > 65535)
                result.AddError("--port must be between 0 and 65535");
        });
        var dataDir = new Option<DirectoryInfo>("--data-dir")
        {
            Description = "folder for the SQLite store and the login key file",
            DefaultValueFactory = _ => new DirectoryInfo(Path.Combine(
                Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "CheckpointRush", "DevServer")),
        };
        var gameDataDir = new Option<DirectoryInfo?>("--game-data-dir") { Description = "the game's writable data folder; a newly made login key is written there too" };
        var downloadDir = new Option<DirectoryInfo?>("--download-dir") { Description = "root of the hot-update files served at /download/<platform>/ (default: download/ in the data folder)" };
        var refuseLogins = new Option<bool>("--refuse-logins") { Description = "test switch: answer every login with a failure code" };
        var dropAfter = new Option<int>("--drop-after") { Description = "test switch: abort each game link when its Nth message arrives (0 = never)" };
        var delayMs = new Option<int>("--delay-ms") { Description = "test switch: wait this many milliseconds before every answer" };
        // The two switches share one check and differ in their upper bound. The loop variables are
        // new on each pass, so each validator captures its own maximum: with MaxDelayMs at 60000,
        // --delay-ms 60000 passes and 60001 is refused.
        foreach (var (count, max) in new[] { (dropAfter, ServerLimits.MaxDropAfter), (delayMs, ServerLimits.MaxDelayMs) })
        {
            count.Validators.Add(result =>
            {
                int n = result.GetValueOrDefault<int>();
                if (n < 0 || n > max)
                    result.AddError($"{result.Option.Name} must be a whole number from 0 to {max}");
            });
        }

        var command = new RootCommand("Checkpoint Rush local servers: login, game (WebSocket), log and download, on 127.0.0.1.")
        {
            port, dataDir, gameDataDir, downloadDir, refuseLogins, dropAfter, delayMs,
        };
        command.SetAction(async (parsed, cancellation) =>
        {
            // The data folder has a default, hence the null-forgiving operator; the game and
            // download folders stay null when not given. FullName makes a relative path absolute
            // against the current directory.
            var options = new DevServerOptions
            {
                Port = parsed.GetValue(port),
                DataDir = parsed.GetValue(dataDir)!.FullName,
                GameDataDir = parsed.GetValue(gameDataDir)?.FullName,
                DownloadDir = parsed.GetValue(downloadDir)?.FullName,
                RefuseLogins = parsed.GetValue(refuseLogins),
                DropAfterMessages = parsed.GetValue(dropAfter),
                AnswerDelayMs = parsed.GetValue(delayMs),
            };
            // The server is disposed when the action ends, whether the wait returns or throws.
            // Printing after StartAsync has returned lets the line carry the server's own Port
            // rather than the requested one, which may be 0.
            await using var server = await DevServerApp.StartAsync(options, cancellation);
            // One line a script can read: the chosen port matters when --port 0 was given.
            Console.WriteLine($"DevServer listening on {server.BaseUrl} port={server.Port}");
            await server.WaitForShutdownAsync(cancellation);
            return 0;
        });
        return command;
    }
}
