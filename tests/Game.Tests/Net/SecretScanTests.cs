/*
 * Plays a long session against the local server and then searches the client's log file, the
 * captured client lines and the server's log for the login key. The session covers a login, twenty
 * forced reconnections and four kinds of report, so the logging on those paths has run before the
 * search. Further assertions check that the logs hold this traffic, since a search of empty logs
 * would pass.
 */
using CheckpointRush.Engine.Logging;
using CheckpointRush.Game.Net;

namespace CheckpointRush.Game.Tests.Net;

public class SecretScanTests
{
    [Fact]
    public async Task The_login_key_appears_in_no_log_line_after_a_login_twenty_reconnections_and_reports()
    {
        await using var rig = await NetRig.StartAsync();
        // Read after the rig has started, because starting the server may be what creates the key.
        var key = LoginKeySource.Read(rig.DataDir);
        Assert.False(string.IsNullOrEmpty(key));
        rig.AddReports();
        var behav = rig.AddConnection();

        behav.LoginSever("device-secret-scan");
        rig.Pump(() => rig.Received((int)Com.Proto.CMD.Login).Count == 1, "the first LOGIN");
        for (int i = 0; i < 20; i++)
        {
            rig.Server.DropGameLinks();
            rig.Pump(() => behav.ReconnectPending, "the break");
            rig.StepUntil(() => !behav.ReconnectPending, "the next attempt");
            // Link 1 is already counted, so pass i waits for i + 2 logins: 2 on the first pass, 21
            // on the last.
            rig.Pump(() => rig.Received((int)Com.Proto.CMD.Login).Count == i + 2, "the next LOGIN");
        }
        GameNetWorkHttp.SendEventLoadGame(1);
        GameNetWorkHttp.SendEventLevelPoint(1, 2, 1);
        GameNetWorkHttp.SendEventAdPoint(4, 1);
        GameNetWorkHttp.SendEventPointRecord(2);
        rig.Pump(() => rig.Server.ReportQueries().Count == 4, "the reports");
        // Pushes pending lines out to game.log before it is read; a line still buffered would
        // escape the search.
        Log.Flush();

        var clientFile = File.ReadAllText(Path.Combine(rig.DataDir, "game.log"));
        // One login plus twenty reconnections.
        Assert.Equal(21, rig.CountClient("WebSocketRequest1"));
        Assert.Contains("WebSockett Connect success", clientFile);
        Assert.DoesNotContain(key, clientFile);
        Assert.DoesNotContain(rig.ClientLog, line => line.Message.Contains(key, StringComparison.Ordinal));
        Assert.DoesNotContain(rig.ServerLog, line => line.Contains(key, StringComparison.Ordinal));
        Assert.NotEmpty(rig.ServerLog);
    }
}
