/*
 * Runs Global inside a headless GameTestHost, whose RunFor and Step move game time forward so
 * ticks, focus changes and object removal happen on demand. Input reaches Global as it does in the
 * game: login answers through SocketDispatcher, banner and switch events through
 * SDKEventDispatcher. Global must therefore exist, through Ensure or the boot scene, before
 * anything is dispatched. Results are read from its static fields, from the models, and from the
 * log lines collected in _lines.
 */
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Platform;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.DevTools;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Net;
using CheckpointRush.Game.Sdk;
using CheckpointRush.Game.Tests.TestSupport;
using Com.Proto;
using Google.Protobuf;

namespace CheckpointRush.Game.Tests.Frame;

/// <summary>The app service object on the headless clock: server time, the ticking clock and the day change, focus, and its three switches.</summary>
public sealed class GlobalTests : IDisposable
{
    private readonly GameTestHost _game = new();
    private readonly List<string> _lines = new();
    /// <summary>
    /// Kept in a field so that Dispose removes the very delegate that was added; Log.Logged is
    /// static and would otherwise go on feeding this test's list.
    /// </summary>
    private readonly Action<LogEntry> _onLog;

    public GlobalTests()
    {
        _onLog = e => _lines.Add(e.Message);
        Log.Logged += _onLog;
    }

    public void Dispose()
    {
        Log.Logged -= _onLog;
        _game.Dispose();
    }

    /// <summary>
    /// Turns a local wall-clock time into Unix seconds with the offset the zone has at that moment,
    /// so daylight saving is respected. The kind must be Unspecified: DateTimeOffset rejects an
    /// offset that contradicts a Utc or Local kind.
    /// </summary>
    private static long LocalUnix(int year, int month, int day, int hour, int minute, int second)
    {
        var local = new DateTime(year, month, day, hour, minute, second, DateTimeKind.Unspecified);
        return new DateTimeOffset(local, TimeZoneInfo.Local.GetUtcOffset(local)).ToUnixTimeSeconds();
    }

    /// <summary>
    /// Serializes the answer and sends it through the dispatcher, so the handler has to parse real
    /// bytes.
    /// </summary>
    private static void LoginAnswer(MPlayer player) =>
        SocketDispatcher.Instance.Dispatch("Message2002", new Msg_2002_ { LoginData = new MLoginData { Player = player } }.ToByteArray());

    [Theory]
    [InlineData(1_717_243_200_999L, 1_717_243_200L)]
    [InlineData(1_717_243_200_000L, 1_717_243_200L)]
    [InlineData(null, 0L)]
    public void The_login_answer_sets_the_clock_from_the_server_time_and_starts_it(long? serverTimeMs, long seconds)
    {
        Global.Ensure();
        var player = new MPlayer { OpenId = "a" };
        if (serverTimeMs is { } ms)
            player.ServerTime = ms;

        LoginAnswer(player);

        // With null the field is never set on the message and reads as its default, -1, which
        // gives 0 seconds and still starts the clock.
        Assert.Equal(serverTimeMs ?? -1, Global.s_ServerTimeMS);
        Assert.Equal(seconds, Global.s_CurrentTimesamp);
        Assert.Equal(Global.DayOf(seconds), Global.s_CurTimestampDay);
        Assert.True(Global.s_Start);
        Assert.Contains("登录收到服务器时间  " + seconds, _lines);
    }

    [Fact]
    public void A_new_local_day_is_noticed_within_six_ticks_and_starts_the_daily_state_once()
    {
        Global.Ensure();
        // Three seconds before local midnight. UpdateTime then fixes the day text to 2024-05-01,
        // so that there is an old day to compare with.
        Global.s_CurrentTimesamp = LocalUnix(2024, 5, 1, 23, 59, 57);
        Global.UpdateTime();
        Global.s_Start = true;
        // Yesterday's state: the free endless run used, one pass video watched.
        LevelModel.Instance.UpdateOpenEndlessLevel(false);
        PlayerModel.Instance.GetDayRemoveAdTime();
        Assert.Equal(1, PlayerModel.Instance.DayRemoveAdTime);

        // Two ticks bring the clock to 23:59:59, still the old day.
        _game.Host.RunFor(2.5);
        Assert.Equal("2024-05-01", Global.s_CurTimestampDay);
        // Now 6.5 seconds have run and the clock is at about 00:00:03. The day is compared only
        // every few ticks, so the change may be noticed a little after midnight but no later than
        // the sixth tick.
        _game.Host.RunFor(4);

        Assert.Equal("2024-05-02", Global.s_CurTimestampDay);
        Assert.True(LevelModel.Instance.OpenEndlessLevel);
        Assert.Equal(0, PlayerModel.Instance.DayRemoveAdTime);
        _game.Host.RunFor(20);
        // Twenty more seconds cover several further day checks; a single log line shows that the
        // daily state was not started again.
        Assert.Equal(1, _lines.Count(l => l == "不是同一天"));
        // 26.5 seconds after 23:59:57 is 00:00:23 in whole ticks; the tolerance allows for one
        // tick on either side.
        Assert.Equal(LocalUnix(2024, 5, 2, 0, 0, 23), Global.s_CurrentTimesamp, tolerance: 1);

        // Each day keeps its own keys: a start on the old day still finds its run used and its video counted.
        _game.Restart();
        // The day is set before either model is read after the restart, because what they report
        // depends on it.
        Global.s_CurTimestampDay = "2024-05-01";
        Assert.False(LevelModel.Instance.OpenEndlessLevel);
        Assert.Equal(1, PlayerModel.Instance.DayRemoveAdTime);
        _game.Restart();
        Global.s_CurTimestampDay = "2024-05-02";
        Assert.True(LevelModel.Instance.OpenEndlessLevel);
        Assert.Equal(0, PlayerModel.Instance.DayRemoveAdTime);
    }

