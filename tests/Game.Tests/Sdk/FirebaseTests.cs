/*
 * Tests FireBaseMgr against LocalFirebase, covering its event queue, the push token and incoming
 * messages. The nested Analytics class installs fresh local services, starts the SDK and records
 * events and tokens as they come out. The local service works on other threads and its results
 * reach the manager in a frame, so Step first waits for the workers and then runs one frame.
 * Events logged before the service is ready wait in a queue, while later ones go straight out.
 */
using CheckpointRush.Engine.Prefs;
using CheckpointRush.Engine.Timing;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Sdk;
using CheckpointRush.Game.Sdk.Ads.Local;
using CheckpointRush.Game.Sdk.Firebase;
using CheckpointRush.Game.Tests.TestSupport;

namespace CheckpointRush.Game.Tests.Sdk;

/// <summary>Analytics and push on the desktop stand-in.</summary>
public sealed class FirebaseTests
{
    private sealed class Analytics : IDisposable
    {
        public Analytics(DependencyStatus status = DependencyStatus.Available)
        {
            Game = new GameTestHost();
            Start(status);
        }

        public GameTestHost Game { get; }
        public LocalFirebase Firebase { get; private set; } = null!;
        public FireBaseMgr Manager => SDKMgr.Facade.m_FireBaseMgr!;
        public List<(string Name, double At)> Logged { get; } = new();
        public List<string> Tokens { get; } = new();

        /// <summary>Starts the SDK (ad-free, so no advert gets in the way) on fresh stand-ins.</summary>
        public void Start(DependencyStatus status)
        {
            // A zero check delay lets the dependency check finish without a timed wait, so the
            // first stepped frame can already see the result.
            Firebase = new LocalFirebase { Status = status, CheckDelay = 0 };
            // Both services must be in place before InitSDK, which starts the managers that use
            // them.
            SdkServices.Firebase = Firebase;
            SdkServices.Ads = new LocalAdService(LocalAdOptions.Immediate());
            // The subscription belongs to this LocalFirebase instance, so each new start has to
            // make it again. The time noted is game time, which moves only with stepped frames.
            Firebase.Analytics.EventLogged += name => Logged.Add((name, Time.UnscaledTime));
            SDKEventDispatcher.Instance.AddEventListener("UpdateFirebaseToken", token => Tokens.Add((string)token!));
            SDKMgr.InitSDK(true);
        }

        /// <summary>One frame after the stand-in's workers are done.</summary>
        public void Step()
        {
            // Without this wait the frame could run before a worker has finished, and the tests
            // would depend on thread timing.
            Assert.True(Firebase.WaitIdle(AdHarness.Patience));
            Game.Host.Step();
        }

        public void RunFor(double seconds)
        {
            // The tiny allowance keeps rounding in the summed frame times from adding one more
            // frame when the clock is a hair short of the end.
            var end = Game.Host.Clock.Now + seconds - 1e-9;
            while (Game.Host.Clock.Now < end)
                Step();
        }

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void Events_logged_before_the_service_is_ready_go_out_half_a_second_apart_in_order()
    {
        using var app = new Analytics();
        app.Manager.Event("level_start");
        app.Manager.Event("checkpoint");
        app.Manager.Event("level_end");
        // No frame has run yet, so the service is not ready and the three events can only be
        // queued.
        Assert.Empty(app.Logged);

        app.RunFor(2);

        Assert.Equal(["level_start", "checkpoint", "level_end"], app.Logged.Select(e => e.Name));
        // The tolerance of 0.02 s leaves room for an event going out on the nearest frame and not
        // exactly at the half second.
        Assert.Equal(0.5, app.Logged[1].At - app.Logged[0].At, 0.02);
        Assert.Equal(0.5, app.Logged[2].At - app.Logged[1].At, 0.02);

        // The file has to be flushed before it is read, or the last lines might not be on disk
        // yet.
        Assert.True(app.Firebase.Analytics.Flush(AdHarness.Patience));
        var lines = File.ReadAllLines(app.Firebase.Analytics.FilePath);
        Assert.Equal(3, lines.Length);
        Assert.Contains("\"name\":\"level_start\"", lines[0]);
        Assert.Contains("\"name\":\"level_end\"", lines[2]);
        Assert.StartsWith(app.Game.WritablePath, app.Firebase.Analytics.FilePath);
    }

