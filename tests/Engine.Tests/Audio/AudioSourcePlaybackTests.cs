/*
 * Covers a source's main clip: starting, pausing, seeking, looping, pitch and the moments at which
 * it ends. Tests set up a source through the rig, step its clock by whole frames and compare
 * IsPlaying, Time and the voice count with exact expectations. Several stop one frame short of the
 * end and then take a single step, which pins the ending to that frame.
 */
using CheckpointRush.Engine.Audio;

namespace CheckpointRush.Engine.Tests.Audio;

public sealed class AudioSourcePlaybackTests : IDisposable
{
    /// <summary>
    /// Clip lengths and waits here are whole multiples of this frame, so "one frame before the end"
    /// is a moment the clock really reaches.
    /// </summary>
    private const float F = AudioTestRig.Frame;
    private readonly AudioTestRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Pause keeps the position and UnPause goes on from it, so the 0.5 s spent paused does not
    /// count. Stop puts the time back to 0 and gives up the voice.
    /// </summary>
    [Fact]
    public void Play_pause_unpause_and_stop_drive_the_time()
    {
        var source = _rig.Source(_rig.Clip("one", 1.0));

        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        _rig.RunFor(0.25);
        Assert.Equal(0.25f, source.Time, 4);

        source.Pause();
        Assert.False(source.IsPlaying);
        _rig.RunFor(0.5);
        Assert.Equal(0.25f, source.Time, 4);

        source.UnPause();
        _rig.RunFor(0.25);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 4);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        _rig.RunFor(0.25);
        Assert.Equal(0f, source.Time);
        Assert.Equal(0, _rig.Audio.VoiceCount);
    }

    /// <summary>
    /// What Play does depends on the state: a playing clip goes back to 0, while a paused one
    /// continues from 0.25 s. Neither adds a second voice.
    /// </summary>
    [Fact]
    public void Play_restarts_a_playing_clip_and_resumes_a_paused_one()
    {
        var source = _rig.Source(_rig.Clip("one", 1.0));
        source.Play();
        _rig.RunFor(0.25);

        source.Play();
        Assert.Equal(0f, source.Time);

        _rig.RunFor(0.25);
        source.Pause();
        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Equal(0.25f, source.Time, 4);
        Assert.Equal(1, _rig.Audio.VoiceCount);
    }

    [Fact]
    public void Time_set_while_stopped_is_where_play_starts_and_set_while_playing_seeks()
    {
        var source = _rig.Source(_rig.Clip("one", 1.0));

        // Setting the time does not start playback, but the position is kept for the next Play:
        // 0.5 s plus 0.25 s run gives 0.75.
        source.Time = 0.5f;
        Assert.Equal(0.5f, source.Time);
        source.Play();
        _rig.RunFor(0.25);
        Assert.Equal(0.75f, source.Time, 4);

        source.Time = 0.125f;
        _rig.RunFor(0.25);
        Assert.Equal(0.375f, source.Time, 4);

        // Past the end it holds at the end, and a clip that does not loop stops there.
        source.Time = 7f;
        // The setter holds 7 to the clip's length of 1 s. The source ends when the next frame is
        // processed, not inside the setter.
        Assert.Equal(1f, source.Time);
        _rig.Step();
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// After 31 of 32 frames the clip stands at 0.484375 s and still plays; the next frame ends it,
    /// sets the time back to 0 and frees the voice.
    /// </summary>
    [Fact]
    public void A_clip_that_does_not_loop_ends_at_its_length()
    {
        var source = _rig.Source(_rig.Clip("half", 0.5));
        source.Play();

        _rig.RunFor(0.5 - F);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f - F, source.Time, 4);

        _rig.Step();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Equal(0, _rig.Audio.VoiceCount);
    }

    /// <summary>
    /// 1.25 s is two loops of 0.5 s plus 0.25 s. With looping off the current pass is still played
    /// out, so the clip ends 0.25 s later, on the sixteenth frame.
    /// </summary>
    [Fact]
    public void A_looping_clip_wraps_and_ends_once_the_loop_is_switched_off()
    {
        var source = _rig.Source(_rig.Clip("half", 0.5), loop: true);
        source.Play();

        _rig.RunFor(1.25);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.25f, source.Time, 4);

        source.Loop = false;
        _rig.RunFor(0.25 - F);
        Assert.True(source.IsPlaying);
        _rig.Step();
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// The time to the end is 0.75 s divided by the pitch, so pitch 3 needs 0.25 s. One frame
    /// earlier the position is (0.25 - 1/64) * 3 = 0.703125, as Time counts seconds of the clip,
    /// not of the clock.
    /// </summary>
    [Theory]
    [InlineData(3f, 0.25)]
    [InlineData(1.5f, 0.5)]
    [InlineData(1f, 0.75)]
    [InlineData(0.75f, 1.0)]
    public void Pitch_scales_the_playback_speed(float pitch, double secondsToEnd)
    {
        var source = _rig.Source(_rig.Clip("tone", 0.75));
        source.Pitch = pitch;
        source.Play();

        _rig.RunFor(secondsToEnd - F);
        Assert.True(source.IsPlaying);
        Assert.Equal((float)((secondsToEnd - F) * pitch), source.Time, 4);

        _rig.Step();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Pitch_is_held_between_0_and_3_and_0_holds_the_clip_still()
    {
        var source = _rig.Source(_rig.Clip("tone", 0.75));
        source.Pitch = 10f;
        Assert.Equal(AudioSource.MaxPitch, source.Pitch);
        source.Pitch = -1f;
        Assert.Equal(0f, source.Pitch);

        // At pitch 0 the position never advances, so the clip cannot reach its end and counts as
        // playing however long the clock runs.
        source.Play();
        _rig.RunFor(2);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void Sound_runs_on_unscaled_time()
    {
        var source = _rig.Source(_rig.Clip("one", 1.0));
        source.Play();

        // A time scale of 0 freezes scaled time; the clip must still move on by the full 0.25 s.
        Engine.Timing.Time.TimeScale = 0f;
        _rig.RunFor(0.25);

        Assert.Equal(0.25f, source.Time, 4);
    }

    /// <summary>
    /// Assigning another clip ends the current voice within the setter, with no frame stepped, and
    /// does not start the new clip.
    /// </summary>
    [Fact]
    public void Another_clip_stops_the_one_playing()
    {
        var source = _rig.Source(_rig.Clip("one", 1.0));
        source.Play();
        _rig.RunFor(0.25);

        source.Clip = _rig.Clip("other", 1.0);

        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Equal(0, _rig.Audio.VoiceCount);
    }

    /// <summary>
    /// Neither call throws. On the inactive object both Play and PlayOneShot are ignored, although
    /// a clip is set.
    /// </summary>
    [Fact]
    public void A_source_without_a_clip_or_on_an_inactive_object_plays_nothing()
    {
        var empty = _rig.Source();
        empty.Play();
        Assert.False(empty.IsPlaying);

        var hidden = _rig.Source(_rig.Clip("one", 1.0));
        hidden.GameObject.SetActive(false);
        hidden.Play();
        hidden.PlayOneShot(hidden.Clip);
        Assert.False(hidden.IsPlaying);
        Assert.Equal(0, _rig.Audio.VoiceCount);
    }
}