    [Fact]
    public void The_clock_stands_until_it_has_a_value()
    {
        Global.Ensure();
        Global.s_CurrentTimesamp = 100;
        // s_Start is still false, so three seconds of game time leave the 100 alone.
        _game.Host.RunFor(3);
        Assert.Equal(100, Global.s_CurrentTimesamp);

        Global.OffLineGame();
        long start = Global.s_CurrentTimesamp;
        // The extra 0.05 seconds carries the run safely past the third tick without reaching a
        // fourth.
        _game.Host.RunFor(3.05);
        Assert.Equal(start + 3, Global.s_CurrentTimesamp);
    }

    [Fact]
    public void Offline_regaining_focus_takes_the_device_clock_and_keeps_the_day()
    {
        Global.Ensure();
        Global.OffLineGame();
        // A value far from the present makes the later jump to the device clock visible. The day
        // text was set by OffLineGame and is not derived from the 5.
        Global.s_CurrentTimesamp = 5;
        var day = Global.s_CurTimestampDay;

        _game.Host.SetFocus(false);
        _game.Host.Step();
        // Losing focus changes nothing; only regaining it reads the device clock.
        Assert.Equal(5, Global.s_CurrentTimesamp);
        _game.Host.SetFocus(true);
        _game.Host.Step();

        // The two seconds of slack cover real time passing between the focus step and this
        // reading.
        Assert.InRange(Global.s_CurrentTimesamp, Global.DeviceUnixSeconds() - 2, Global.DeviceUnixSeconds());
        Assert.Equal(day, Global.s_CurTimestampDay);
    }

    [Fact]
    public void A_second_one_removes_itself_and_the_first_keeps_its_listeners()
    {
        var first = Global.Ensure();
        _game.Host.Runtime.Scenes.LoadNow("Main");
        var second = new GameObject(Global.ObjectName).AddComponent<Global>();
        // The surplus object is gone only after a step, so the checks have to wait for it.
        _game.Host.Step();

        Assert.False(EngineObject.IsAlive(second.GameObject));
        Assert.Same(first, Global.Instance);
        // One listener means that the second component neither left its own behind nor took away
        // the first one's when it was removed.
        Assert.Equal(1, SocketDispatcher.Instance.ListenerCount("Message2002"));
        Assert.Equal(Global.TargetFrameRate, Application.TargetFrameRate);
    }

    [Fact]
    public void A_loaded_banner_shows_only_once_the_first_level_is_passed()
    {
        Global.Ensure();
        SDKMgr.InitSDK(false);
        SDKEventDispatcher.Instance.Dispatch(SDKEventDispatcher.BannerLoaded);
        // The event was handled, as the log shows, but the banner was held back because level 1 is
        // not passed yet.
        Assert.Contains("level  Pass: False", _lines);
        Assert.DoesNotContain(_lines, l => l.Contains("ShowBannerAd", StringComparison.Ordinal));

        LevelModel.Instance.PassLevel(LevelModel.Instance.GetLevelByID(1));
        SDKEventDispatcher.Instance.Dispatch(SDKEventDispatcher.BannerLoaded);
        Assert.Contains("level  Pass: True", _lines);
        Assert.Contains(_lines, l => l.Contains("ShowBannerAd", StringComparison.Ordinal));
    }

    [Fact]
    public void GMEnable_twice_makes_one_panel()
    {
        Global.Ensure();
        SDKEventDispatcher.Instance.Dispatch(SDKEventDispatcher.GMEnable);
        // Both events arrive before a step has run, so the second must already recognise the panel
        // made by the first.
        SDKEventDispatcher.Instance.Dispatch(SDKEventDispatcher.GMEnable);
        _game.Host.Step();

        // The panel is looked for among the persistent roots, so it also has to be an object that
        // outlasts scene loads.
        Assert.Single(_game.Host.Runtime.Scenes.Persistent.RootObjects, o => o.Name == "GM");
        Assert.NotNull(GameObject.FindObjectOfType<TestGM>());
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void LOG_Enable_false_removes_the_log_viewer(bool value, bool kept)
    {
        _game.Host.Runtime.Scenes.LoadNow(GameBootstrap.BootScene);
        // Held before the event, because a destroyed object's reference stays non-null and only
        // IsAlive tells that it is gone.
        var viewer = Global.Instance!.m_LogViewer;
        Assert.NotNull(viewer);

        SDKEventDispatcher.Instance.Dispatch(SDKEventDispatcher.LOG_Enable, value);
        _game.Host.Step();

        Assert.Equal(kept, EngineObject.IsAlive(viewer));
    }
}
