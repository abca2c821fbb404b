/*
 * Drives GameNetWorkHttp, which reports game events by HTTP GET, against the server that NetRig
 * starts. Report sends one event, pumps the client until the server has recorded a new query and
 * returns that query as raw text for an exact comparison. Before login the identity fields hold
 * defaults; LOGIN_SUCCESS and the first Message3004 then fill them in. SocketDispatcher.Instance
 * outlives a single test, so the handler added to it is removed in a finally block.
 */
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Net;
using Com.Proto;

namespace CheckpointRush.Game.Tests.Net;

public class GameNetWorkHttpTests
{
    /// <summary>
    /// The tail that ad and point reports share before login; a token not yet received is expected
    /// as the literal text "null".
    /// </summary>
    private const string AnonymousIdentity = "&serverId=0&openId=&playerId=0&operatorId=1&regTime=0&isInternal=0&channel=2&token=null";

    private static string Report(NetRig rig, Action send)
    {
        // The request arrives asynchronously, so only growth past this count proves that it came
        // in. Send one report at a time, or the last entry may belong to another.
        int before = rig.Server.ReportQueries().Count;
        send();
        rig.Pump(() => rig.Server.ReportQueries().Count > before, "the report at the log server");
        return rig.Server.ReportQueries()[^1];
    }

    /// <summary>
    /// The actions are only stored here and run after the test has added its report client. The
    /// level point arguments are id, type and count, so (3, 2, 1) gives id=3, type=2 and count=1,
    /// with the channel in between.
    /// </summary>
    public static TheoryData<string, Action, string> ReportsBeforeLogin() => new()
    {
        { "load stage", () => GameNetWorkHttp.SendEventLoadGame(1), "?cmd=addLoading&type=1&channel=2" },
        { "level point", () => GameNetWorkHttp.SendEventLevelPoint(3, 2, 1), "?cmd=addLevels&id=3&type=2&channel=2&count=1&token=null" },
        { "negative numbers", () => GameNetWorkHttp.SendEventLevelPoint(-1, 4, -42), "?cmd=addLevels&id=-1&type=4&channel=2&count=-42&token=null" },
        { "ad point", () => GameNetWorkHttp.SendEventAdPoint(4, 1), "?cmd=addAdRecord&id=4&type=1" + AnonymousIdentity },
        { "point record", () => GameNetWorkHttp.SendEventPointRecord(2), "?cmd=addPointRecord&id=2" + AnonymousIdentity },
    };

    [Theory]
    [MemberData(nameof(ReportsBeforeLogin))]
    public async Task Before_login_each_report_carries_exactly_its_listed_query(string what, Action send, string query)
    {
        await using var rig = await NetRig.StartAsync();
        rig.AddReports();

        Assert.True(query == Report(rig, send), what);
    }

    [Fact]
    public async Task After_login_reports_carry_the_player_identity_and_the_first_log_token_only()
    {
        await using var rig = await NetRig.StartAsync();
        var tokens = new List<string>();
        SocketDispatcher.OnActionHandler onToken = body => tokens.Add(ProtobufHelper.FromBytes<Msg_3004_>(body).LogToken);
        // Subscribed ahead of the report client: its self-removal would make the dispatch skip the handler behind it.
        SocketDispatcher.Instance.AddEventListener("Message3004", onToken);
        var http = rig.AddReports();
        var behav = rig.AddConnection();
        try
        {
            // The space and the plus sign make the escaping visible: the query below must hold
            // desk%20top%2B1, while http.openId keeps the plain text.
            behav.LoginSever("desk top+1");
            rig.Pump(() => http.playerId > 0, "the identity from LOGIN_SUCCESS");
            GameWebSocketBehav.SendNetWorkMessage((int)CMD.PlayerLogToken, new Msg_3004());
            GameWebSocketBehav.SendNetWorkMessage((int)CMD.PlayerLogToken, new Msg_3004());
            rig.Pump(() => tokens.Count == 2, "two log tokens");

            // If both tokens were equal, the next check could not tell the first from the last.
            Assert.NotEqual(tokens[0], tokens[1]);
            Assert.Equal(tokens[0], http.token);
            Assert.Equal("desk top+1", http.openId);
            Assert.Equal(1, http.serverId);
            var query = Report(rig, () => GameNetWorkHttp.SendEventPointRecord(3));
            Assert.Equal(
                $"?cmd=addPointRecord&id=3&serverId=1&openId=desk%20top%2B1&playerId={http.playerId}&operatorId=1&regTime={http.regTime}&isInternal=0&channel=2&token={tokens[0]}",
                query);
            // A value this large shows that regTime counts milliseconds; present-day Unix seconds
            // are a thousand times smaller.
            Assert.True(http.regTime > 1_700_000_000_000);
        }
        finally
        {
            SocketDispatcher.Instance.RemoveEventListener("Message3004", onToken);
        }
    }

    [Fact]
    public async Task A_failed_report_hands_NetError_to_its_callback_and_logs_the_address()
    {
        await using var rig = await NetRig.StartAsync();
        var http = rig.AddReports();
        string? answer = null;

        // The server answers this command with HTTP 400, and the callback must still run, so a
        // caller waiting for its answer is not left hanging.
        http.NetGet(rig.Server.BaseUrl + "log?cmd=notAReport", text => answer = text);
        rig.Pump(() => answer is not null, "the answer");

        Assert.Equal("NetError", answer);
        Assert.Contains(rig.ClientLog, l => l.Message.StartsWith(rig.Server.BaseUrl + "log?cmd=notAReport HTTP 400", StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_download_base_follows_the_build_kind()
    {
        await using var rig = await NetRig.StartAsync();
        var http = rig.AddReports();
        http.r_DownloadUrl = "https://cdn.example/hot/";

        // The local address must win here although a release address has been set; only clearing
        // IsDev brings that one into use.
        Assert.Equal("http://127.0.0.1:8600/download/", http.DownLoadURL);
        http.IsDev = false;
        Assert.Equal("https://cdn.example/hot/", http.DownLoadURL);
        Assert.Equal("", http.LogServerIP);
    }
}
