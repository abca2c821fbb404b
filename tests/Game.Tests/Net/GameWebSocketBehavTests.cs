/*
 * Exercises GameWebSocketBehav from the HTTP login to the socket link: failed logins, the send and
 * receive queues, heartbeats and reconnection. Online brings a connection to the logged-in state,
 * Break cuts it at the server, and Reconnect steps on until a new LOGIN has arrived. Pump waits
 * without moving game time while StepUntil and Host.Steps advance it, and the timing checks depend
 * on that difference. What the client sent is read from its log lines, what arrived from
 * rig.Received. Handlers are registered with the shared SocketDispatcher.Instance, so each test
 * removes its own in a finally block.
 */
using System.Net;
using System.Net.Sockets;
using CheckpointRush.Engine.Timing;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Net;
using Com.Proto;

namespace CheckpointRush.Game.Tests.Net;

public class GameWebSocketBehavTests
{
    private const int Login = (int)CMD.Login;
    private const int HeartBeat = (int)CMD.HeartBeat;

    /// <summary>Logs in and waits, without moving game time, until the LOGIN_SUCCESS has been dispatched.</summary>
    private static GameWebSocketBehav Online(NetRig rig, string openId = "device-1") => Online(rig, out _, openId);

    private static GameWebSocketBehav Online(NetRig rig, out long playerId, string openId = "device-1")
    {
        var behav = rig.AddConnection();
        int logins = 0;
        long id = 0;
        // Registered before the login starts so that the answer cannot slip by, and removed before
        // returning so that logins after a reconnection do not reach it. The player id is read
        // from the same message.
        SocketDispatcher.OnActionHandler counter = body =>
        {
            logins++;
            id = ProtobufHelper.FromBytes<Msg_2002_>(body).LoginData.Player.Id;
        };
        SocketDispatcher.Instance.AddEventListener("Message2002", counter);
        try
        {
            behav.LoginSever(openId);
            rig.Pump(() => logins > 0, "LOGIN_SUCCESS");
        }
        finally
        {
            SocketDispatcher.Instance.RemoveEventListener("Message2002", counter);
        }
        playerId = id;
        return behav;
    }

    /// <summary>Steps game time until the next attempt starts, then waits for its LOGIN to reach the server.</summary>
    private static void Reconnect(NetRig rig, GameWebSocketBehav behav)
    {
        // Both counts are taken before time moves, because the new attempt and its LOGIN are
        // recognised only as growth past them.
        int attempts = rig.CountClient("WebSocketRequest1");
        int logins = rig.Received(Login).Count;
        rig.StepUntil(() => rig.CountClient("WebSocketRequest1") > attempts, "the reconnection attempt");
        // An open link is not enough: the LOGIN travels over it afterwards, so the server's record
        // must have grown as well.
        rig.Pump(() => behav.IsConnected() && rig.Received(Login).Count > logins, "the new LOGIN at the server");
    }

    /// <summary>Cuts the link at the server and waits, without moving game time, until the client has noticed.</summary>
    private static void Break(NetRig rig, GameWebSocketBehav behav)
    {
        // The client is not told directly and has to notice the lost link itself. As game time
        // stands still meanwhile, a caller can measure the whole reconnection delay from the
        // moment this method returns.
        rig.Server.DropGameLinks();
        rig.Pump(() => behav.ReconnectPending, "the client to notice the break");
    }

    [Fact]
    public async Task A_successful_login_sends_a_compressed_LOGIN_and_the_answer_reaches_its_handlers_in_subscription_order()
    {
        await using var rig = await NetRig.StartAsync();
        var order = new List<string>();
        SocketDispatcher.OnActionHandler first = _ => order.Add("first");
        SocketDispatcher.OnActionHandler second = _ => order.Add("second");
        // Records the open id instead of a label, so the one list proves both the handler order
        // and that the message body belongs to this login.
        SocketDispatcher.OnActionHandler third = body => order.Add(ProtobufHelper.FromBytes<Msg_2002_>(body).LoginData.Player.OpenId);
        SocketDispatcher.Instance.AddEventListener("Message2002", first);
        SocketDispatcher.Instance.AddEventListener("Message2002", second);
        SocketDispatcher.Instance.AddEventListener("Message2002", third);
        try
        {
            var behav = rig.AddConnection();
            behav.LoginSever("device-order");
            rig.Pump(() => order.Count == 3, "three handlers");

            Assert.Equal(["first", "second", "device-order"], order);
            // Single also proves that one login sends one LOGIN frame; its flag shows that the
            // body went out compressed.
            var login = Assert.Single(rig.Received(Login));
            Assert.Equal(FrameCodec.GzipFlag, login.Flag);
            Assert.True(behav.IsConnected());
        }
        finally
        {
            SocketDispatcher.Instance.RemoveEventListener("Message2002", first);
            SocketDispatcher.Instance.RemoveEventListener("Message2002", second);
            SocketDispatcher.Instance.RemoveEventListener("Message2002", third);
        }
    }

