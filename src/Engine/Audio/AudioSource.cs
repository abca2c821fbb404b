using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Logging;

namespace CheckpointRush.Engine.Audio;

/// <summary>
/// Plays a clip from an object: one main clip (looping or not) plus any number of overlapping
/// one-shots. Everything it plays runs on unscaled time and stops when the source is disabled,
/// its object is deactivated or it is destroyed; enabling it again with
/// <see cref="PlayOnAwake"/> set starts the clip over.
/// </summary>
/// <remarks>Template values: Clip ("@Audio/main.mp3"), Loop, Volume, Pitch, Mute, PlayOnAwake.</remarks>
public sealed class AudioSource : Behaviour
{
    public const float MaxPitch = 3f;

    private readonly List<AudioVoice> _oneShots = new();
    private AudioSystem? _system;
    private AudioVoice? _main;
    private AudioClip? _clip;
    private bool _loop;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _mute;
    private double _time;

    /// <summary>The main clip. Setting another clip stops the one playing.</summary>
    [SerializeField]
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
                return;
            StopMain();
            _clip = value;
            if (value is not null && AudioSystem.TryGetCurrent(out var audio))
                audio.Preload(value);
            _time = 0;
        }
    }

    /// <summary>The main clip starts over at its end instead of stopping. One-shots never loop.</summary>
    [SerializeField]
    public bool Loop
    {
        get => _loop;
        set
        {
            if (_loop == value)
                return;
            _loop = value;
            if (_main is not null)
                Mixer.RefreshVoice(_main);
        }
    }

    /// <summary>0 to 1; one-shots play at this times their own scale.</summary>
    [SerializeField]
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            RefreshAll();
        }
    }

    /// <summary>Playback speed, 0 to <see cref="MaxPitch"/>: 2 plays an octave up in half the time.</summary>
    [SerializeField]
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = Math.Clamp(float.IsNaN(value) ? 1f : value, 0f, MaxPitch);
            RefreshAll();
        }
    }

    /// <summary>Silences this source; it keeps playing (and ending) unheard.</summary>
    [SerializeField]
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            RefreshAll();
        }
    }

    /// <summary>Plays the clip each time the source becomes enabled and active.</summary>
    [SerializeField]
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>
    /// Seconds into the main clip. Set while stopped, it is where the next <see cref="Play"/>
    /// starts; it reads 0 again after <see cref="Stop"/> or when the clip ends.
    /// </summary>
    public float Time
    {
        get => (float)(_main?.Position ?? _time);
        set
        {
            double length = _clip?.Seconds ?? 0;
            double t = float.IsNaN(value) ? 0 : Math.Clamp((double)value, 0, length);
            if (_main is not null)
                Mixer.SeekVoice(_main, t);
            else
                _time = t;
        }
    }

    /// <summary>True while the main clip or any one-shot is sounding (not paused).</summary>
    public bool IsPlaying
    {
        get
        {
            if (_main is { Paused: false })
                return true;
            foreach (var v in _oneShots)
                if (!v.Paused)
                    return true;
            return false;
        }
    }

    private AudioSystem Mixer => _system ??= AudioSystem.Current;

    /// <summary>
    /// Plays the main clip: from the start if it is already playing, from where it was if
    /// paused, otherwise from <see cref="Time"/>. Paused one-shots resume too.
    /// </summary>
    public void Play()
    {
        if (!CanPlay(nameof(Play)))
            return;
        ResumeOneShots();
        if (_clip is null || _clip.Length <= 0)
            return;
        if (_main is not null)
        {
            if (_main.Paused)
                Mixer.ResumeVoice(_main);
            else
                Mixer.RestartVoice(_main, 0);
            return;
        }
        double start = _time < _clip.Seconds ? _time : 0;
        _time = 0;
        _main = Mixer.StartVoice(this, _clip, oneShot: false, 1f, start);
    }

    /// <summary>Plays a clip once over whatever else this source plays, at <see cref="Volume"/> × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            Log.Warning($"PlayOneShot on '{Name}' without a clip.");
            return;
        }
        if (!CanPlay(nameof(PlayOneShot)) || clip.Length <= 0)
            return;
        float scale = float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale);
        _oneShots.Add(Mixer.StartVoice(this, clip, oneShot: true, scale, 0));
    }

    /// <summary>Holds the main clip and the one-shots where they are.</summary>
    public void Pause()
    {
        if (_main is not null)
            Mixer.PauseVoice(_main);
        foreach (var v in _oneShots)
            Mixer.PauseVoice(v);
    }

    public void UnPause()
    {
        if (_main is not null)
            Mixer.ResumeVoice(_main);
        ResumeOneShots();
    }

    /// <summary>Ends the main clip and every one-shot; <see cref="Time"/> goes back to 0.</summary>
    public void Stop()
    {
        StopMain();
        _time = 0;
        if (_oneShots.Count == 0)
            return;
        var system = Mixer;
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var v = _oneShots[i];
            _oneShots.RemoveAt(i);
            system.StopVoice(v);
        }
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake && _clip is not null)
            Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    /// <summary>The audio system ended a voice (its clip ran out, or it gave way to a newer one-shot).</summary>
    internal void ForgetVoice(AudioVoice v)
    {
        if (ReferenceEquals(v, _main))
        {
            _main = null;
            _time = 0;
        }
        else
        {
            _oneShots.Remove(v);
        }
    }

    private bool CanPlay(string what)
    {
        if (IsActiveAndEnabled)
            return true;
        Log.Warning($"AudioSource.{what} on '{Name}' ignored: the source is disabled or its object inactive.");
        return false;
    }

    private void StopMain()
    {
        if (_main is null)
            return;
        var v = _main;
        _main = null;
        Mixer.StopVoice(v);
    }

    private void ResumeOneShots()
    {
        foreach (var v in _oneShots)
            Mixer.ResumeVoice(v);
    }

    private void RefreshAll()
    {
        if (_main is null && _oneShots.Count == 0)
            return;
        if (_main is not null)
            Mixer.RefreshVoice(_main);
        foreach (var v in _oneShots)
            Mixer.RefreshVoice(v);
    }
}
