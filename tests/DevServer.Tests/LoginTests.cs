/*
 * Checks the HTTP login: which tokens are accepted, what a successful answer holds, and how
 * refusals and delays look to a client. A token is built from an open id, a time in milliseconds
 * and a key, and the tests spoil one of these or the token's form at a time. Each test runs
 * against its own server, so accounts and switches do not carry over from one to another.
 */
using System.Text.Json;

namespace CheckpointRush.DevServer.Tests;

public class LoginTests
{
    /// <summary>
    /// The outcome is read from the JSON body. TestServer.LoginAsync throws on an HTTP error
    /// status, so a refused login must still arrive as a successful HTTP response with another code
    /// inside.
    /// </summary>
    private static int Code(JsonElement answer) => answer.GetProperty("code").GetInt32();

    [Fact]
    public async Task A_signed_login_creates_the_account_once_and_issues_a_fresh_gate_token_each_time()
    {
        await using var server = await TestServer.StartAsync();

        // The open id contains underscores, the same character that separates the parts of a
        // token, so the server must not cut the id at the first one.
        var first = await server.LoginAsync("device_with_under_scores");
        var second = await server.LoginAsync("device_with_under_scores");
        var other = await server.LoginAsync("another-device");

        Assert.Equal(200, Code(first));
        var data = first.GetProperty("data");
        Assert.Equal(0, data.GetProperty("maintainValue").GetInt32());
        Assert.Equal(1, data.GetProperty("serverId").GetInt32());
        Assert.Equal($"ws://127.0.0.1:{server.App.Port}/ws", data.GetProperty("loginPath").GetString());
        Assert.Equal(data.GetProperty("accountId").GetInt64(), second.GetProperty("data").GetProperty("accountId").GetInt64());
        Assert.NotEqual(data.GetProperty("accountId").GetInt64(), other.GetProperty("data").GetProperty("accountId").GetInt64());
        Assert.NotEqual(data.GetProperty("gateToken").GetString(), second.GetProperty("data").GetProperty("gateToken").GetString());
        Assert.True(data.GetProperty("gateToken").GetString()!.Length >= 16);
    }

    /// <summary>
    /// Each row makes a token from the open id that is logging in. Six minutes is 360,000 ms, just
    /// outside the five minutes allowed either way. The rows after the signature cases break the
    /// form itself: text that is not base64, a missing third part, a time of "12x4", and nothing at
    /// all.
    /// </summary>
    public static TheoryData<string, Func<string, string>> RefusedTokens() => new()
    {
        { "signed with another key", id => TestServer.Token(id, TestServer.NowMs, "wrong-key") },
        { "6 minutes old", id => TestServer.Token(id, TestServer.NowMs - 6 * 60_000, TestServer.Key) },
        { "6 minutes ahead", id => TestServer.Token(id, TestServer.NowMs + 6 * 60_000, TestServer.Key) },
        { "signed for another open id", _ => TestServer.Token("someone-else", TestServer.NowMs, TestServer.Key) },
        { "not base64", _ => "%%%not-base64%%%" },
        { "no signature part", id => Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(id + "_" + TestServer.NowMs)) },
        { "time not a number", id => Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(id + "_12x4_" + new string('A', 32))) },
        { "empty", _ => "" },
    };

    [Theory]
    [MemberData(nameof(RefusedTokens))]
    public async Task A_token_that_does_not_check_out_is_answered_with_a_failure_code(string why, Func<string, string> token)
    {
        await using var server = await TestServer.StartAsync();

        var answer = await server.LoginAsync("device-1", token("device-1"));

        Assert.True(Code(answer) != 200, why);
        // A refusal must leave the data object out altogether, so no account id or gate token is
        // given away.
        Assert.False(answer.TryGetProperty("data", out _), why);
    }

    /// <summary>
    /// Four minutes is 240,000 ms to either side. With the six minute rows of RefusedTokens, this
    /// pins the limit between four and six minutes in both directions.
    /// </summary>
    [Theory]
    [InlineData(-4)]
    [InlineData(4)]
    public async Task A_clock_within_5_minutes_of_the_server_is_accepted(int minutes)
    {
        await using var server = await TestServer.StartAsync();

        var answer = await server.LoginAsync("device-1", TestServer.Token("device-1", TestServer.NowMs + minutes * 60_000, TestServer.Key));

        Assert.Equal(200, Code(answer));
    }

    [Fact]
    public async Task An_empty_open_id_is_refused_so_that_devices_never_share_one_account()
    {
        await using var server = await TestServer.StartAsync();

        // LoginAsync signs a correct token for the empty id, so the id itself is what gets
        // refused.
        Assert.Equal(400, Code(await server.LoginAsync("")));
    }

    [Fact]
    public async Task Refused_logins_and_unknown_cmds_answer_with_codes_other_than_200()
    {
        await using var server = await TestServer.StartAsync();

        var wrongCmd = await server.Http.GetStringAsync("login?cmd=register&openId=x");
        // The switch is changed on the running server. The same device is refused and then
        // accepted, so it takes effect at once in both directions, without a restart.
        server.App.Switches.RefuseLogins = true;
        var refused = await server.LoginAsync("device-1");
        server.App.Switches.RefuseLogins = false;
        var accepted = await server.LoginAsync("device-1");

        Assert.Equal(400, JsonDocument.Parse(wrongCmd).RootElement.GetProperty("code").GetInt32());
        Assert.Equal(503, Code(refused));
        Assert.Equal(200, Code(accepted));
    }

    [Fact]
    public async Task The_answer_delay_holds_back_the_login_answer()
    {
        await using var server = await TestServer.StartAsync();
        server.App.Switches.AnswerDelayMs = 400;

        var clock = System.Diagnostics.Stopwatch.StartNew();
        Assert.Equal(200, Code(await server.LoginAsync("device-1")));

        // The 390 ms bound leaves 10 ms below the delay for timer and clock rounding.
        Assert.True(clock.ElapsedMilliseconds >= 390, $"answered after {clock.ElapsedMilliseconds} ms");
    }
}
