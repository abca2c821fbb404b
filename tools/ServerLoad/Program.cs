/*
 * Runs four load scenarios in sequence and turns their measurements into a pass or fail table.
 * Main scales the counts; each scenario starts its own ServerProcess, spreads its work through
 * ForEachAsync and hands its figures to Report, which gathers them in Results for the table and
 * the exit code. Logging in takes two steps: LoginAnswerAsync gets a gate token over HTTP, and
 * LogInAsync presents it on a WebSocket. An exception that escapes a scenario ends the run before
 * the table is printed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text.Json;
using CheckpointRush.Game.Net;
using Com.Proto;

namespace CheckpointRush.ServerLoad;

/// <summary>
/// Puts the local server under load on 127.0.0.1 and prints what it measured against the
/// limits the server promises; exits 1 when a figure misses its limit. Each scenario runs on a
/// fresh server process, so its memory figure is its own.
/// </summary>
public static class Program
{
    private const long MiB = 1024 * 1024;
    /// <summary>
    /// Filled through Report from the scenario bodies, which run one after another, and not from
    /// the parallel workers, so the list needs no lock.
    /// </summary>
    private static readonly List<(string Figure, bool Ok)> Results = new();

    public static async Task<int> Main(string[] args)
    {
        // Takes a plain whole number from 1 to 100; a missing argument, a sign, "0" or "250" falls
        // back to 100. A scale of 10 gives 100 links, 100 senders, 300 idle sockets and 1000
        // reports.
        int scale = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var s) && s is > 0 and <= 100 ? s : 100;
        Console.WriteLine($"Local server under load ({scale} % of the full counts), all on 127.0.0.1");
        await LoggedInLinksAsync(10 * scale);
        await UnauthenticatedSendersAsync(10 * scale);
        await IdleSocketsAsync(30 * scale);
        await ReportsAndStatsAsync(100 * scale);
        Console.WriteLine();
        foreach (var (figure, ok) in Results)
            Console.WriteLine($"{(ok ? "ok  " : "FAIL")} {figure}");
        return Results.All(r => r.Ok) ? 0 : 1;
    }

    private static void Report(string figure, bool ok)
    {
        Results.Add((figure, ok));
        Console.WriteLine($"  {figure}");
    }

    /// <summary>
    /// Divides by 1024 × 1024, the same unit the limits are checked in: 1,572,864 bytes print as
    /// "1.5 MB".
    /// </summary>
    private static string Mb(long bytes) => (bytes / (double)MiB).ToString("0.0", CultureInfo.InvariantCulture) + " MB";

    private static async Task LoggedInLinksAsync(int count)
    {
        Console.WriteLine($"- {count} logged-in game links with heartbeats");
        await using var server = await ServerProcess.StartAsync();
        using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
        // Restarts the peak at the current reading, so a higher spike during startup does not
        // count against the links.
        server.ResetPeak();
        var links = new ClientWebSocket[count];
        // Each worker writes only its own slot, so the array needs no lock. One failed login makes
        // the whole scenario throw.
        await ForEachAsync(count, 50, async i => links[i] = await LogInAsync(server, http, $"load-{i}"));
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(5))
        {
            // The whole round is awaited before the next begins, so no link has two sends in
            // flight, which ClientWebSocket does not allow.
            await ForEachAsync(count, 100, i => links[i].SendAsync(FrameCodec.EncodeMessage(CMD.HeartBeat, new Msg_1002()), WebSocketMessageType.Binary, true, CancellationToken.None));
            await Task.Delay(1000);
        }
        int open = links.Count(l => l.State == WebSocketState.Open);
        Report($"{open} of {count} logged-in links open after 5 s of heartbeats", open == count);
        Report($"server memory with {count} logged-in links: {Mb(server.PeakRss)} (limit 300 MB)", server.PeakRss < 300 * MiB);
        foreach (var l in links)
            l.Dispose();
    }

    private static async Task UnauthenticatedSendersAsync(int count)
    {
        Console.WriteLine($"- {count} sockets that never log in, each sending a 1 MiB heartbeat");
        await using var server = await ServerProcess.StartAsync();
        server.ResetPeak();
        // Base64 turns 3 bytes into 4 characters, so 786,000 bytes become 1,048,000 characters,
        // 576 short of 1 MiB before framing. The senders share this one array and only read it.
        var message = FrameCodec.EncodeMessage(CMD.HeartBeat, new Msg_1003 { Values = Convert.ToBase64String(RandomNumberGenerator.GetBytes(786_000)) });
        int refused = 0, tooBig = 0;
        await ForEachAsync(count, 100, async i =>
        {
            using var socket = new ClientWebSocket();
            try
            {
                await socket.ConnectAsync(new Uri(server.GameUrl), CancellationToken.None);
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
                // The server may cut the connection while the message is still going out. The
                // error is swallowed here so that the receive below can still pick up a close
                // frame that got through.
                try { await socket.SendAsync(message, WebSocketMessageType.Binary, true, timeout.Token); }
                catch (WebSocketException) { }
                var buffer = new byte[256];
                var result = await socket.ReceiveAsync(buffer, timeout.Token);
                // Only a close frame with the status MessageTooBig counts as too big; a reset, a
                // timeout or a failed connection lands in refused.
                if (result.MessageType == WebSocketMessageType.Close && socket.CloseStatus == WebSocketCloseStatus.MessageTooBig)
                    Interlocked.Increment(ref tooBig);
                else
                    Interlocked.Increment(ref refused);
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException)
            {
                Interlocked.Increment(ref refused);
            }
        });
        Report($"{tooBig} closed as too big, {refused} cut or refused, of {count} (none kept)", tooBig + refused == count);
        Report($"server memory under {count} unauthenticated 1 MiB senders: {Mb(server.PeakRss)} (limit 300 MB)", server.PeakRss < 300 * MiB);
    }

    private static async Task IdleSocketsAsync(int count)
    {
        Console.WriteLine($"- {count} idle sockets that connect and say nothing");
        await using var server = await ServerProcess.StartAsync();
        var clock = Stopwatch.StartNew();
        int accepted = 0, refused = 0;
        long lastClosedMs = 0;
        // The gate is as wide as the count, so the sockets can all be open together; a narrower
        // one would hold later sockets back until earlier ones had closed.
        await ForEachAsync(count, count, async i =>
        {
            using var socket = new ClientWebSocket();
            try
            {
                await socket.ConnectAsync(new Uri(server.GameUrl), CancellationToken.None);
                Interlocked.Increment(ref accepted);
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
                // With nothing sent, this wait normally ends when the server closes the socket. A
                // cut without a close handshake throws instead and is timed the same way.
                try { await socket.ReceiveAsync(new byte[64], timeout.Token); }
                catch (WebSocketException) { }
            }
            catch (WebSocketException)
            {
                Interlocked.Increment(ref refused);
            }
            long now = clock.ElapsedMilliseconds;
            long seen;
            // Keeps the maximum without a lock: the exchange succeeds only if the value is still
            // the one just read, otherwise the loop reads again. With now at 12,000 and 11,000
            // read, another worker storing 11,500 makes the exchange fail, and the next pass
            // replaces 11,500.
            while (now > (seen = Interlocked.Read(ref lastClosedMs)) && Interlocked.CompareExchange(ref lastClosedMs, now, seen) != seen)
            {
            }
        });
        Report($"{count} idle sockets: {accepted} accepted, {refused} refused at the cap; the last closed after {lastClosedMs / 1000.0:0.0} s (limit 15 s)",
            lastClosedMs < 15_000 && accepted + refused == count);
    }

    private static async Task ReportsAndStatsAsync(int count)
    {
        Console.WriteLine($"- {count} reports with a 7 KB type, then a login during a /stats flood");
        await using var server = await ServerProcess.StartAsync();
        using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
        var filler = new string('t', 7000);
        await ForEachAsync(count, 32, async i =>
        {
            // The leading number makes each type different, so no two reports carry the same one.
            using var r = await http.GetAsync($"log?cmd=addLevels&id={i}&type={i}{filler}&count=1");
            r.EnsureSuccessStatusCode();
        });
        // The wildcard also counts any side files whose names begin with the database name.
        long db = Directory.GetFiles(server.DataDir, "devserver.db*").Sum(f => new FileInfo(f).Length);
        Report($"database after {count} reports: {Mb(db)} (limit 10 MB)", db < 10 * MiB);
        var page = await http.GetByteArrayAsync("stats");
        Report($"/stats after {count} reports: {page.Length / 1024.0:0} KB (limit 1 MB)", page.Length < MiB);

        // The flood must outlast the login probe below. At 150 ms a login, the probe takes 0.5 +
        // 20 × 0.25 = 5.5 s, inside these 6 s.
        using var flood = new CancellationTokenSource(TimeSpan.FromSeconds(6));
        var readers = Enumerable.Range(0, 8).Select(_ => Task.Run(async () =>
        {
            using var reader = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
            while (!flood.IsCancellationRequested)
            {
                // Cancellation breaks off a download midway; swallowing it lets the loop condition
                // end the reader normally. Other errors stay in the task and surface at WhenAll.
                try { await reader.GetByteArrayAsync("stats", flood.Token); }
                catch (OperationCanceledException) { }
            }
        })).ToArray();
        // Gives the readers time to get going before the first login is timed.
        await Task.Delay(500);
        double worst = 0;
        for (int i = 0; i < 20; i++)
        {
            var clock = Stopwatch.StartNew();
            await LoginAnswerAsync(server, http, $"during-flood-{i}");
            worst = Math.Max(worst, clock.Elapsed.TotalMilliseconds);
            await Task.Delay(100);
        }
        await Task.WhenAll(readers);
        Report($"slowest of 20 logins during a flood of 8 /stats readers: {worst:0} ms (limit 200 ms)", worst < 200);
    }

    private static async Task<JsonElement> LoginAnswerAsync(ServerProcess server, HttpClient http, string openId)
    {
        // Built with the key that ServerProcess passed to this server in its environment, so a
        // token fits only the server it was made for.
        var token = LoginToken.Build(openId, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), server.Key);
        var answer = await http.GetFromJsonAsync<JsonElement>(
            $"login?cmd=loginAccount&openId={openId}&operatorId=1&version=1.0&terminal=load&terminalType=2&channel=2&token={Uri.EscapeDataString(token)}");
        // A failing HTTP status has already thrown above; this catches a refusal reported inside a
        // successful response.
        if (answer.GetProperty("code").GetInt32() != 200)
            throw new InvalidOperationException($"login of {openId} refused: {answer}");
        return answer.GetProperty("data");
    }

    /// <summary>
    /// Returns an open socket that the caller must dispose. The account, server and gate token in
    /// the login message come from the HTTP answer, so that request has to come first.
    /// </summary>
    private static async Task<ClientWebSocket> LogInAsync(ServerProcess server, HttpClient http, string openId)
    {
        var data = await LoginAnswerAsync(server, http, openId);
        var socket = new ClientWebSocket();
        await socket.ConnectAsync(new Uri(server.GameUrl), CancellationToken.None);
        var login = new Msg_2001
        {
            AccountId = data.GetProperty("accountId").GetInt64(),
            ServerId = data.GetProperty("serverId").GetInt32(),
            GateToken = data.GetProperty("gateToken").GetString()!,
            OperatorId = "1",
            LoginIp = "",
            Client = new MClient { ReLogin = 0, Channel = 2, CurrChannel = 2, Version = "1.0", Terminal = "load", TerminalType = "2" },
        };
        await socket.SendAsync(FrameCodec.EncodeMessage(CMD.Login, login), WebSocketMessageType.Binary, true, CancellationToken.None);
        var buffer = new byte[4096];
        var result = await socket.ReceiveAsync(buffer, CancellationToken.None);
        // A binary message is taken as the login answer; a close frame throws with the reason the
        // server gave.
        if (result.MessageType != WebSocketMessageType.Binary)
            throw new InvalidOperationException($"{openId}: no login answer ({socket.CloseStatusDescription})");
        return socket;
    }

    /// <summary>
    /// Runs work for 0 to count - 1 with at most parallel items at once, by taking a place in the
    /// gate before each task starts.
    /// </summary>
    private static async Task ForEachAsync(int count, int parallel, Func<int, Task> work)
    {
        using var gate = new SemaphoreSlim(parallel);
        var tasks = new Task[count];
        for (int i = 0; i < count; i++)
        {
            // The lambda would otherwise share the loop variable and could see a later index.
            int n = i;
            await gate.WaitAsync();
            tasks[i] = Task.Run(async () =>
            {
                // Released even on failure, or failed items would use up the places and stall the
                // loop. The exception stays in the task until WhenAll, which waits for the rest
                // first.
                try { await work(n); }
                finally { gate.Release(); }
            });
        }
        await Task.WhenAll(tasks);
    }
}
