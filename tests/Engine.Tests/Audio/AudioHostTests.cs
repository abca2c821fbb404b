/*
 * Covers audio as the headless host sets it up: silent playback that still keeps time, clip
 * loading through the asset store, and sources described in prefab templates. Each test builds its
 * own rig, writes or generates its clips, and moves time on by stepping whole frames.
 */
using System.Text;
using CheckpointRush.Engine.Audio;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Templates;

namespace CheckpointRush.Engine.Tests.Audio;

public sealed class AudioHostTests
{
    /// <summary>
    /// Silence and mute are separate: the host is silent in both rows, and the switch just follows
    /// the option. The clip lasts 0.5 s, or 32 frames of 1/64 s, so it is still playing after 16
    /// and over after 32.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_headless_host_runs_audio_silently_and_mute_sets_the_switch(bool mute)
    {
        using var rig = new AudioTestRig(mute);

        Assert.True(rig.Audio.IsSilent);
        Assert.Equal(mute, rig.Audio.Mute);
        var source = rig.Source(rig.Clip("half", 0.5));
        source.Play();
        rig.RunFor(0.25);
        Assert.True(source.IsPlaying);
        rig.RunFor(0.25);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Clips_load_by_address_once_and_bad_files_fail_without_throwing()
    {
        using var rig = new AudioTestRig();
        // 800 sample frames at 8000 Hz last 0.1 s. The two channels do not change that, as length
        // counts frames, not single samples.
        rig.WriteFile("Audio/beep.wav", TestWav.Sine(800, 8000, 2));
        rig.WriteFile("Audio/broken.mp3", Encoding.ASCII.GetBytes("not audio at all"));
        int before = rig.Assets.LoadCount;

        var first = rig.Assets.Load<AudioClip>("Audio/beep.wav");
        var again = rig.Assets.Load<AudioClip>("Audio/beep.wav");
        var broken = rig.Assets.Load<AudioClip>("Audio/broken.mp3");
        var missing = rig.Assets.Load<AudioClip>("Audio/none.wav");

        Assert.Same(first.Asset, again.Asset);
        // The two reads are the beep and the broken file, which is read before its content is
        // rejected. The repeated load comes from the cache and the missing key reads nothing.
        Assert.Equal(2, rig.Assets.LoadCount - before);
        Assert.Equal("beep", first.Asset!.Name);
        Assert.Equal("Audio/beep.wav", first.Asset.Key);
        Assert.Equal(0.1f, first.Asset.Length, 5);
        Assert.False(broken.Succeeded);
        Assert.Contains("no MPEG audio frame", broken.Error);
        Assert.False(missing.Succeeded);
    }

    [Fact]
    public void A_template_source_refers_to_its_clip_by_address_and_copies_keep_it()
    {
        using var rig = new AudioTestRig();
        rig.WriteFile("Audio/main.wav", TestWav.Sine(4000, 8000, 1));
        rig.WriteFile("Prefabs/music.prefab", Encoding.UTF8.GetBytes("""
            {
              "name": "Music",
              "components": [
                { "type": "AudioSource", "Clip": "@Audio/main.wav", "Loop": true, "Volume": 0.75, "PlayOnAwake": true }
              ],
              "children": [
                { "name": "Sound_", "components": [ { "type": "AudioSource", "PlayOnAwake": false, "Pitch": 2 } ] }
              ]
            }
            """));
        var template = rig.Assets.Load<Template>("Prefabs/music.prefab").Asset!;

        // Instantiating is enough to start a PlayOnAwake source: no frame is stepped before the
        // checks.
        var music = GameObject.Instantiate(template);
        var source = music.GetComponent<AudioSource>()!;
        var effect = music.Transform.Children[0].GameObject.GetComponent<AudioSource>()!;

        Assert.True(source.IsPlaying);
        Assert.Equal(("main", true, 0.75f), (source.Clip!.Name, source.Loop, source.Volume));
        Assert.False(effect.IsPlaying);
        Assert.Equal(2f, effect.Pitch);
        // The clip lasts 4000 / 8000 = 0.5 s, so 1.25 s is two full loops and 0.25 s of the third.
        rig.RunFor(1.25);
        Assert.True(source.IsPlaying); // it loops
        Assert.Equal(0.25f, source.Time, 4);

        // The copy shares the clip object but not the playback position: it starts at 0 while the
        // source it was made from stands at 0.25 s.
        var copy = GameObject.Instantiate(music).GetComponent<AudioSource>()!;
        Assert.Same(source.Clip, copy.Clip);
        Assert.True(copy.IsPlaying);
        Assert.Equal(0f, copy.Time);
    }
}
