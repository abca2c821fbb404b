/*
 * Tests how SDKMgr reads appconfig.json when its facade is first used, and which settings, events
 * and warnings come of it. Most tests go through Started, which lays out the packaged files,
 * attaches its listeners and log capture, and only then touches SDKMgr.Facade. Three cases differ:
 * without a file, or with a malformed one, the defaults stay and no event is raised; a key of the
 * wrong kind keeps its own default; a key left out of a valid file reads as false or zero.
 */
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Sdk;
using CheckpointRush.Game.Sdk.Ads.Local;
using CheckpointRush.Game.Tests.TestSupport;

namespace CheckpointRush.Game.Tests.Sdk;

/// <summary>What appconfig.json does when the facade starts.</summary>
public sealed class AppConfigTests
{
    /// <summary>Starts the facade on a packaged folder holding <paramref name="appConfig"/> (none when null) and records its events.</summary>
    private sealed class Started : IDisposable
    {
        public Started(string? appConfig, params (string Path, string Text)[] more)
        {
            // A null config still packages the extra files but leaves appconfig.json out, which
            // differs from an empty file: the empty one gives a warning, the absent one does not.
            Game = appConfig is null ? GameTestHost.WithPackagedFiles(more) : GameTestHost.WithPackagedFiles([(AppConfig.FileName, appConfig), .. more]);
            // The listeners and the capture must be in place before the facade is touched, since
            // it raises its events and writes its warnings while starting. Attached later, they
            // would record nothing.
            SDKEventDispatcher.Instance.AddEventListener(SDKEventDispatcher.GMEnable, p => Events.Add("GMEnable"));
            // The payload is joined as text, so a bool true is recorded as "LOG_Enable True" with
            // a capital letter.
            SDKEventDispatcher.Instance.AddEventListener(SDKEventDispatcher.LOG_Enable, p => Events.Add("LOG_Enable " + p));
            Log = new LogCapture();
            // Reading this property is what creates the facade and makes it load the file.
            Facade = SDKMgr.Facade;
        }

        public GameTestHost Game { get; }
        public LogCapture Log { get; }
        public SDKMgr Facade { get; }
        public List<string> Events { get; } = new();

        public void Dispose()
        {
            // The capture detaches from the static Log event before the game goes, so lines
            // written during the game's shutdown are not recorded.
            Log.Dispose();
            Game.Dispose();
        }
    }

    [Fact]
    public void ShowGM_with_logging_off_opens_the_GM_panel_switches_the_log_off_and_does_not_raise_LOG_Enable()
    {
        using var app = new Started("""{ "ShowGM": true, "LogEnable": false, "AdLoadCD": 60, "AdFirstLoadCD": 10 }""");
        Assert.Equal(["GMEnable"], app.Events);
        // The engine log and the SDK's own tag have separate switches, and the one key has to turn
        // both off.
        Assert.False(Log.Enabled);
        Assert.False(LogTag.logEnabled);
    }

    [Fact]
    public void Logging_on_raises_LOG_Enable_with_true_and_no_GM_panel()
    {
        using var app = new Started("""{ "ShowGM": false, "LogEnable": true }""");
        Assert.Equal(["LOG_Enable True"], app.Events);
        Assert.True(Log.Enabled);
        Assert.Contains("LogEnable: True", app.Log.Lines);
    }

    [Fact]
    public void The_shipped_file_selects_test_adverts_the_test_server_and_the_standard_cool_downs()
    {
        using var game = new GameTestHost();
        var facade = SDKMgr.Facade;
        Assert.True(SDKConfig.IsTest);
        Assert.False(SDKConfig.TestDevice);
        Assert.True(SDKMgr.IsTestServer);
        Assert.Equal((10, 60), (facade.m_AdFirstLoadCD, facade.m_AdLoadCD));
        var local = Assert.IsType<LocalAdService>(SdkServices.Ads);
        // The last argument is a number of decimal places, so the rate is compared after rounding
        // to six places.
        Assert.Equal(0.9, local.Options.FillRate, 6);
        Assert.Equal(new LoadDelayRange(0.5, 1.5), local.Options.LoadDelay);
    }

    [Fact]
    public void Keys_missing_from_the_file_read_as_false_or_zero()
    {
        using var app = new Started("""{ "LogEnable": true }""");
        Assert.False(SDKConfig.IsTest);
        Assert.False(SDKMgr.IsTestServer);
        // A valid file that lacks the cool-downs gives zeros, not the 10 and 60 used when there is
        // no file. Leaving a key out is therefore not a way to ask for its default.
        Assert.Equal((0, 0), (app.Facade.m_AdFirstLoadCD, app.Facade.m_AdLoadCD));
        Assert.Empty(app.Log.Warnings);
    }

