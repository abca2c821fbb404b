/*
 * Runs 100 simulated legs per level through PersonTrial and fails when the reached share is below
 * 0.9. The times and the grouped reasons for lost legs are written before the assertion, so a
 * failing run still shows them.
 */
using Xunit.Abstractions;

namespace CheckpointRush.Game.Tests.Race.Person;

/// <summary>Whether a person at the keyboard can drive the numbered levels: nine legs in ten reached within the clock.</summary>
public sealed class PersonLikeDriverTests
{
    private readonly ITestOutputHelper _out;

    public PersonLikeDriverTests(ITestOutputHelper output) => _out = output;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void A_person_like_driver_reaches_nine_legs_in_ten(int level)
    {
        var trial = PersonTrial.Run(level, legs: 100, firstSeed: 1000 * level);

        var times = trial.Reached.Order().ToList();
        // Takes the upper middle for an even count: with 90 sorted times, index 45 is the 46th. No
        // reached leg gives 0 instead of an index error.
        float median = times.Count > 0 ? times[times.Count / 2] : 0f;
        _out.WriteLine($"level {level}: {trial.Reached.Count}/{trial.Legs} legs reached ({trial.Share:P0}), median {median:0.0} s, slowest {(times.Count > 0 ? times[^1] : 0f):0.0} s");
        foreach (var lost in trial.Lost.GroupBy(l => l).OrderByDescending(g => g.Count()))
            _out.WriteLine($"  lost {lost.Count()}x {lost.Key}");
        Assert.True(trial.Share >= 0.9f, $"level {level}: {trial.Reached.Count} of {trial.Legs} legs reached");
    }
}
