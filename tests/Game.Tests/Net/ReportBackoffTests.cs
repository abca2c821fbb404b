/*
 * Drives the play reports through outages of the log server and checks two things: how often a
 * report really goes out, and how often the log mentions the outage. Pump lets real network time
 * pass while the manual clock stands still, and Host.Step moves that clock, so the 30 s pause is
 * crossed in exact steps without waiting. The reports go through static GameNetWorkHttp calls, so
 * a rig with AddReports must exist before the first one.
 */
using System.Net;
using System.Net.Sockets;
using CheckpointRush.DevServer;
using CheckpointRush.Game.Net;

namespace CheckpointRush.Game.Tests.Net;

/// <summary>Play reports while the log server is away: a real stopped server and a real closed port.</summary>
public class ReportBackoffTests
{
    private const string OutageLine = "Log server unreachable";

    [Fact]
    public async Task While_the_log_server_is_stopped_one_report_tries_every_30_s_and_the_log_says_so_once()
    {
        await using var rig = await NetRig.StartAsync();
        // A log server apart from the rig's own, so that it can be stopped and brought back on its
        // own.
        var logServer = await StartLogServer(rig, port: 0);
        // Kept for the restart: port 0 let the system choose, and the client's address must still
        // fit when the server returns.
        int port = logServer.Port;
        var http = rig.AddReports();
        http.t_logServerIP = logServer.BaseUrl + "log";

        GameNetWorkHttp.SendEventLoadGame(1);
        // Shows that reports get through before the outage, so the later failure comes from the
        // stopped server.
        rig.Pump(() => logServer.ReportQueries().Count == 1, "the report while the server runs");
        await logServer.DisposeAsync();

        GameNetWorkHttp.SendEventLoadGame(2);
        rig.Pump(() => http.IsLogServerUnreachable, "the failed report");
        // Half a minute of play with a report every second: all dropped, no new line.
        for (int i = 0; i < 29; i++)
        {
            // The failure was seen at a standing clock, so these 29 steps of 1 s end 29 s after
            // it, just inside the pause.
            GameNetWorkHttp.SendEventLevelPoint(1, 3, 1);
            rig.Host.Step(1f);
        }
        Assert.False(http.Backoff.IsTrying);

        await using var back = await StartLogServer(rig, port);
        GameNetWorkHttp.SendEventLoadGame(3);
        rig.Host.Step(0.5f);
        // The clock stands at 29 + 0.5 = 29.5 s, so report 3 was dropped although the server is
        // listening again.
        Assert.Empty(back.ReportQueries()); // still inside the 30 s

        rig.Host.Step(1f);
        // Now at 30.5 s a try is allowed. The first of the five becomes that try and the other
        // four are dropped while it runs, which is why type=4 arrives once.
        for (int i = 0; i < 5; i++)
            GameNetWorkHttp.SendEventLoadGame(4);
        rig.Pump(() => !http.IsLogServerUnreachable, "the try that finds the server back");
        GameNetWorkHttp.SendEventLoadGame(5);
        rig.Pump(() => back.ReportQueries().Count == 2, "the report after the outage");

        Assert.Equal(["?cmd=addLoading&type=4&channel=2", "?cmd=addLoading&type=5&channel=2"], back.ReportQueries());
        Assert.Equal(1, rig.CountClient(OutageLine));
    }

    [Fact]
    public async Task Two_outages_on_a_closed_port_give_one_line_each_and_no_line_per_report()
    {
        await using var rig = await NetRig.StartAsync();
        var http = rig.AddReports();
        http.t_logServerIP = $"http://127.0.0.1:{ClosedPort()}/log";

        for (int attempt = 0; attempt < 3; attempt++)
        {
            GameNetWorkHttp.SendEventLoadGame(attempt);
            GameNetWorkHttp.SendEventLoadGame(attempt);
            // From the second pass on the unreachable flag is already up, so the end of the new
            // try shows in IsTrying alone.
            rig.Pump(() => http.IsLogServerUnreachable && !http.Backoff.IsTrying, "the failed try");
            // 31 s passes the 30 s pause, so the next pass, or the report after the loop, may try
            // again.
            rig.Host.Step(31f);
        }
        Assert.Equal(1, rig.CountClient(OutageLine));
        Assert.Equal(0, rig.CountClient(GameNetWorkHttp.NetError));

        // A server that answers, even with an error, ends the outage; the next one is logged again.
        http.t_logServerIP = rig.Server.BaseUrl + "log";
        GameNetWorkHttp.SendEventLoadGame(9);
        rig.Pump(() => !http.IsLogServerUnreachable, "the answer");
        http.t_logServerIP = $"http://127.0.0.1:{ClosedPort()}/log";
        // The answer has ended the pause, so this report goes out at once, with no clock step
        // before it.
        GameNetWorkHttp.SendEventLoadGame(10);
        rig.Pump(() => http.IsLogServerUnreachable, "the second outage");

        Assert.Equal(2, rig.CountClient(OutageLine));
    }

    /// <summary>
    /// The data goes into a fresh folder beside the rig's game folder, so a restarted server does
    /// not reuse its predecessor's.
    /// </summary>
    private static Task<DevServerApp> StartLogServer(NetRig rig, int port) => DevServerApp.StartAsync(new DevServerOptions
    {
        Port = port,
        DataDir = Path.Combine(rig.DataDir, "..", "log-server-" + Guid.NewGuid().ToString("N")[..8]),
        GameDataDir = rig.DataDir,
        LogSink = _ => { },
    });

    /// <summary>A port that was free a moment ago and has nobody listening.</summary>
    private static int ClosedPort()
    {
        // Port 0 makes the system pick a free port; once the listener stops, connections to that
        // port are refused.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
