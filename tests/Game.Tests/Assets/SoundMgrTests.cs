/*
 * Checks how SoundMgr plays music and effects, using a GameTestHost that steps frames and counts
 * asset reads. Music runs on a single looping source, effects on a pool of sources that grows on
 * demand, and the music and sound switches are changed through SetModel or on SoundMgr directly.
 * The manager, the log and the audio system are reached through static members, so the fixture
 * builds a host for each test, collects logged errors while it runs, and lets go of both in
 * Dispose.
 */
using CheckpointRush.Engine.Audio;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Game.Assets;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Tests.TestSupport;

namespace CheckpointRush.Game.Tests.Assets;

public sealed class SoundMgrTests : IDisposable
{
    private const string Score = "addsocre.wav";
    private const string Warning = "battleover3time.wav";
    private const string Click = "uibuttonclick.wav";

    private readonly GameTestHost _game = new();
    private readonly List<string> _errors = new();

    /// <summary>
    /// The host is built by its field initializer before this subscription, so errors logged while
    /// it starts are not collected.
    /// </summary>
    public SoundMgrTests() => Log.Logged += Capture;

    public void Dispose()
    {
        // Log.Logged is static: without this, the handler would keep the finished fixture alive
        // and go on collecting errors from other tests.
        Log.Logged -= Capture;
        _game.Dispose();
    }

    private void Capture(LogEntry e)
    {
        if (e.Level == LogLevel.Error)
            _errors.Add(e.Message);
    }

    private static SoundMgr Mgr => SoundMgr.Instance;

    private static AudioSource Music => Mgr.m_MusicAudioCSource;

    /// <summary>
    /// Total reads from the asset store; tests compare it with a value taken beforehand, since
    /// other assets may have been read already.
    /// </summary>
    private int StoreReads => _game.Host.Assets.LoadCount;

    [Fact]
    public void Creation_makes_the_music_source_and_three_effect_sources()
    {
        var mgr = Mgr;

        Assert.Equal("SoundMgr", mgr.GameObject.Name);
        Assert.Same(mgr.GameObject, Music.GameObject);
        Assert.Equal((true, false, 0.75f, false), (Music.Loop, Music.PlayOnAwake, Music.Volume, Music.IsPlaying));
        Assert.Equal(3, mgr.m_SoundAudioSourcePool.Count);
        Assert.All(mgr.m_SoundAudioSourcePool, s =>
        {
            Assert.Equal("Sound_", s.GameObject.Name);
            Assert.Same(mgr.Transform, s.Transform.Parent);
            Assert.Equal((false, false, 1f), (s.Loop, s.PlayOnAwake, s.Volume));
        });
        // The looped-effect source is pool entry 0, not a source of its own, so PlayAudio can hand
        // it out as well.
        Assert.Same(mgr.m_SoundAudioSourcePool[0], mgr.m_EffectAudioSource);
        Assert.Equal((true, true), (SoundMgr.Music, SoundMgr.Sound));
        Assert.False(AudioSystem.Current.Mute);
    }

    [Fact]
    public void Switches_are_taken_from_the_stored_settings()
    {
        SetModel.Instance.SetMusic(false);
        SetModel.Instance.SetSound(false);
        // The restart makes a new SoundMgr take its switches from the stored settings instead of
        // from the live SetModel calls above.
        _game.Restart();

        Assert.Equal((false, false), (SoundMgr.Music, SoundMgr.Sound));
        SoundMgr.PlayBGM("main.mp3", 1);
        Assert.False(SoundMgr.IsBGMPlaying());
    }