    [Fact]
    public void Once_ready_an_event_goes_out_at_once_with_collection_on_and_a_thirty_minute_visit()
    {
        using var app = new Analytics();
        app.Step();
        Assert.True(app.Manager.m_FirebaseInitialized);
        app.Manager.Event("now");
        // Nothing is stepped between Event and this check, so the event did not pass through the
        // timed queue.
        Assert.Equal(["now"], app.Logged.Select(e => e.Name));
        Assert.True(app.Firebase.Analytics.CollectionEnabled);
        Assert.Equal(TimeSpan.FromMinutes(30), app.Firebase.Analytics.SessionTimeout);
    }

    [Fact]
    public void When_the_service_is_unavailable_it_says_why_and_events_stay_queued()
    {
        using var app = new Analytics(DependencyStatus.Missing);
        using var log = new LogCapture();
        app.Manager.Event("kept");
        // One second is twice the gap between queued events, so a queue that was being emptied
        // would have shown it by now.
        app.RunFor(1);
        Assert.False(app.Manager.m_FirebaseInitialized);
        Assert.Contains("<color=green>vqGameSdk__Could not resolve all Firebase dependencies: Missing</color>", log.Lines);
        Assert.Empty(app.Logged);
        Assert.Equal(["kept"], app.Manager.m_EventQueue);
        Assert.Equal("", SDKMgr.FirebaseToken);
    }

    [Fact]
    public void The_push_token_is_made_once_kept_across_runs_and_passed_to_the_server_link()
    {
        using var app = new Analytics();
        app.RunFor(0.2);
        var token = Assert.Single(app.Tokens);
        Assert.Equal(token, SDKMgr.FirebaseToken);
        // The token is kept in the player prefs under this key, which is how the next run finds it
        // again.
        Assert.Equal(token, PlayerPrefs.GetString(LocalMessaging.TokenKey));

        app.Game.Restart();
        app.Tokens.Clear();
        // The new start uses a new LocalFirebase, so an equal token must come from the stored
        // prefs. Just one token is expected, so the listener of the earlier run must be gone after
        // Restart.
        app.Start(DependencyStatus.Available);
        app.RunFor(0.2);
        Assert.Equal([token], app.Tokens);
    }

    [Fact]
    public void A_renewed_token_is_passed_on_and_the_log_shows_only_its_ends()
    {
        using var app = new Analytics();
        app.RunFor(0.2);
        using var log = new LogCapture();
        var renewed = app.Firebase.Messaging.RenewToken();
        app.RunFor(0.2);

        // The token of the first start is still in the list, so the renewed one is looked for at
        // its end.
        Assert.Equal(renewed, app.Tokens[^1]);
        Assert.Equal(renewed, SDKMgr.FirebaseToken);
        Assert.Equal(renewed, PlayerPrefs.GetString(LocalMessaging.TokenKey));
        Assert.Contains(log.Lines, l => l.Contains("Received Registration Token: " + renewed[..6], StringComparison.Ordinal));
        // The first six characters may appear in the log, but no line may hold the whole token.
        Assert.DoesNotContain(log.Lines, l => l.Contains(renewed, StringComparison.Ordinal));
        Assert.Contains("<color=green>vqGameSdk__update token to  server</color>", log.Lines);
    }

    [Fact]
    public void A_push_message_is_logged_with_its_sender()
    {
        using var app = new Analytics();
        app.Step();
        using var log = new LogCapture();
        // Delivery alone is not enough: the message is logged once the next frame has passed it
        // on.
        app.Firebase.Messaging.Deliver(new RemoteMessage("race-news", "A new track is out"));
        app.Step();
        Assert.Contains("<color=green>vqGameSdk__Received a new message from: race-news</color>", log.Lines);
    }
}
