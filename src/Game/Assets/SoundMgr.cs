using CheckpointRush.Engine.Audio;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Frame;

namespace CheckpointRush.Game.Assets;

/// <summary>
/// Background music on one looping source and effects on a pool of sources that grows when
/// all are busy, under the music and sound switches of the settings. Clips load from "Audio/".
/// </summary>
public sealed class SoundMgr : SingletonMono<SoundMgr>
{
    public const string AudioFolder = "Audio/";
    public const string EffectObjectName = "Sound_";
    public const string PathError = "路径存在错误";
    public const float DefaultMusicVolume = 0.75f;

    /// <summary>Effect sources made at creation.</summary>
    public int m_AudioNum = 3;

    /// <summary>Effect sources, oldest first; it grows as needed and never shrinks.</summary>
    public readonly List<AudioSource> m_SoundAudioSourcePool = new();

    public AudioSource m_MusicAudioCSource = null!;

    /// <summary>The first effect source, also the one looped effects play on.</summary>
    public AudioSource m_EffectAudioSource = null!;

    private bool m_Music = true;
    private bool m_Sound = true;

    /// <summary>File name of the last music asked for, even while music is off.</summary>
    private string m_CurBgmName = "";

    public override bool DontDestory => true;

    /// <summary>The music switch; turning it on plays the last requested music, off stops it.</summary>
    public static bool Music
    {
        get => Instance.m_Music;
        set
        {
            var self = Instance;
            self.m_Music = value;
            if (value)
                self.PlayBGMImpl();
            else
                self.m_MusicAudioCSource.Stop();
        }
    }

    /// <summary>The effect switch; turning it off also stops the looped effect.</summary>
    public static bool Sound
    {
        get => Instance.m_Sound;
        set
        {
            var self = Instance;
            self.m_Sound = value;
            if (!value)
                self.StopLoopAudioImpl();
        }
    }

    public static float BGMVolume
    {
        get => Instance.m_MusicAudioCSource.Volume;
        set => Instance.m_MusicAudioCSource.Volume = value;
    }

    /// <summary>The name of the last music asked for ("" before any).</summary>
    public static string CurBgmName => Instance.m_CurBgmName;

    protected override void OnAwake()
    {
        var settings = SetModel.Instance;
        m_Music = settings.Music;
        m_Sound = settings.Sound;
        // The command line's mute silences every source, the car's engine included; the
        // sources still play and end, so the game behaves as if heard.
        if (GameLaunchOptions.Current.Mute)
            AudioSystem.Current.Mute = true;

        m_MusicAudioCSource = GameObject.AddComponent<AudioSource>();
        m_MusicAudioCSource.PlayOnAwake = false;
        m_MusicAudioCSource.Loop = true;
        m_MusicAudioCSource.Volume = DefaultMusicVolume;

        for (int i = 0; i < m_AudioNum; i++)
            AddEffectSource();
        m_EffectAudioSource = m_SoundAudioSourcePool[0];
    }

    protected override void BeforOnDestroy()
    {
        // The sources go with the object.
    }

    /// <summary>Plays an effect once on a free source; null with sound off or when the clip is missing.</summary>
    public static AudioSource? PlayAudio(string name, bool isCache, float volumeScale)
    {
        var self = Instance;
        if (!self.m_Sound)
            return null;
        if (AssetMgr.LoadObject(AudioFolder + name, isCache) is not AudioClip clip)
        {
            Log.Error(name + PathError);
            return null;
        }
        var source = self.GetAudioSourceImpl();
        source.PlayOneShot(clip, volumeScale);
        return source;
    }

    /// <summary>The first effect source that is not playing; a new one when all are busy.</summary>
    public static AudioSource GetAudioSource() => Instance.GetAudioSourceImpl();

    /// <summary>Plays a clip as the main clip of <paramref name="audioSource"/>, looping or not.</summary>
    public static void PlayLoopAudio(AudioSource audioSource, string name, bool loop)
    {
        if (!Instance.m_Sound)
            return;
        AssetMgr.LoadAsset(AudioFolder + name, asset =>
        {
            if (asset is AudioClip clip)
            {
                audioSource.Loop = loop;
                audioSource.Clip = clip;
                audioSource.Play();
            }
            else
            {
                Log.Error(name + PathError);
            }
        });
    }

    public static void StopLoopAudio() => Instance.StopLoopAudioImpl();

    /// <summary>Asks for a music; the same music already on the source keeps playing undisturbed.</summary>
    public static void PlayBGM(string name, float volume) => Instance.PlayBGMImpl(name, volume);

    /// <summary>Resumes the current music (or starts the last one asked for).</summary>
    public static void PlayBGM() => Instance.PlayBGMImpl();

    public static void StopBGM() => Instance.m_MusicAudioCSource.Stop();

    public static bool IsBGMPlaying() => Instance.m_MusicAudioCSource.IsPlaying;

    /// <summary>Pauses, or plays again, the music and the effect sources whose switch is on.</summary>
    public static void IsPauseAllAudio(bool isPause)
    {
        var self = Instance;
        if (self.m_Music)
        {
            if (isPause)
                self.m_MusicAudioCSource.Pause();
            else
                self.m_MusicAudioCSource.Play();
        }
        if (!self.m_Sound)
            return;
        foreach (var source in self.m_SoundAudioSourcePool)
        {
            if (isPause)
                source.Pause();
            else
                source.Play();
        }
    }

    private AudioSource GetAudioSourceImpl()
    {
        foreach (var source in m_SoundAudioSourcePool)
        {
            if (!source.IsPlaying)
                return source;
        }
        return AddEffectSource();
    }

    private AudioSource AddEffectSource()
    {
        var go = new GameObject(EffectObjectName);
        go.Transform.SetParent(Transform);
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Loop = false;
        source.Volume = 1f;
        m_SoundAudioSourcePool.Add(source);
        return source;
    }

    private void StopLoopAudioImpl()
    {
        m_EffectAudioSource.Loop = false;
        m_EffectAudioSource.Stop();
    }

    private void PlayBGMImpl(string name, float volume)
    {
        m_CurBgmName = name;
        if (!m_Music)
            return;
        var music = m_MusicAudioCSource;
        if (music.Clip is not null && IsClipOf(music.Clip, name))
            return;
        music.Volume = volume;
        AssetMgr.LoadAsset(AudioFolder + name, asset =>
        {
            if (asset is AudioClip clip)
                music.Clip = clip;
            else
                Log.Error(PathError);
            music.Play();
        });
    }

    private void PlayBGMImpl()
    {
        var music = m_MusicAudioCSource;
        if (!m_Music)
        {
            music.Stop();
            return;
        }
        // A music asked for while music was off wins over the clip still on the source: turning
        // music on in a race must bring the race music, not the menu's.
        if (m_CurBgmName.Length > 0 && (music.Clip is null || !IsClipOf(music.Clip, m_CurBgmName)))
            PlayBGMImpl(m_CurBgmName, 1f);
        else if (music.Clip is not null)
            music.Play();
    }

    // Clips are named without extension: "main.mp3" is the clip "main".
    private static bool IsClipOf(AudioClip clip, string fileName)
    {
        int dot = fileName.IndexOf('.');
        var bare = dot < 0 ? fileName.AsSpan() : fileName.AsSpan(0, dot);
        return bare.SequenceEqual(clip.Name);
    }
}