    [Fact]
    public void Effects_play_on_a_free_source_and_the_pool_grows_when_all_are_busy()
    {
        // No frame runs between the four calls, so no clip can end: the first three take the
        // existing sources in pool order and the fourth adds one.
        var played = Enumerable.Range(0, 4).Select(_ => SoundMgr.PlayAudio(Score, true, 1)).ToList();

        var pool = Mgr.m_SoundAudioSourcePool;
        Assert.Equal(4, pool.Count);
        Assert.Equal(pool, played.Select(s => s!));
        Assert.All(pool, s => Assert.True(s.IsPlaying));
        Assert.Equal("Sound_", pool[3].GameObject.Name);

        // Frames are capped at 600 so that a clip that does not end fails the test instead of
        // hanging it.
        Assert.True(_game.Host.StepUntil(() => pool.All(s => !s.IsPlaying), maxFrames: 600));
        // The pool keeps its size; the oldest free source is used first.
        Assert.Same(pool[0], SoundMgr.PlayAudio(Click, false, 1));
        // Entry 0 is busy with the click again, so the next free one is entry 1 and nothing is
        // added.
        Assert.Same(pool[1], SoundMgr.GetAudioSource());
        Assert.Equal(4, pool.Count);
    }

    [Fact]
    public void Cached_effects_are_read_once_and_others_again_after_the_store_forgets_them()
    {
        int before = StoreReads;
        // Emptying the store after each round forces a fresh read for a clip that SoundMgr does
        // not keep itself. The second argument decides that: Score is read in the first round
        // only, Click in all three, 4 reads in total.
        for (int i = 0; i < 3; i++)
        {
            SoundMgr.PlayAudio(Score, true, 1);
            SoundMgr.PlayAudio(Click, false, 1);
            _game.Host.Assets.ClearCache(); // as a hot update does
        }

        // One read for the cached clip, one per play for the other.
        Assert.Equal(before + 1 + 3, StoreReads);
    }

    [Fact]
    public void With_sound_off_effects_neither_play_nor_load()
    {
        SetModel.Instance.SetSound(false);
        int before = StoreReads;

        Assert.Null(SoundMgr.PlayAudio(Score, true, 1));
        // Two counters must agree: the load count of this path in AssetMgr and the total of the
        // store.
        Assert.Equal(0, AssetMgr.GetLoadCount("Audio/" + Score));
        Assert.Equal(before, StoreReads);

        SoundMgr.PlayLoopAudio(Mgr.m_EffectAudioSource, Warning, true);
        Assert.False(Mgr.m_EffectAudioSource.IsPlaying);
    }

    [Fact]
    public void Turning_sound_off_stops_the_looped_effect()
    {
        var loop = Mgr.m_EffectAudioSource;
        SoundMgr.PlayLoopAudio(loop, Warning, true);
        // The clip name is the file name without its extension.
        Assert.Equal((true, true, "battleover3time"), (loop.IsPlaying, loop.Loop, loop.Clip?.Name));

        SetModel.Instance.SetSound(false);

        // This source also belongs to the pool for one-shot effects, so a Loop flag left on could
        // make a later effect repeat.
        Assert.Equal((false, false), (loop.IsPlaying, loop.Loop));
        Assert.False(SoundMgr.Sound);
    }

    [Fact]
    public void Missing_clips_are_logged_and_play_nothing()
    {
        Assert.Null(SoundMgr.PlayAudio("nothere.wav", true, 1));
        Assert.Contains("nothere.wav路径存在错误", _errors);

        // Another file name keeps this message apart from the one PlayAudio logged above.
        SoundMgr.PlayLoopAudio(Mgr.m_EffectAudioSource, "nothere2.wav", true);
        Assert.Contains("nothere2.wav路径存在错误", _errors);
        Assert.False(Mgr.m_EffectAudioSource.IsPlaying);

        // A missing music leaves the source playing what it had.
        SoundMgr.PlayBGM("main.mp3", 1);
        SoundMgr.PlayBGM("nothere.mp3", 1);
        // The music message carries no file name. Contains compares whole list items here, so the
        // two effect messages above cannot satisfy it.
        Assert.Contains("路径存在错误", _errors);
        Assert.Equal(("main", true), (Music.Clip?.Name, SoundMgr.IsBGMPlaying()));
    }

