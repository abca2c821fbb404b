/*
 * Plays races against a log server and checks the level reports that arrive there. Rig builds a
 * race whose reports go to the shared server and notes how many it already holds; LevelEvents then
 * waits for the expected number of new ones, formats them and moves that mark forward. Because of
 * the mark, calls must follow the order of the race, and reports a test does not care about still
 * have to be consumed.
 */
using CheckpointRush.DevServer;
using CheckpointRush.Engine.Prefs;
using CheckpointRush.Game.Race;

namespace CheckpointRush.Game.Tests.Race.Battle;

/// <summary>The level events a race reports to the log server.</summary>
public sealed class BattleLevelEventTests(LogServerFixture log) : IClassFixture<LogServerFixture>
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    /// <summary>
    /// Number of server reports already accounted for. The server outlives a single test, so Rig
    /// starts from its current count rather than from 0.
    /// </summary>
    private int _seen;

    private BattleRig Rig(params int[] targets)
    {
        var rig = new BattleRig(BattleOutcomeTests.WithLevels(targets));
        rig.LogServer = log.Server.BaseUrl + "log";
        _seen = log.Server.ReportQueries().Count;
        return rig;
    }

    /// <summary>The level-point reports that reached the server since the last call, as "type:count", in sorted order (requests race each other).</summary>
    private List<string> LevelEvents(BattleRig rig, int expected)
    {
        var deadline = DateTime.UtcNow + Patience;
        // Reports arrive asynchronously, so the host is stepped until enough are in or 15 s have
        // passed. The exact count is asserted afterwards, which also catches surplus reports that
        // have arrived by then.
        while (log.Server.ReportQueries().Count - _seen < expected)
        {
            Assert.True(DateTime.UtcNow < deadline, $"waited in vain for {expected} reports");
            rig.Host.Step(0);
            Thread.Sleep(2);
        }
        var all = log.Server.ReportQueries();
        var fresh = all.Skip(_seen).ToList();
        _seen = all.Count;
        Assert.Equal(expected, fresh.Count);
        return fresh.Select(q =>
        {
            // A query with id=1, type=4 and count=12 becomes "1/4:12". Each part must hold an
            // equals sign, or reading p[1] throws.
            var fields = q.TrimStart('?').Split('&').Select(p => p.Split('=')).ToDictionary(p => p[0], p => p[1]);
            Assert.Equal("addLevels", fields["cmd"]);
            return $"{fields["id"]}/{fields["type"]}:{fields["count"]}";
        }).Order().ToList();
    }

    [Fact]
    public void The_first_race_of_an_install_alone_reports_type_1_each_race_reports_start_checkpoints_and_end()
    {
        using var rig = Rig(2, 2);
        rig.Load(5, level: 1);
        Assert.Equal(["1/1:1", "1/2:1"], LevelEvents(rig, 2));
        // The stored flag outlives the race and the app restart, which is why type 1 is absent
        // from the later starts in this test.
        Assert.Equal(1, PlayerPrefs.GetInt(BattleManager.SendLevelPointKey));

        rig.ScoreNextCheckpoint();
        Assert.Equal(["1/3:1"], LevelEvents(rig, 1));
        rig.WaitForRunning();
        // Set once the race runs again, just before the second and last checkpoint ends it: 12.5 s
        // is reported as 12.
        rig.Race.m_LevelTime = 12.5f;
        rig.DriveIntoTarget();
        Assert.Equal(["1/3:1", "1/4:12"], LevelEvents(rig, 2));

        // The next race, and a race after a restart of the app, are not the first any more.
        rig.LoadNext(BattleTrack.SceneName(5));
        Assert.Equal(["2/2:1"], LevelEvents(rig, 1));
        rig.Restart();
        rig.Load(5, level: 1);
        Assert.Equal(["1/2:1"], LevelEvents(rig, 1));
    }

    /// <summary>
    /// Ties go to the even neighbour, so 12.5 gives 12 but 13.5 gives 14, and 0.5 gives 0; values
    /// off the tie, such as 12.51, round to the nearest second.
    /// </summary>
    [Theory]
    [InlineData(12.5f, 12)]
    [InlineData(13.5f, 14)]
    [InlineData(12.49f, 12)]
    [InlineData(12.51f, 13)]
    [InlineData(0.5f, 0)]
    public void The_end_of_race_report_counts_the_race_seconds_rounded_halves_to_even(float seconds, int count)
    {
        using var rig = Rig(1);
        rig.Load(5, level: 1);
        rig.WaitForRunning();
        // Consumes the two start reports, so that the last call sees only the checkpoint and the
        // end.
        LevelEvents(rig, 2);

        rig.Race.m_LevelTime = seconds;
        rig.DriveIntoTarget();

        Assert.Equal(["1/3:1", $"1/4:{count}"], LevelEvents(rig, 2));
    }

    [Fact]
    public void A_lost_endless_race_reports_under_the_endless_level_with_the_time_it_ran()
    {
        using var rig = Rig(1);
        rig.Load(5, endless: true);
        // Takes the two start reports out of the way; the loss must then add exactly one, filed
        // under id 10001.
        LevelEvents(rig, 2);
        rig.WaitForRunning();
        rig.Race.m_LevelTime = 41.5f;

        rig.RunOutOfTime();

        // The clock ran 10 s more (less one frame) before it ran out.
        Assert.Equal(["10001/4:52"], LevelEvents(rig, 1));
    }
}
