/*
 * Starts a real dev server per test and drives it with game links, plain HTTP requests and admin
 * posts that break its rules, then checks that it refuses them, closes the link or keeps its
 * stored data bounded. StartAsync applies the tight limits in Short unless a test passes its own,
 * so deadlines and caps are reached quickly. Tests of a logged-in link wait for LoginSuccess
 * before going on, because the server treats a link differently before and after that point.
 * Refusals show up as a failed handshake, a WebSocket close status, an HTTP status, or a code
 * inside the login answer.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Net.WebSockets;
using System.Text.Json;
using CheckpointRush.Game.Net;
using Com.Proto;
using Google.Protobuf;

namespace CheckpointRush.DevServer.Tests;

/// <summary>Clients that misbehave, as a stranger on this machine could: the server holds and stays small.</summary>
public class AbuseTests
{
    /// <summary>
    /// The deadlines stay well below the three seconds the link test allows for a close. The two
    /// link caps must differ by more than one: the cap test ends with three links waiting and one
    /// logged in, four in all, which has to fit under MaxOpenLinks.
    /// </summary>
    private static readonly ServerLimits Short = new()
    {
        LoginDeadline = TimeSpan.FromMilliseconds(400),
        HalfMessageDeadline = TimeSpan.FromMilliseconds(400),
        IdleDeadline = TimeSpan.FromMilliseconds(600),
        MaxLinksBeforeLogin = 3,
        MaxOpenLinks = 5,
        MaxReportKinds = 50,
    };

    /// <summary>
    /// Port 0 lets the system choose a free port, so servers of tests that run side by side do not
    /// collide; callers read the address from the server.
    /// </summary>
    private static Task<TestServer> StartAsync(ServerLimits? limits = null) =>
        TestServer.StartAsync(new DevServerOptions { DataDir = TempDir.Create(), LoginKey = TestServer.Key, Port = 0, Limits = limits ?? Short });

    /// <summary>A frame of about <paramref name="bodyBytes"/> that gzip cannot shrink.</summary>
    private static byte[] Frame(int cmd, int bodyBytes) =>
        FrameCodec.EncodeMessage(cmd, new Msg_1003 { Values = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(bodyBytes * 3 / 4)) });

    /// <summary>
    /// The row text steers the whole test: its ending decides whether the client logs in, the
    /// switch picks what is sent, and the assertions pick the expected close status from it.
    /// Rewording a row can therefore silently change what it checks.
    /// </summary>
    [Theory]
    [InlineData("silent before login")]
    [InlineData("heartbeat before login")]
    [InlineData("server time before login")]
    [InlineData("64 KiB and more before login")]
    [InlineData("half a message after login")]
    [InlineData("silent after login")]
    public async Task A_link_that_does_not_play_by_the_rules_is_closed_soon(string how)
    {
        await using var server = await StartAsync();
        // Started before the connection is made, so the measured time includes connecting and, in
        // two rows, logging in.
        var clock = Stopwatch.StartNew();
        GameClient client;
        if (how.EndsWith("after login", StringComparison.Ordinal))
        {
            (client, long _) = await server.ConnectAsync("abuser");
            // Without this wait the misbehaviour could reach the server while the link still
            // counts as not logged in.
            await client.ReceiveAsync<Msg_2002_>(CMD.LoginSuccess);
        }
        else
        {
            client = await GameClient.ConnectAsync(server.App.GameServerUrl);
        }
        using var link = client;
        // The two silent rows match no case: sending nothing is what they test.
        switch (how)
        {
            case "heartbeat before login":
                await client.SendAsync(CMD.HeartBeat, new Msg_1002());
                break;
            case "server time before login":
                await client.SendAsync(CMD.ServerTime, new Msg_1004());
                break;
            case "64 KiB and more before login":
                // The 122,880 base64 characters carry 92,160 random bytes, so even ideal
                // compression leaves the frame above 64 KiB (65,536 bytes).
                await client.SendRawAsync(Frame((int)CMD.HeartBeat, 120 * 1024));
                break;
            case "half a message after login":
                var frame = FrameCodec.EncodeMessage(CMD.HeartBeat, new Msg_1002());
                // Three bytes with endOfMessage false leave the WebSocket message open, and the
                // rest never follows.
                await client.Socket.SendAsync(frame.AsMemory(0, 3), WebSocketMessageType.Binary, endOfMessage: false, CancellationToken.None);
                break;
        }

        var status = await client.ReceiveEndAsync();

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(3), $"{how}: closed after {clock.Elapsed}");
        Assert.NotEqual(WebSocketState.Open, client.Socket.State);
        if (how.Contains("64 KiB"))
            Assert.Equal(WebSocketCloseStatus.MessageTooBig, status);
        // Only the heartbeat and server time rows get here: they sent a well-formed message too
        // early, which is a breach of policy. For the silent and half-message rows the status is
        // left open.
        if (how.Contains("before login") && !how.StartsWith("silent", StringComparison.Ordinal) && !how.Contains("64 KiB"))
            Assert.Equal(WebSocketCloseStatus.PolicyViolation, status);
        // The client can see the close before the server has taken the link off its count, so this
        // polls for up to about a second (100 waits of 10 ms).
        for (int i = 0; i < 100 && server.App.OpenGameLinks > 0; i++)
            await Task.Delay(10);
        Assert.Equal(0, server.App.OpenGameLinks);
    }

    [Fact]
    public async Task After_login_large_messages_pass_and_the_link_keeps_answering()
    {
        await using var server = await StartAsync();
        var (client, _) = await server.ConnectAsync("big");
        using var link = client;
        await client.ReceiveAsync<Msg_2002_>(CMD.LoginSuccess);
        // About 300 KiB, more than twice the size that closes a link before login. The server time
        // answer that follows shows the link outlived it.
        await client.SendRawAsync(Frame((int)CMD.HeartBeat, 300 * 1024));
        await client.SendAsync(CMD.ServerTime, new Msg_1004());
        Assert.True((await client.ReceiveAsync<Msg_1004_>(CMD.ServerTime)).Time > 0);
    }

    [Fact]
    public async Task Links_beyond_the_caps_are_refused_and_a_login_frees_a_place()
    {
        await using var server = await StartAsync();
        var waiting = new List<GameClient>();
        // Fills the cap for links that have not logged in, three with Short.
        for (int i = 0; i < Short.MaxLinksBeforeLogin; i++)
            waiting.Add(await GameClient.ConnectAsync(server.App.GameServerUrl));
        // The fourth link is turned away during the handshake, so connecting itself throws.
        await Assert.ThrowsAsync<WebSocketException>(() => GameClient.ConnectAsync(server.App.GameServerUrl));

        // Logged-in links count only against the larger cap.
        var answer = await server.LoginAsync("first");
        var data = answer.GetProperty("data");
        await waiting[0].SendLoginAsync(data.GetProperty("accountId").GetInt64(), 1, data.GetProperty("gateToken").GetString()!);
        // The place is free only once the login has gone through; connecting earlier would race
        // with it.
        await waiting[0].ReceiveAsync<Msg_2002_>(CMD.LoginSuccess);
        // Two links still wait, so this one is the third waiting and the fourth open, within both
        // caps.
        waiting.Add(await GameClient.ConnectAsync(server.App.GameServerUrl));
        foreach (var c in waiting)
            c.Dispose();
    }

    [Fact]
    public async Task A_browser_page_cannot_open_a_game_link()
    {
        await using var server = await StartAsync();
        using var socket = new ClientWebSocket();
        socket.Options.SetRequestHeader("Origin", "http://evil.example");
        var e = await Assert.ThrowsAsync<WebSocketException>(() => socket.ConnectAsync(new Uri(server.App.GameServerUrl), CancellationToken.None));
        // The handshake is answered with plain HTTP 403, and the client exception carries that
        // number only in its message text.
        Assert.Contains("403", e.Message);
    }

    /// <summary>
    /// The last row is the accepted request; the others differ from it in one point each, so a
    /// refusal can be traced to that point.
    /// </summary>
    [Theory]
    [InlineData("from a web page", "http://evil.example", true, null, 403)]
    [InlineData("without the admin header", null, false, null, 403)]
    [InlineData("for another host", null, true, "evil.example:80", 421)]
    [InlineData("with a browser's fetch marker", null, true, null, 403)]
    [InlineData("from a script on this machine", null, true, null, 200)]
    public async Task Admin_answers_only_a_local_script(string who, string? origin, bool header, string? host, int expected)
    {
        await using var server = await StartAsync();
        // Sent through the plain client so that the admin header is present only when the row asks
        // for it. A text/plain body is one that a web page may post to another site without a
        // preflight request.
        using var request = new HttpRequestMessage(HttpMethod.Post, "admin/switches?refuseLogins=true")
        {
            Content = new StringContent("x", System.Text.Encoding.UTF8, "text/plain"),
        };
        if (origin is not null)
            request.Headers.Add("Origin", origin);
        if (header)
            request.Headers.Add("X-DevServer-Admin", "1");
        if (host is not null)
            request.Headers.Host = host;
        // The row has no column for this header; it is added because of the words in the first
        // argument.
        if (who.Contains("fetch marker"))
            request.Headers.Add("Sec-Fetch-Site", "cross-site");

        using var response = await server.Http.SendAsync(request);

        Assert.Equal(expected, (int)response.StatusCode);
        // The switch must be on exactly when the answer was 200, so a refused request has no side
        // effect either.
        Assert.Equal(expected == 200, server.App.Switches.RefuseLogins);
    }

    [Theory]
    [InlineData("stats")]
    [InlineData("download/Linux/VersionFile.txt")]
    [InlineData("login?cmd=loginAccount")]
    public async Task A_request_for_another_host_name_reaches_nothing(string path)
    {
        await using var server = await StartAsync();
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        // Only the Host header changes; the connection still goes to the test server, as it would
        // when a foreign name resolves to this machine.
        request.Headers.Host = "rebound.example";
        using var response = await server.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.MisdirectedRequest, response.StatusCode);
    }

    [Theory]
    [InlineData("delayMs=2147483647")]
    [InlineData("delayMs=60001")]
    [InlineData("dropAfter=1000001")]
    [InlineData("delayMs=-1")]
    public async Task Switch_values_out_of_range_change_nothing(string query)
    {
        await using var server = await StartAsync();
        // A valid refuseLogins travels with the bad value: the request must be rejected whole, not
        // applied up to the point of the error.
        using var response = await server.Admin.PostAsync("admin/switches?refuseLogins=true&" + query, null);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.False(server.App.Switches.RefuseLogins);
        Assert.Equal(0, server.App.Switches.AnswerDelayMs);
    }

    [Fact]
    public async Task Huge_report_fields_keep_the_database_and_the_page_small()
    {
        await using var server = await StartAsync();
        var tasks = Enumerable.Range(0, 400).Select(async i =>
        {
            // The four-digit number comes first, so the 400 types stay distinct even after being
            // cut to 32 characters and do press against the cap on kinds.
            var type = i.ToString("D4") + new string('t', 7000);
            using var r = await server.Http.GetAsync($"log?cmd=addLevels&id=1&type={type}&count=1");
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        });
        await Task.WhenAll(tasks);

        var json = await server.Http.GetFromJsonAsync<JsonElement>("stats.json");
        // With Short that is at most 51 rows: 50 kinds and one more.
        Assert.True(json.GetArrayLength() <= Short.MaxReportKinds + 1);
        Assert.All(json.EnumerateArray(), row => Assert.True(row.GetProperty("type").GetString()!.Length <= 32));
        // Reports beyond the cap lose their own row but not their count: 400 requests of count 1
        // still add up to 400.
        Assert.Equal(400, json.EnumerateArray().Sum(row => row.GetProperty("count").GetInt64()));
        var page = await server.Http.GetStringAsync("stats");
        Assert.True(page.Length < 64 * 1024, $"/stats is {page.Length} bytes");
        // Each query sent was over 7,000 characters long, so the kept ones must have been cut.
        Assert.All(server.App.ReportQueries(), q => Assert.True(q.Length <= 2048));
    }

    [Fact]
    public async Task Two_games_of_one_account_play_at_once()
    {
        await using var server = await StartAsync();
        var (first, id) = await server.ConnectAsync("shared-install");
        await first.ReceiveAsync<Msg_2002_>(CMD.LoginSuccess);
        await Task.Delay(5); // the second game signs another moment
        var (second, id2) = await server.ConnectAsync("shared-install");
        await second.ReceiveAsync<Msg_2002_>(CMD.LoginSuccess);
        Assert.Equal(id, id2);

        // The first game's link breaks and comes back with its own gate token.
        first.Dispose();
        using (second)
        {
            // A further login for the account succeeds while the second game is linked, and the
            // answer after it shows that this link was not dropped.
            var answer = await server.LoginAsync("shared-install");
            Assert.Equal(200, answer.GetProperty("code").GetInt32());
            await second.SendAsync(CMD.ServerTime, new Msg_1004());
            await second.ReceiveAsync<Msg_1004_>(CMD.ServerTime);
        }
    }

    [Fact]
    public async Task Logins_beyond_the_kept_gate_tokens_drop_the_oldest_unused_never_one_in_use()
    {
        // These limits replace Short as a whole, so its brief deadlines do not cut off the link
        // held open below.
        await using var server = await StartAsync(new ServerLimits { MaxGateTokensPerAccount = 3 });
        async Task<(long Id, string Gate)> LoginAsync()
        {
            await Task.Delay(3); // each login signs its own moment
            var data = (await server.LoginAsync("many-games")).GetProperty("data");
            return (data.GetProperty("accountId").GetInt64(), data.GetProperty("gateToken").GetString()!);
        }

        var (id, playing) = await LoginAsync();
        using var link = await GameClient.ConnectAsync(server.App.GameServerUrl);
        await link.SendLoginAsync(id, 1, playing);
        await link.ReceiveAsync<Msg_2002_>(CMD.LoginSuccess);
        var (_, unused) = await LoginAsync();
        // Six logins in all against a cap of three. The first token is older but held by an open
        // link, which makes the second the oldest one free to drop.
        for (int i = 0; i < 4; i++)
            await LoginAsync();

        // Held by an open link: kept, so a second link of that game (a reconnect) gets in.
        using (var again = await GameClient.ConnectAsync(server.App.GameServerUrl))
        {
            await again.SendLoginAsync(id, 1, playing);
            await again.ReceiveAsync<Msg_2002_>(CMD.LoginSuccess);
        }
        using var refused = await GameClient.ConnectAsync(server.App.GameServerUrl);
        await refused.SendLoginAsync(id, 1, unused);
        // The link itself is accepted; it is closed only when the dropped token is presented.
        Assert.Equal(WebSocketCloseStatus.PolicyViolation, await refused.ReceiveEndAsync());
    }

    [Fact]
    public async Task A_login_token_is_accepted_once()
    {
        await using var server = await StartAsync();
        // Signed once and sent twice, so both logins carry the identical token.
        var token = TestServer.Token("replayed", TestServer.NowMs, TestServer.Key);
        Assert.Equal(200, (await server.LoginAsync("replayed", token)).GetProperty("code").GetInt32());
        var again = await server.LoginAsync("replayed", token);
        Assert.Equal(401, again.GetProperty("code").GetInt32());
        Assert.Contains("already used", again.GetProperty("message").GetString());
    }

    [Fact]
    public async Task Module_requests_are_capped_in_types()
    {
        await using var server = await StartAsync();
        var (client, _) = await server.ConnectAsync("modules");
        using var link = client;
        await client.ReceiveAsync<Msg_2002_>(CMD.LoginSuccess);
        var wanted = new Msg_4002();
        // The types are 0 to 299,999. The expected status is PolicyViolation, not MessageTooBig,
        // which tells this refusal apart from one for size.
        wanted.Types_.AddRange(Enumerable.Range(0, 300_000));
        await client.SendAsync(CMD.ModuleData, wanted);
        Assert.Equal(WebSocketCloseStatus.PolicyViolation, await client.ReceiveEndAsync());
    }

    [Fact]
    public async Task The_database_file_is_its_owners_only()
    {
        // Unix file modes cannot be read on Windows; the call below would throw there.
        if (OperatingSystem.IsWindows())
            return;
        await using var server = await StartAsync();
        var mode = File.GetUnixFileMode(Path.Combine(server.DataDir, "devserver.db"));
        // Compared for equality, so a single group, other or execute bit fails the test.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, mode);
    }
}
