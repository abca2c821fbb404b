using CheckpointRush.Engine.Audio;
using CheckpointRush.Engine.Core;
using CheckpointRush.Game.Assets;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Sdk;

namespace CheckpointRush.Game.Race;

/// <summary>
/// What the cars and checkpoints ask of the rest of the game: the vibration setting, effect
/// sounds, the device's vibrator and the AI tuning. One seam, so a test or a tool can listen in.
/// </summary>
public static class RaceServices
{
    static RaceServices() => StaticResets.Register(UseDefaults);

    /// <summary>Whether a collision or a scored checkpoint may vibrate the device.</summary>
    public static Func<bool> IsShakeOn = ShakeSetting;

    /// <summary>Plays an effect by clip file name ("crashai.mp3") and returns the source, or null.</summary>
    public static Func<string, AudioSource?> PlayAudio = PlayEffect;

    /// <summary>Vibrates the device for so many milliseconds.</summary>
    public static Action<int> Vibrator = Vibrate;

    /// <summary>AI tuning: top speed, driving force, first path delay, turn rate, linear drag.</summary>
    public static Func<IReadOnlyList<float>> AiConfig = AiTuning;

    /// <summary>Back to the game's own parts.</summary>
    public static void UseDefaults()
    {
        IsShakeOn = ShakeSetting;
        PlayAudio = PlayEffect;
        Vibrator = Vibrate;
        AiConfig = AiTuning;
    }

    private static bool ShakeSetting() => SetModel.Instance.Shake;

    private static AudioSource? PlayEffect(string name) => SoundMgr.PlayAudio(name, true, 1f);

    private static void Vibrate(int ms) => SDKMgr.Vibrator(ms);

    private static IReadOnlyList<float> AiTuning() => PlayerModel.Instance.AiConfig;
}