    /// <summary>
    /// The rows cover JSON that is cut short, an empty file, and valid JSON whose root is a list or
    /// a string. The last two parse, so they are caught by a check on the root's kind and get a
    /// message of their own.
    /// </summary>
    [Theory]
    [InlineData("{ \"LogEnable\": false, ", "not valid JSON")]
    [InlineData("", "not valid JSON")]
    [InlineData("[1, 2]", "a list instead of an object")]
    [InlineData("\"LogEnable\"", "the text \"LogEnable\" instead of an object")]
    public void A_malformed_file_is_named_in_a_warning_and_every_default_stays(string text, string problem)
    {
        using var app = new Started(text);
        var warning = Assert.Single(app.Log.Warnings);
        Assert.Contains("appconfig.json", warning);
        Assert.Contains(problem, warning);
        Assert.Contains("keeping the defaults", warning);
        Assert.True(SDKConfig.IsTest);
        Assert.True(SDKMgr.IsTestServer);
        Assert.Equal((10, 60), (app.Facade.m_AdFirstLoadCD, app.Facade.m_AdLoadCD));
        Assert.True(Log.Enabled);
        // A rejected file raises no events even though logging stays on by default, because the
        // events belong to applying a config.
        Assert.Empty(app.Events);
    }

    [Fact]
    public void A_key_of_the_wrong_kind_is_named_and_keeps_its_default_while_the_rest_apply()
    {
        // Three keys are unusable: a text for a bool, a text for a number and a negative number.
        // ShowGM and IsTestServer are good and must still apply.
        using var app = new Started("""{ "ShowGM": true, "LogEnable": "yes", "AdLoadCD": "abc", "AdFirstLoadCD": -5, "IsTestServer": false }""");
        var warnings = app.Log.Warnings.ToList();
        Assert.Equal(3, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("\"LogEnable\" should be true or false, not the text \"yes\"; keeping true", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("\"AdLoadCD\" should be a whole number of seconds", StringComparison.Ordinal) && w.EndsWith("keeping 60", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("\"AdFirstLoadCD\"", StringComparison.Ordinal) && w.EndsWith("keeping 10", StringComparison.Ordinal));
        Assert.Equal((10, 60), (app.Facade.m_AdFirstLoadCD, app.Facade.m_AdLoadCD));
        Assert.False(SDKMgr.IsTestServer);
        // LogEnable fell back to true, and the kept default raises its event just as a value from
        // the file would.
        Assert.Equal(["GMEnable", "LOG_Enable True"], app.Events);
    }

    [Fact]
    public void Without_the_file_every_default_stays_and_nothing_is_raised()
    {
        using var app = new Started(null);
        Assert.Empty(app.Log.Warnings);
        Assert.True(SDKConfig.IsTest);
        Assert.True(SDKMgr.IsTestServer);
        Assert.Equal((10, 60), (app.Facade.m_AdFirstLoadCD, app.Facade.m_AdLoadCD));
        Assert.Empty(app.Events);
        Assert.Null(SDKMgr.LoadedConfig);
    }

    /// <summary>
    /// A pair of delays may come in either order, so [0.2, 0] becomes the range 0 to 0.2, and a
    /// single number serves as both ends. In the last row the rate 1.5 is above 1 and the list has
    /// one entry, so both keys keep their defaults, 0.9 and 0.5 to 1.5, with one warning each.
    /// </summary>
    [Theory]
    [InlineData("\"LocalAdFillRate\": 0.25, \"LocalAdLoadDelay\": [0.2, 0]", 0.25, 0, 0.2, false)]
    [InlineData("\"LocalAdFillRate\": 1, \"LocalAdLoadDelay\": 0.3", 1, 0.3, 0.3, false)]
    [InlineData("\"LocalAdFillRate\": 1.5, \"LocalAdLoadDelay\": [1]", 0.9, 0.5, 1.5, true)]
    public void The_local_ad_keys_tune_the_local_service(string keys, double fill, double min, double max, bool warned)
    {
        using var app = new Started("{ \"LogEnable\": true, " + keys + " }");
        var local = Assert.IsType<LocalAdService>(SdkServices.Ads);
        Assert.Equal(fill, local.Options.FillRate, 6);
        Assert.Equal(new LoadDelayRange(min, max), local.Options.LoadDelay);
        Assert.Equal(warned ? 2 : 0, app.Log.Warnings.Count());
    }

    [Fact]
    public void A_second_facade_removes_itself_and_the_file_is_read_once()
    {
        using var app = new Started("""{ "ShowGM": true, "LogEnable": true }""");
        var second = new GameObject("Another").AddComponent<SDKMgr>();
        // The extra facade is gone only after a frame has run, so the step must come before the
        // check.
        app.Game.Host.Step();
        Assert.True(second.IsDestroyed);
        Assert.Same(app.Facade, SDKMgr.Facade);
        // One pair of events means that the second facade did not apply the config again.
        Assert.Equal(["GMEnable", "LOG_Enable True"], app.Events);
        Assert.Equal("SDKMgr", app.Facade.GameObject.Name);
    }

    [Fact]
    public void With_logging_off_the_on_screen_log_viewer_is_removed_when_the_facade_starts()
    {
        using var game = GameTestHost.WithPackagedFiles((AppConfig.FileName, """{ "LogEnable": false }"""));
        // The viewer has to exist before the facade starts, since the start is when it is looked
        // for and removed.
        var viewer = new GameObject(SDKMgr.LogViewerName);
        _ = SDKMgr.Facade;
        game.Host.Step();
        Assert.True(viewer.IsDestroyed);
    }
}