    /// <summary>
    /// These names are also the keys of the two switch expressions in the test below, so a new case
    /// needs an arm there or it falls into the default.
    /// </summary>
    public static TheoryData<string> FailingLoginServers() => ["code 500", "code 503 (logins refused)", "connection refused", "not JSON", "code 200 without data"];

    [Theory]
    [MemberData(nameof(FailingLoginServers))]
    public async Task A_failed_login_dispatches_OffLineLogin_and_opens_no_socket(string failure)
    {
        await using var rig = await NetRig.StartAsync();
        // Three cases get a stub that answers with a fixed text. The other two leave stub null,
        // which await using accepts and skips on disposal.
        await using var stub = failure switch
        {
            "code 500" => await StubLoginServer.StartAsync("""{"code":500,"message":"internal error"}"""),
            "not JSON" => await StubLoginServer.StartAsync("<html>maintenance</html>"),
            "code 200 without data" => await StubLoginServer.StartAsync("""{"code":200,"message":"ok"}"""),
            _ => null,
        };
        var behav = rig.AddConnection();
        // A refused connection needs a port without a listener, and the 503 case uses the rig's
        // own server with its RefuseLogins switch set. The default arm may use stub! because the
        // three names that reach it are those that started a stub.
        behav.t_ServerIP = failure switch
        {
            "connection refused" => $"http://127.0.0.1:{ClosedPort()}/login",
            "code 503 (logins refused)" => rig.LoginUrlBase,
            _ => stub!.Url,
        };
        rig.Server.Switches.RefuseLogins = failure.Contains("503");
        int offline = 0;
        // OffLineLogin comes with a null body. Counting instead of setting a flag lets a second
        // dispatch show up during the extra steps below.
        SocketDispatcher.OnActionHandler onOffline = body => { Assert.Null(body); offline++; };
        SocketDispatcher.Instance.AddEventListener("OffLineLogin", onOffline);
        try
        {
            behav.LoginSever("device-1");
            rig.Pump(() => offline > 0, "OffLineLogin");
            rig.Host.Steps(90); // a second and a half: nothing more happens

            Assert.Equal(1, offline);
            Assert.False(behav.HasClient);
            Assert.Equal(0, rig.Server.OpenGameLinks);
            Assert.Empty(rig.Received());
        }
        finally
        {
            SocketDispatcher.Instance.RemoveEventListener("OffLineLogin", onOffline);
        }
    }

    [Fact]
    public async Task Queued_messages_survive_a_break_and_leave_half_a_second_apart_once_the_link_is_back()
    {
        await using var rig = await NetRig.StartAsync();
        var behav = Online(rig);
        Break(rig, behav);

        GameWebSocketBehav.SendMessageToQueue((int)CMD.AdRemove, new Msg_81001());
        GameWebSocketBehav.SendMessageToQueue((int)CMD.ServerTime, new Msg_1004());
        // The count is 2 because the login in Online already made the first attempt.
        rig.StepUntil(() => rig.CountClient("WebSocketRequest1") == 2, "the reconnection attempt");
        Assert.Equal(0, rig.CountClient("发送协议: 81001")); // nothing left while the link was down
        rig.Pump(behav.IsConnected, "the link to open again");
        // Taken while time stands still after the link opened, so it is the zero point for the
        // first queued send.
        double opened = Time.UnscaledTime;

        rig.StepUntil(() => rig.CountClient("发送协议: 1004") == 1, "both queued messages");

        double first = rig.ClientLines("发送协议: 81001").Single().Time;
        double second = rig.ClientLines("发送协议: 1004").Single().Time;
        // The send interval may be partly or wholly over when the link opens, so the first message
        // may leave at once or up to one interval later, with a frame of slack.
        Assert.InRange(first - opened, 0, GameWebSocketBehav.SendInterval + NetRig.Frame);
        Assert.True(second - first >= GameWebSocketBehav.SendInterval, $"sent {second - first:F3} s apart");
        rig.WaitUntil(() => rig.Received((int)CMD.AdRemove).Count == 1, "AD_REMOVE at the server");
        // The last LOGIN must come before the first AD_REMOVE in the server's record: a queued
        // message may not overtake the login of the new link.
        Assert.True(rig.Received().Select(f => f.Cmd).ToList().LastIndexOf(Login) < rig.Received().Select(f => f.Cmd).ToList().IndexOf((int)CMD.AdRemove));
    }