    [Fact]
    public void The_same_music_is_not_restarted_and_another_replaces_it()
    {
        SoundMgr.PlayBGM("main.mp3", 1);
        Assert.Equal(("main", true, 1f), (Music.Clip?.Name, Music.IsPlaying, SoundMgr.BGMVolume));
        // Moves the position well away from zero, so a restart of the clip would show as a jump
        // back.
        _game.Host.RunFor(1);
        float position = Music.Time;
        Assert.True(position > 0.9f);

        SoundMgr.PlayBGM("main.mp3", 0.5f);
        Assert.Equal(position, Music.Time);
        Assert.Equal(1f, Music.Volume); // nothing at all was changed

        SoundMgr.PlayBGM("battle.mp3", 0.5f);
        // Only a different clip takes the new volume, and it starts from the beginning.
        Assert.Equal(("battle", true, 0.5f), (Music.Clip?.Name, Music.IsPlaying, Music.Volume));
        Assert.True(Music.Time < 0.1f);
    }

    [Fact]
    public void Music_off_stops_at_once_and_on_plays_the_last_music_asked_for()
    {
        SoundMgr.PlayBGM("main.mp3", 1);

        SetModel.Instance.SetMusic(false);
        Assert.False(SoundMgr.IsBGMPlaying());

        // A race starts while music is off: nothing plays, but the race music is remembered.
        SoundMgr.PlayBGM("battle.mp3", 1);
        Assert.False(SoundMgr.IsBGMPlaying());

        SetModel.Instance.SetMusic(true);
        // Battle, not main, has to come back: a request made while music is off replaces the
        // remembered one.
        Assert.Equal(("battle", true), (Music.Clip?.Name, SoundMgr.IsBGMPlaying()));
    }

    [Fact]
    public void Music_off_from_the_start_plays_the_requested_music_once_switched_on()
    {
        SetModel.Instance.SetMusic(false);
        _game.Restart();

        SoundMgr.PlayBGM("battle.mp3", 1);
        // The request is only remembered; the source gets no clip until the switch goes on.
        Assert.Null(Music.Clip);

        SetModel.Instance.SetMusic(true);
        Assert.Equal(("battle", true), (Music.Clip?.Name, SoundMgr.IsBGMPlaying()));
    }

    [Fact]
    public void Music_off_and_on_again_resumes_the_same_music()
    {
        SoundMgr.PlayBGM("main.mp3", 1);
        // Set on SoundMgr itself, so the property has to stop and resume playback without SetModel
        // taking part.
        SoundMgr.Music = false;
        SoundMgr.Music = true;

        Assert.Equal(("main", true), (Music.Clip?.Name, SoundMgr.IsBGMPlaying()));
    }

    [Fact]
    public void Pause_all_holds_the_sources_whose_switch_is_on()
    {
        SoundMgr.PlayBGM("main.mp3", 1);
        var effect = SoundMgr.PlayAudio(Warning, true, 1)!;

        SoundMgr.IsPauseAllAudio(true);
        // A paused source reports IsPlaying as false, just as a stopped one does.
        Assert.Equal((false, false), (Music.IsPlaying, effect.IsPlaying));
        _game.Host.RunFor(0.5);
        float held = Music.Time;

        SoundMgr.IsPauseAllAudio(false);
        Assert.Equal((true, true), (Music.IsPlaying, effect.IsPlaying));
        // No frame runs between resuming and this reading, so the position must equal the held one
        // to three decimals.
        Assert.Equal(held, Music.Time, 3);

        // With music off the music source is left alone.
        SetModel.Instance.SetMusic(false);
        // Resuming must not start music that its switch has turned off.
        SoundMgr.IsPauseAllAudio(false);
        Assert.False(Music.IsPlaying);
    }

    [Fact]
    public void The_mute_option_silences_everything_while_the_game_runs_as_usual()
    {
        GameLaunchOptions.Current.Mute = true;

        SoundMgr.PlayBGM("main.mp3", 1);
        var effect = SoundMgr.PlayAudio(Score, true, 1);

        // Mute is a flag of the audio system, separate from the music and sound switches, which
        // would keep the sources from playing.
        Assert.True(AudioSystem.Current.Mute);
        // Sources still play and end, so whatever waits on them keeps working.
        Assert.True(SoundMgr.IsBGMPlaying());
        Assert.NotNull(effect);
        Assert.True(effect.IsPlaying);
    }
}
