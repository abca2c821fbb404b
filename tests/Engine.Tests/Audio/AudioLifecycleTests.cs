/*
 * Checks that changes to a source, its objects, the volume and the runtime reach the audio device.
 * The rig plays into a recording backend, so tests can compare the audio system's voice count with
 * what the device was told to start, hold and silence. The backend and rig are created anew for
 * each test case, and the rig disposes the runtime at the end.
 */
using CheckpointRush.Engine.Audio;
using CheckpointRush.Engine.Core;

namespace CheckpointRush.Engine.Tests.Audio;

public sealed class AudioLifecycleTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the backend exists when the rig is
    /// built around it.
    /// </summary>
    private readonly RecordingAudioBackend _device = new();
    private readonly AudioTestRig _rig;

    public AudioLifecycleTests() => _rig = new AudioTestRig(_device);

    public void Dispose() => _rig.Dispose();

    public static TheoryData<string> WaysToSilenceASource => ["destroy the object", "destroy the source", "disable the source", "deactivate the object", "deactivate the parent"];

    /// <summary>
    /// Two voices are running when the source goes, a looping main clip and a one-shot, and both
    /// must end on the device as well as in the system's count.
    /// </summary>
    [Theory]
    [MemberData(nameof(WaysToSilenceASource))]
    public void A_source_that_leaves_the_world_stops_everything_it_plays(string how)
    {
        var parent = new GameObject("Car");
        var source = _rig.Source(_rig.Clip("engine", 1.0), loop: true);
        source.Transform.SetParent(parent.Transform);
        source.Play();
        source.PlayOneShot(_rig.Clip("crash", 1.0));
        _rig.Step();

        switch (how)
        {
            case "destroy the object": GameObject.Destroy(source.GameObject); break;
            case "destroy the source": GameObject.Destroy(source); break;
            case "disable the source": source.Enabled = false; break;
            case "deactivate the object": source.GameObject.SetActive(false); break;
            // Stands for "deactivate the parent". A new entry in the list without its own case
            // would land here too and test the wrong thing.
            default: parent.SetActive(false); break;
        }
        // The checks come after one more frame, so silence is not demanded within the call that
        // removed the source.
        _rig.Step();

        Assert.False(source.IsPlaying);
        Assert.Equal(0, _rig.Audio.VoiceCount);
        Assert.Empty(_device.Sounding);
    }

    /// <summary>
    /// The rig switches PlayOnAwake off, so the first re-enable leaves the source stopped. With it
    /// on, playback starts at once and from 0, not from the 0.5 s reached before.
    /// </summary>
    [Fact]
    public void Enabling_again_restarts_the_clip_only_when_it_plays_on_awake()
    {
        var source = _rig.Source(_rig.Clip("engine", 1.0), loop: true);
        source.Play();
        _rig.RunFor(0.5);

        source.Enabled = false;
        source.Enabled = true;
        Assert.False(source.IsPlaying);

        source.PlayOnAwake = true;
        source.GameObject.SetActive(false);
        source.GameObject.SetActive(true);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    /// <summary>
    /// The device gets 0 while muted and otherwise the master volume held to at most 1. The 0.8 set
    /// during the mute is kept and reaches the device when the mute ends.
    /// </summary>
    [Fact]
    public void The_master_volume_and_the_mute_switch_reach_the_device()
    {
        Assert.Equal(1f, _device.MasterVolume);

        _rig.Audio.MasterVolume = 0.5f;
        Assert.Equal(0.5f, _device.MasterVolume);
        _rig.Audio.Mute = true;
        Assert.Equal(0f, _device.MasterVolume);
        _rig.Audio.MasterVolume = 0.8f;
        Assert.Equal(0f, _device.MasterVolume);
        _rig.Audio.Mute = false;
        Assert.Equal(0.8f, _device.MasterVolume);
        _rig.Audio.MasterVolume = 4f;
        Assert.Equal(1f, _device.MasterVolume);
    }

    /// <summary>
    /// Muting sets the voice's volume to 0 but its time runs on: 0.25 s muted and 0.25 s heard make
    /// up the 0.5 s clip.
    /// </summary>
    [Fact]
    public void A_muted_source_plays_unheard_and_ends_on_time()
    {
        var source = _rig.Source(_rig.Clip("half", 0.5));
        source.Mute = true;
        source.Play();
        Assert.Equal(0f, _device.Started[^1].Volume);

        _rig.RunFor(0.25);
        Assert.True(source.IsPlaying);
        source.Mute = false;
        Assert.Equal([1f], _device.SoundingVolumes);

        _rig.RunFor(0.25);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// The product is held between 0 and 1. The scale is not cut to 1 beforehand: 0.5 times 4 is
    /// heard at 1, where a cut scale would give 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.25f)]
    [InlineData(0.5f, 4f, 1f)]
    [InlineData(1f, -1f, 0f)]
    [InlineData(7f, 1f, 1f)]
    public void One_shot_volume_is_the_source_volume_times_the_scale(float volume, float scale, float heard)
    {
        var source = _rig.Source();
        source.Volume = volume;

        source.PlayOneShot(_rig.Clip("crash", 0.5), scale);

        Assert.Equal(heard, _device.Started[^1].Volume, 5);
    }

    [Fact]
    public void The_device_is_told_pitch_and_loop_and_is_closed_with_the_runtime()
    {
        var source = _rig.Source(_rig.Clip("engine", 1.0), loop: true);
        source.Pitch = 0.1f;
        source.Play();
        source.PlayOneShot(_rig.Clip("crash", 1.0));

        Assert.Equal(("engine", 0.1f, true), (_device.Started[0].Clip, _device.Started[0].Pitch, _device.Started[0].Loop));
        // A one-shot takes the pitch of its source but not its loop flag.
        Assert.Equal(("crash", 0.1f, false), (_device.Started[1].Clip, _device.Started[1].Pitch, _device.Started[1].Loop));

        // The rig's Dispose disposes this runtime again after the test, so a second call has to be
        // harmless.
        _rig.Runtime.Dispose();

        Assert.Empty(_device.Sounding);
        Assert.True(_device.Disposed);
    }
}