    [Fact]
    public async Task After_a_break_the_next_attempt_starts_just_over_a_second_later_logs_in_again_and_sends_no_heartbeat_between()
    {
        await using var rig = await NetRig.StartAsync();
        var behav = Online(rig);
        // With 29.5 of 30 seconds gone, half a second is left on the heartbeat clock; that is the
        // 0.5 in the range checked below.
        rig.Host.RunFor(29.5, NetRig.Frame); // the heartbeat is nearly due
        Assert.Equal(0, rig.CountClient("发送协议: 1002"));

        Break(rig, behav);
        double broken = Time.UnscaledTime;
        double waited = rig.StepUntil(() => rig.CountClient("WebSocketRequest1") == 2, "the reconnection attempt");
        rig.Pump(() => rig.Received(Login).Count == 2, "the second LOGIN at the server");
        // The heartbeat clock stood still while waiting: the one that was nearly due leaves soon after.
        double untilHeartbeat = rig.StepUntil(() => rig.CountClient("发送协议: 1002") == 1, "the heartbeat after the reconnection");
        Assert.InRange(untilHeartbeat, 0, 0.5 + NetRig.Frame + 1e-3);
        rig.WaitUntil(() => rig.Received(HeartBeat).Count == 1, "the heartbeat at the server");

        // The attempt may not start early and must start on the first frame past the delay; the
        // small extra term absorbs rounding in the summed frame times.
        Assert.InRange(waited, GameWebSocketBehav.ReconnectDelay, GameWebSocketBehav.ReconnectDelay + NetRig.Frame + 1e-4);
        // broken + waited is the moment of the new attempt, so this covers the whole gap during
        // which the link was down.
        Assert.DoesNotContain(rig.ClientLines("发送协议: 1002"), line => line.Time < broken + waited);
        var cmds = rig.Received().Select(f => f.Cmd).ToList();
        Assert.Equal([Login, Login, HeartBeat], cmds.Where(c => c is Login or HeartBeat));
        // Different Link values show that the second LOGIN came over a new socket.
        Assert.NotEqual(rig.Received(Login)[0].Link, rig.Received(Login)[1].Link);
    }

    [Fact]
    public async Task A_heartbeat_leaves_after_30_seconds_of_unscaled_time_even_while_the_game_is_paused()
    {
        await using var rig = await NetRig.StartAsync();
        var behav = Online(rig);
        double start = Time.UnscaledTime;
        // Scaled time now stands still, so only a clock that runs on unscaled time can make the
        // heartbeat due.
        Time.TimeScale = 0;
        try
        {
            rig.StepUntil(() => rig.CountClient("发送协议: 1002") == 1, "the heartbeat", maxSeconds: 31);
        }
        finally
        {
            // TimeScale is static, so leaving it at zero would freeze scaled time for the tests
            // that follow.
            Time.TimeScale = 1;
        }

        double at = rig.ClientLines("发送协议: 1002").Single().Time - start;
        Assert.InRange(at, GameWebSocketBehav.HeartbeatInterval, GameWebSocketBehav.HeartbeatInterval + NetRig.Frame + 1e-4);
        rig.WaitUntil(() => rig.Received(HeartBeat).Count == 1, "the heartbeat at the server");
        Assert.True(behav.IsConnected());
    }

