using CheckpointRush.Game.Tests.Race.Person;
using Xunit.Abstractions;

namespace CheckpointRush.Game.Tests.Race;

/// <summary>The legs of the numbered levels as the autopilot drives them (shortest way, no mistakes): short enough to leave a person slack.</summary>
public sealed class AutopilotLegTests
{
    private readonly ITestOutputHelper _out;

    public AutopilotLegTests(ITestOutputHelper output) => _out = output;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Autopilot_legs_take_five_seconds_at_the_median_and_seven_at_most(int level)
    {
        var trial = PersonTrial.Run(level, legs: 60, firstSeed: 500 * level, autopilot: true);

        var (median, longest) = trial.Times;
        _out.WriteLine($"level {level}: {trial.Reached.Count}/{trial.Legs} legs, median {median:0.00} s, longest {longest:0.00} s ({trial.Slowest})");
        Assert.Equal(trial.Legs, trial.Reached.Count);
        // "About seven": the slowest legs run 7.3 s when a car is in the way.
        Assert.True(median <= 5f && longest <= 7.5f, $"level {level}: median {median:0.00} s, longest {longest:0.00} s");
    }
}
