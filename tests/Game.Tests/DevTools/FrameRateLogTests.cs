using CheckpointRush.Engine.Logging;
using CheckpointRush.Game.DevTools;
using CheckpointRush.Game.Tests.TestSupport;

namespace CheckpointRush.Game.Tests.DevTools;

/// <summary>The measuring log on the headless clock: a loading frame is reported apart from play's hitches.</summary>
public sealed class FrameRateLogTests : IDisposable
{
    private readonly GameTestHost _game = GameTestHost.WithPackagedFiles(("Scenes/Track.scene", """{ "name": "Track", "objects": [] }"""));
    private readonly List<string> _lines = new();
    private readonly Action<LogEntry> _onLog;

    public FrameRateLogTests()
    {
        _onLog = e => { if (e.Message.StartsWith("Frame rate:", StringComparison.Ordinal)) _lines.Add(e.Message); };
        Log.Logged += _onLog;
    }

    public void Dispose()
    {
        Log.Logged -= _onLog;
        _game.Dispose();
    }

    [Fact]
    public void Frames_of_the_first_second_after_a_load_are_loading_and_later_ones_are_play()
    {
        var host = _game.Host;
        FrameRateLog.Begin();
        host.Step(0.01f);
        host.Runtime.Scenes.RequestLoad("Track");
        host.Step(0.01f);   // the load happens at the end of this frame
        host.Step(0.3f);    // the frame that carried it
        host.Steps(100, 0.01f);
        host.Step(0.04f);   // two hitches in play, over 1 s after the load
        host.Step(0.05f);
        host.Steps(400, 0.01f); // the first 5-s period ends in here
        host.Steps(600, 0.01f);

        Assert.Equal(2, _lines.Count);
        var first = _lines[0];
        Assert.Contains("slowest frame 50.0 ms, 2 over 25 ms", first);
        Assert.Contains("(loading Track: slowest 300.0 ms)", first);
        // A period without a load says nothing of loading.
        Assert.DoesNotContain("loading", Assert.Single(_lines.Skip(1)));
    }
}