    [Fact]
    public async Task Messages_that_arrive_together_are_dispatched_one_per_frame_in_arrival_order()
    {
        await using var rig = await NetRig.StartAsync();
        var behav = Online(rig);
        var seen = new List<(int Frame, string Key)>();
        // The cast gives the lambda its delegate type, and ToList runs the projection once, so the
        // finally block removes the same delegate instances that were added.
        var handlers = new[] { "Message1004", "Message4002", "Message3004" }
            .Select(key => (key, handler: (SocketDispatcher.OnActionHandler)(_ => seen.Add((Time.FrameCount, key)))))
            .ToList();
        foreach (var (key, handler) in handlers)
            SocketDispatcher.Instance.AddEventListener(key, handler);
        try
        {
            GameWebSocketBehav.SendNetWorkMessage((int)CMD.ServerTime, new Msg_1004());
            GameWebSocketBehav.SendNetWorkMessage((int)CMD.ModuleData, new Msg_4002 { Types_ = { 2 } });
            GameWebSocketBehav.SendNetWorkMessage((int)CMD.PlayerLogToken, new Msg_3004());
            // All three answers must be waiting before the frames are stepped; otherwise a gap in
            // their arrival could look like the pacing under test.
            rig.WaitUntil(() => behav.ReceivedWaiting == 3, "three answers in the receive queue");

            // Three frames for the three messages and one to spare. If the first is dispatched in
            // frame 100, the others must follow in 101 and 102.
            rig.Host.Steps(4);

            Assert.Equal(["Message1004", "Message4002", "Message3004"], seen.Select(s => s.Key));
            Assert.Equal([seen[0].Frame, seen[0].Frame + 1, seen[0].Frame + 2], seen.Select(s => s.Frame));
        }
        finally
        {
            foreach (var (key, handler) in handlers)
                SocketDispatcher.Instance.RemoveEventListener(key, handler);
        }
    }

    [Fact]
    public async Task The_push_token_goes_out_with_the_server_code_of_the_current_language()
    {
        await using var rig = await NetRig.StartAsync();
        Online(rig, out long playerId);

        // The token enters through the SDK event, as the connection listens for it there; the test
        // makes no direct call to the connection.
        SDKEventDispatcher.Instance.Dispatch("UpdateFirebaseToken", "push-token-1");
        rig.WaitUntil(() => rig.Received((int)CMD.FirebaseUpdate).Count == 1, "FIREBASE_UPDATE at the server");

        Assert.Contains(rig.ClientLog, l => l.Message == "firebaseToken:  push-token-1");
        // Waited for separately, because the arrival of the frame does not prove that the server
        // has already stored the token.
        rig.WaitUntil(() => rig.Server.PushTokenOf(playerId) == "push-token-1", "the stored push token");
    }

    /// <summary>
    /// The last row casts 7, a number without a row of its own here, and expects the same code 0 as
    /// English.
    /// </summary>
    [Theory]
    [InlineData(CheckpointRush.Game.Data.LanguageMgr.LanguageEnum.English, 0)]
    [InlineData(CheckpointRush.Game.Data.LanguageMgr.LanguageEnum.Chinese, 1)]
    [InlineData(CheckpointRush.Game.Data.LanguageMgr.LanguageEnum.OldChinese, 2)]
    [InlineData((CheckpointRush.Game.Data.LanguageMgr.LanguageEnum)7, 0)]
    public void Languages_map_to_the_server_codes(CheckpointRush.Game.Data.LanguageMgr.LanguageEnum language, int code)
    {
        Assert.Equal(code, GameWebSocketBehav.ServerLanguage(language));
    }

    [Fact]
    public async Task Direct_sends_and_the_server_time_request_are_dropped_while_the_link_is_down()
    {
        await using var rig = await NetRig.StartAsync();
        var behav = Online(rig);
        Break(rig, behav);

        // Unlike SendMessageToQueue, these calls keep nothing for later: after the reconnection
        // only the new time request may reach the server.
        GameWebSocketBehav.SendNetWorkMessage((int)CMD.ModuleData, new Msg_4002());
        GameWebSocketBehav.GetServerTime();
        Reconnect(rig, behav);
        GameWebSocketBehav.GetServerTime();
        rig.WaitUntil(() => rig.Received((int)CMD.ServerTime).Count == 1, "the server time request");

        // The time request left after the reconnection, so its arrival marks a point by which a
        // ModuleData sent ahead of it on that link would have been seen.
        Assert.Empty(rig.Received((int)CMD.ModuleData));
        // The log line is written for the dropped call too, so the log shows two calls where the
        // server received one request.
        Assert.Equal(2, rig.CountClient("GetServerTime"));
    }

    /// <summary>
    /// Binding to port 0 lets the system pick a free port. The listener must be stopped before the
    /// number is used, or the connection would be accepted instead of refused.
    /// </summary>
    private static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
