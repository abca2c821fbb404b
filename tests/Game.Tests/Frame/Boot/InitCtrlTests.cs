/*
 * Runs the whole start-up through BootRig, with a real local server or a closed port, and checks
 * progress values, global flags and requests on the way to the main scene. Progress marks the
 * stages: 0.7 follows the login answer, 0.9 the module data, and 1 comes shortly before the scene
 * change. Pump waits for the network with zero-length frames, so game time stands still, while
 * StepUntil moves the clock for anything timed. Consent, switches and listeners must be set before
 * Boot, which runs the first frame at once.
 */
using CheckpointRush.Engine.Core;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Frame.Boot;
using CheckpointRush.Game.Net;
using CheckpointRush.Game.Sdk;
using CheckpointRush.Game.Tests.UI.Support;
using CheckpointRush.Game.UI;
using CheckpointRush.Game.UI.Login;
using CheckpointRush.Game.UI.Main;
using Com.Proto;

namespace CheckpointRush.Game.Tests.Frame.Boot;

/// <summary>From the boot scene to the main scene: online against the local server, offline, and with a server that falls silent.</summary>
public sealed class InitCtrlTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public async Task Offline_an_agreed_user_reaches_Main_one_second_after_progress_one_without_a_panel()
    {
        await using var rig = await BootRig.StartAsync(withServer: false);
        UserModel.Instance.UpdateAgreePrivacy();
        var panels = new List<string>();
        // Subscribed before Boot so that a panel shown in the first frame is recorded too.
        UIDispatcher.Instance.AddEventListener(UIPanelBase.UIPanelShow, p => panels.Add((string)p!));

        rig.Boot();
        rig.StepUntil(() => rig.ProgressValues.Contains(1f), "offline play");
        // The finer 0.01 s step keeps the overshoot small enough for the 0.98 to 1.03 s window
        // below.
        double waited = rig.StepUntil(() => rig.ActiveScene == MainCtrl.SceneName, "the main scene", dt: 0.01f);

        // 0.7 and 0.9 are missing because they depend on answers from a server.
        Assert.Equal([0.2f, 0.5f, 1f], rig.ProgressValues);
        Assert.True(waited is >= 0.98 and <= 1.03, $"{waited} s from progress 1 to the main scene");
        Assert.Equal(1, rig.Count("OffLineLogin"));
        Assert.True(Global.s_Offline);
        Assert.True(Global.s_Start);
        Assert.Equal(Global.DayOf(Global.DeviceUnixSeconds()), Global.s_CurTimestampDay);
        Assert.DoesNotContain(InitCtrl.PrivacyPanelName, panels);
        rig.Game.Host.Step();
        Assert.IsType<MainPanel>(UIMgr.Instance.CurrentUI);
        Assert.True(EngineObject.IsAlive(SDKMgr.Facade.m_AdMgr));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Offline_the_stored_ad_free_preference_decides(bool stored)
    {
        await using var rig = await BootRig.StartAsync(withServer: false);
        // Writes the preference in the first run; after Restart the value can only come from what
        // was stored in the kept folders.
        UserModel.Instance.InitDataByServer(stored);
        UserModel.Instance.UpdateAgreePrivacy();
        rig.Restart();

        rig.Boot();
        rig.StepUntil(() => rig.ActiveScene == MainCtrl.SceneName, "the main scene");

        Assert.Equal(stored, UserModel.Instance.RemoveAds);
        Assert.Equal(stored, SDKMgr.Facade.m_AdMgr!.m_RemoveAds);
    }

    [Fact]
    public async Task The_first_start_asks_for_consent_and_the_agreement_is_kept_for_the_next_start()
    {
        await using var rig = await BootRig.StartAsync(withServer: false);
        rig.Boot();
        rig.StepUntil(() => UIMgr.Instance.CurrentUI is PrivacyPanel, "the consent panel");
        var privacy = (PrivacyPanel)UIMgr.Instance.CurrentUI!;
        Assert.Equal(GameBootstrap.BootScene, rig.ActiveScene);
        rig.Game.Host.RunFor(0.5);

        UICanvas.Tap(rig.Game.Host, privacy.btnPrivacyYes!);
        rig.StepUntil(() => rig.ActiveScene == MainCtrl.SceneName, "the main scene", maxSeconds: 2);
        Assert.True(UserModel.Instance.AgreePrivacy);

        // If the agreement were not kept, the second boot would wait at the consent panel and run
        // into the 3 s limit.
        rig.Restart();
        rig.Boot();
        rig.StepUntil(() => rig.ActiveScene == MainCtrl.SceneName, "the main scene on the second start", maxSeconds: 3);
    }

    [Fact]
    public async Task Online_the_boot_logs_in_asks_for_modules_and_the_log_token_and_reports_each_stage_once()
    {
        await using var rig = await BootRig.StartAsync(withServer: true);
        UserModel.Instance.UpdateAgreePrivacy();

        rig.Boot();
        // Reports 1 and 2 left in the first frame: they arrive without another one.
        BootRig.WaitUntil(() => rig.ReportTypes().Count() == 2, "load reports 1 and 2");
        // The reports are sorted because separate requests need not arrive in the order they were
        // sent.
        Assert.Equal(["1", "2"], rig.ReportTypes().Order());

        rig.Pump(() => rig.ProgressValues.Contains(1f), "the module data");
        Assert.Equal([0.2f, 0.5f, 0.7f, 0.9f, 1f], rig.ProgressValues);
        Assert.False(Global.s_Offline);
        Assert.True(Global.s_Start);
        Assert.True(UserModel.Logined);
        // The desktop has no device id: the boot's open id stays empty and the install's id logs in.
        Assert.Null(GameObject.FindObjectOfType<InitCtrl>()!.m_Userid);
        Assert.Contains(rig.Lines, l => l.StartsWith("openId: " + InstallIdentity.OpenId() + " ", StringComparison.Ordinal));
        // Heartbeats are left out because they could fall between the requests whose order is
        // checked.
        var sent = rig.Server!.ReceivedFrames.Select(f => f.Cmd).Where(c => c != (int)CMD.HeartBeat).ToList();
        Assert.Equal([(int)CMD.Login, (int)CMD.ModuleData, (int)CMD.PlayerLogToken], sent.Take(3));
        BootRig.WaitUntil(() => rig.ServerLines.Any(l => l.Contains("module data asked for types [2]")), "the server's note of the module request");

        rig.StepUntil(() => rig.ActiveScene == MainCtrl.SceneName, "the main scene", maxSeconds: 2);
        BootRig.WaitUntil(() => rig.ReportTypes().Count() == 3, "load report 3");
        Assert.Equal(["1", "2", "3"], rig.ReportTypes().Order());
        // The wait ends when the token stops being the text "null", which is not the same as a
        // null reference.
        rig.Pump(() => GameNetWorkHttp.Instance.token != "null", "the log token");

        // The boot's listeners went with its scene: a login after a break asks for nothing more.
        Assert.Equal(0, SocketDispatcher.Instance.ListenerCount("Message4002"));
        // Counts are taken before each step of the reconnection, so the waits look for an increase
        // and are not satisfied by the first login.
        int logins = rig.Server.ReceivedFrames.Count(f => f.Cmd == (int)CMD.Login);
        rig.Server.DropGameLinks();
        rig.Pump(() => GameWebSocketBehav.Instance.ReconnectPending, "the client to notice the break");
        int attempts = rig.Count("WebSocketRequest1 ");
        // Needs StepUntil: the zero-length frames of Pump would not move the clock towards a timed
        // retry.
        rig.StepUntil(() => rig.Count("WebSocketRequest1 ") > attempts, "the reconnection attempt", maxSeconds: 3);
        rig.Pump(() => rig.Server.ReceivedFrames.Count(f => f.Cmd == (int)CMD.Login) > logins, "the new LOGIN");
        int answers = rig.Count("接收协议ID: 2002");
        rig.Pump(() => rig.Count("接收协议ID: 2002") > answers, "the new LOGIN_SUCCESS");
        // Gives a leftover listener sixty frames in which to send a second request before the
        // counts are checked.
        rig.Game.Host.Steps(60);
        Assert.Equal(1, rig.Server.ReceivedFrames.Count(f => f.Cmd == (int)CMD.ModuleData));
        Assert.Equal(1, rig.Server.ReceivedFrames.Count(f => f.Cmd == (int)CMD.PlayerLogToken));

        // Online, coming back to the app asks the server for the time.
        Global.s_CurrentTimesamp = 5;
        rig.Game.Host.SetFocus(false);
        // A frame runs between losing and regaining focus, so the two changes do not fall into the
        // same frame.
        rig.Game.Host.Step();
        rig.Game.Host.SetFocus(true);
        rig.Pump(() => rig.Lines.Any(l => l.StartsWith("收到服务器时间  ", StringComparison.Ordinal)), "the server time answer");
        Assert.InRange(Global.s_CurrentTimesamp, Global.DeviceUnixSeconds() - 5, Global.DeviceUnixSeconds() + 1);
    }

    /// <summary>
    /// Where the two differ, the server wins both ways: server true with stored false gives true,
    /// and server false with stored true gives false.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public async Task The_server_answer_at_login_sets_the_ad_free_state_before_the_adverts_start(bool serverAdFree, bool stored)
    {
        await using var rig = await BootRig.StartAsync(withServer: true);
        UserModel.Instance.UpdateAgreePrivacy();
        if (serverAdFree)
        {
            rig.Boot();
            rig.StepUntil(() => rig.ActiveScene == MainCtrl.SceneName, "the first start's main scene");
            UserModel.Instance.RemoveAD(true);
            // Restarting before the server has noted the state could lose it, and the second login
            // would then answer with the old one.
            rig.StepUntil(() => rig.ServerLines.Any(l => l.Contains("is now ad-free")), "the server to take the ad-free state");
        }
        // Overwrites the local preference after the server has its state, which is what lets the
        // two disagree.
        UserModel.Instance.InitDataByServer(stored);
        rig.Restart();

        rig.Boot();
        rig.Pump(() => rig.ProgressValues.Contains(1f), "the module data");
        rig.StepUntil(() => rig.ActiveScene == MainCtrl.SceneName, "the main scene");

        // Shows that the module data really arrived; an offline start would use the stored value
        // and could pass the false/false case by chance.
        Assert.Contains(0.9f, rig.ProgressValues);
        Assert.Equal(serverAdFree, UserModel.Instance.RemoveAds);
        Assert.Equal(serverAdFree, SDKMgr.Facade.m_AdMgr!.m_RemoveAds);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_server_that_falls_silent_after_the_HTTP_login_sends_the_game_offline_after_ten_seconds(bool afterLoginAnswer)
    {
        await using var rig = await BootRig.StartAsync(withServer: true);
        UserModel.Instance.UpdateAgreePrivacy();
        var server = rig.Server!;
        // The callback runs before the boot acts on the value, so the server is already silent
        // when the module request leaves. The |= keeps it silent when later progress values
        // arrive.
        if (afterLoginAnswer)
            rig.OnProgress = p => server.Switches.SilentGameLinks |= p == 0.7f;
        else
            server.Switches.SilentGameLinks = true;

        rig.Boot();
        float waitingFrom = afterLoginAnswer ? 0.7f : 0.5f;
        rig.Pump(() => rig.ProgressValues.Contains(waitingFrom), "the wait for the server");
        rig.Pump(() => server.ReceivedFrames.Any(f => f.Cmd == (afterLoginAnswer ? (int)CMD.ModuleData : (int)CMD.Login)), "the unanswered request");
        // Takes the game time at which the waiting stage was sent. Pump adds no time, so real
        // network delay does not count towards the ten seconds. Single also fails the test if a
        // stage was sent twice.
        double from = rig.Progress.Single(p => p.Value == waitingFrom).At;

        rig.StepUntil(() => rig.ProgressValues.Contains(1f), "offline play", dt: Frame, maxSeconds: 12);

        double waited = rig.Progress.Single(p => p.Value == 1f).At - from;
        // The tolerance of 0.1 s each way is six frames of 1/60 s.
        Assert.InRange(waited, 9.9, 10.1);
        Assert.Equal(afterLoginAnswer ? [0.2f, 0.5f, 0.7f, 1f] : [0.2f, 0.5f, 1f], rig.ProgressValues);
        Assert.True(Global.s_Offline);
        Assert.Contains(rig.Lines, l => l.StartsWith("no ", StringComparison.Ordinal) && l.EndsWith("playing offline", StringComparison.Ordinal));
        rig.StepUntil(() => rig.ActiveScene == MainCtrl.SceneName, "the main scene", maxSeconds: 2);
    }
}
