using CheckpointRush.Engine.Audio;
using CheckpointRush.Engine.Audio.Raylib;

namespace CheckpointRush.Engine.Tests.Audio;

/// <summary>
/// The engine's clock wraps a tagged MP3 at its heard length, and the device's stream fill
/// wraps the decoded samples on the same frame.
/// </summary>
public sealed class GaplessLoopTests : IDisposable
{
    private const float F = AudioTestRig.Frame;
    private readonly AudioTestRig _rig = new();

    public void Dispose() => _rig.Dispose();

    // The engine loop is 70,560 frames at 44.1 kHz: 1.6 s (1.672 s with the delay and padding left in).
    [Theory]
    [InlineData(1f, 118, 0.24375)]
    [InlineData(0.25f, 448, 0.15)]
    [InlineData(3f, 40, 0.275)]
    public void A_tagged_loop_wraps_at_its_heard_length(float pitch, int frames, double expected)
    {
        var source = _rig.Source(LoadEngineLoop(), loop: true);
        source.Pitch = pitch;
        source.Play();

        _rig.RunFor(frames * F);

        Assert.True(source.IsPlaying);
        Assert.Equal(expected, source.Time, 4);
    }

    [Fact]
    public void A_tagged_clip_that_does_not_loop_ends_at_its_heard_length()
    {
        var source = _rig.Source(LoadEngineLoop());
        source.Play();

        _rig.RunFor(102 * F); // 1.59375 s
        Assert.True(source.IsPlaying);
        _rig.Step();          // 1.609375 s
        Assert.False(source.IsPlaying);
        Assert.Equal(0, _rig.Audio.VoiceCount);
    }

    // Stereo frames 0..4, each "n, 100 + n"; '-' is a silent frame.
    [Theory]
    [InlineData(0, 3, true, "0 1 2", 3)]
    [InlineData(3, 4, true, "3 4 0 1", 2)]       // wraps on the last frame
    [InlineData(3, 4, false, "3 4 - -", 5)]      // goes quiet after it
    [InlineData(0, 12, true, "0 1 2 3 4 0 1 2 3 4 0 1", 2)] // a fill longer than the loop wraps twice
    [InlineData(5, 2, true, "0 1", 2)]           // at the end, looping: from the start
    [InlineData(5, 2, false, "- -", 5)]
    [InlineData(9, 2, true, "0 1", 2)]           // past the end (a stale cursor) counts as the end
    public void A_stream_fill_wraps_on_the_exact_frame(int cursor, int frames, bool loop, string expected, int next)
    {
        short[] samples = [0, 100, 1, 101, 2, 102, 3, 103, 4, 104];
        var output = new short[frames * 2];
        output.AsSpan().Fill(-1);

        int after = PcmStreamPool.Copy(samples, 2, cursor, loop, output);

        var heard = Enumerable.Range(0, frames).Select(i => (output[2 * i], output[2 * i + 1]) switch
        {
            (0, 0) => "-",
            var (l, r) when r == l + 100 => l.ToString(),
            var (l, r) => $"({l} {r})", // channels out of step
        });
        Assert.Equal(expected, string.Join(' ', heard));
        Assert.Equal(next, after);
    }

    private AudioClip LoadEngineLoop()
    {
        _rig.WriteFile("Audio/playerengine.mp3", ContentAudio.Bytes("playerengine.mp3"));
        var r = _rig.Assets.Load<AudioClip>("Audio/playerengine.mp3");
        return r.Asset ?? throw new InvalidOperationException(r.Error);
    }
}
