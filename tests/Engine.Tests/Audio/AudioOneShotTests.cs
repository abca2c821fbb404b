/*
 * Covers one-shots, the extra voices a source plays beside its main clip. The tests start them at
 * chosen moments, step the rig's clock by whole frames and read the system's voice count, which
 * includes main clips and paused voices.
 */
using CheckpointRush.Engine.Audio;

namespace CheckpointRush.Engine.Tests.Audio;

public sealed class AudioOneShotTests : IDisposable
{
    private readonly AudioTestRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The first crash runs from 0 to 0.5 s, the second from 0.25 to 0.75 and the click from 0.25
    /// to 0.375. The count therefore falls from 3 to 2, 1 and 0 at 0.375, 0.5 and 0.75 s.
    /// </summary>
    [Fact]
    public void One_shots_overlap_on_one_source_and_each_ends_at_its_length()
    {
        var crash = _rig.Clip("crash", 0.5);
        var click = _rig.Clip("click", 0.125);
        var source = _rig.Source();

        source.PlayOneShot(crash);
        _rig.RunFor(0.25);
        source.PlayOneShot(crash);
        source.PlayOneShot(click);
        Assert.Equal(3, _rig.Audio.VoiceCount);

        _rig.RunFor(0.125);
        Assert.Equal(2, _rig.Audio.VoiceCount); // the click is over
        _rig.RunFor(0.125);
        Assert.Equal(1, _rig.Audio.VoiceCount); // so is the first crash
        Assert.True(source.IsPlaying);
        _rig.RunFor(0.25);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, _rig.Audio.VoiceCount);
    }

    /// <summary>
    /// The main clip has run 0.75 s in all, one loop of 0.5 s and 0.25 s more. The one voice left
    /// is that clip, as the one-shot ended on the way.
    /// </summary>
    [Fact]
    public void One_shots_leave_the_main_clip_alone()
    {
        var source = _rig.Source(_rig.Clip("engine", 0.5), loop: true);
        source.Play();
        _rig.RunFor(0.25);

        source.PlayOneShot(_rig.Clip("crash", 0.125));
        _rig.RunFor(0.5);

        Assert.True(source.IsPlaying);
        Assert.Equal(0.25f, source.Time, 4);
        Assert.Equal(1, _rig.Audio.VoiceCount);
    }

    [Fact]
    public void Pause_holds_one_shots_play_resumes_them_and_stop_ends_them()
    {
        var crash = _rig.Clip("crash", 0.5);
        var source = _rig.Source();
        source.PlayOneShot(crash);
        _rig.RunFor(0.25);

        source.Pause();
        Assert.False(source.IsPlaying);
        // Far longer than the 0.25 s the one-shot has left: a paused voice must neither run out
        // nor be dropped. After Play it needs just that remainder to end.
        _rig.RunFor(1);
        Assert.Equal(1, _rig.Audio.VoiceCount);

        source.Play(); // no main clip: only the one-shot goes on
        Assert.True(source.IsPlaying);
        _rig.RunFor(0.25);
        Assert.False(source.IsPlaying);

        source.PlayOneShot(crash);
        source.PlayOneShot(crash);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, _rig.Audio.VoiceCount);
    }

    /// <summary>
    /// The limit counts one-shots of the same clip across sources. The crash on the first source is
    /// the oldest, so the last of the second source's crashes pushes it out, while "other" is a
    /// different clip and does not count towards the limit.
    /// </summary>
    [Fact]
    public void Too_many_one_shots_of_one_clip_let_the_oldest_go()
    {
        var crash = _rig.Clip("crash", 1.0);
        var first = _rig.Source(name: "First");
        var second = _rig.Source(name: "Second");
        first.PlayOneShot(_rig.Clip("other", 1.0));
        first.PlayOneShot(crash);
        _rig.Step();

        for (int i = 0; i < AudioSystem.MaxOneShotsPerClip; i++)
            second.PlayOneShot(crash);

        // The first source's crash gave way; its other clip plays on.
        Assert.Equal(AudioSystem.MaxOneShotsPerClip + 1, _rig.Audio.VoiceCount);
        // Stopping the second source ends its crashes alone, so the one voice left is "other" on
        // the first source.
        second.Stop();
        Assert.Equal(1, _rig.Audio.VoiceCount);
        Assert.True(first.IsPlaying);
    }

    /// <summary>
    /// A null clip is accepted without an exception and starts no voice.
    /// </summary>
    [Fact]
    public void A_one_shot_without_a_clip_is_ignored()
    {
        var source = _rig.Source();

        source.PlayOneShot(null);

        Assert.False(source.IsPlaying);
    }
}
