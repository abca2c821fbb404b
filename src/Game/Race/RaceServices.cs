using CheckpointRush.Engine.Audio;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Game.Assets;
using CheckpointRush.Game.Data;

namespace CheckpointRush.Game.Race;

/// <summary>
/// What the race asks of the rest of the game: the vibration setting, effect sounds, the
/// device's vibrator and the AI tuning. Each has a plain stand-in until the settings model,
/// the sound manager, the device services and the player model take over.
/// </summary>
public static class RaceServices
{
    /// <summary>Preference key of the vibration setting (booleans are stored as "true"/"false").</summary>
    public const string ShakeKey = "SetModelShake";

    private static GameObject? _effects;
    private static float[]? _aiConfig;

    /// <summary>Whether a collision or a scored checkpoint may vibrate the device.</summary>
    public static Func<bool> IsShakeOn = ReadShakeSetting;

    /// <summary>Plays an effect by clip file name ("crashai.mp3") and returns the source, or null.</summary>
    public static Func<string, AudioSource?> PlayAudio = PlayEffect;

    /// <summary>Vibrates the device for so many milliseconds.</summary>
    public static Action<int> Vibrator = LogVibration;

    /// <summary>AI tuning: top speed, driving force, first path delay, turn rate, linear drag.</summary>
    public static Func<IReadOnlyList<float>> AiConfig = ReadAiConfig;

    /// <summary>Back to the stand-ins (tests).</summary>
    public static void UseDefaults()
    {
        IsShakeOn = ReadShakeSetting;
        PlayAudio = PlayEffect;
        Vibrator = LogVibration;
        AiConfig = ReadAiConfig;
        _aiConfig = null;
        _effects = null;
    }

    private static bool ReadShakeSetting() => BoolPrefs.Get(ShakeKey, true);

    private static void LogVibration(int ms) => Log.Info($"Vibrator {ms} ms");

    private static IReadOnlyList<float> ReadAiConfig() => _aiConfig ??= new InitConfigData().GetAIConfig(0);

    private static AudioSource? PlayEffect(string name)
    {
        var clip = AssetMgr.LoadObject<AudioClip>("Audio/" + name, true);
        if (clip is null)
        {
            Log.Warning("no sound " + name);
            return null;
        }
        if (!EngineObject.IsAlive(_effects))
        {
            _effects = new GameObject("RaceEffects");
            GameObject.DontDestroyOnLoad(_effects);
            _effects.AddComponent<AudioSource>().PlayOnAwake = false;
        }
        var source = _effects!.GetComponent<AudioSource>()!;
        source.PlayOneShot(clip);
        return source;
    }
}
