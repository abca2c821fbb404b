using CheckpointRush.Engine.Prefs;
using CheckpointRush.Game.Assets;
using CheckpointRush.Game.Frame;

namespace CheckpointRush.Game.Data;

/// <summary>The player's settings, read once from the preference store and written back on every change.</summary>
public sealed class SetModel : Singleton<SetModel>
{
    public const string MusicKey = "SetModelMusic";
    public const string SoundKey = "SetModelSound";
    public const string ShakeKey = "SetModelShake";
    public const string AdsorbKey = "SetModelAdsorb";
    public const string SensitivityKey = "SetModelSensitivity";
    public const string IsRateKey = "SetModelIsRate";
    public const string LanguageIdKey = "SetModelLanguageId";
    public const int DefaultSensitivity = 30;

    public SetModel()
    {
        IsRate = BoolPrefs.Get(IsRateKey, false);
        Music = BoolPrefs.Get(MusicKey, true);
        Sound = BoolPrefs.Get(SoundKey, true);
        Shake = BoolPrefs.Get(ShakeKey, true);
        Adsorb = BoolPrefs.Get(AdsorbKey, true);
        Sensitivity = PlayerPrefs.GetInt(SensitivityKey, DefaultSensitivity);

        // No screen stores a language, so this normally follows the device at every start.
        int device = (int)DeviceLanguage.Current;
        int stored = PlayerPrefs.GetInt(LanguageIdKey, device);
        // A number outside the three languages would break every text lookup later on.
        LanguageId = Enum.IsDefined((LanguageMgr.LanguageEnum)stored) ? stored : device;
    }

    /// <summary>Background music on.</summary>
    public bool Music { get; private set; }

    /// <summary>Sound effects on.</summary>
    public bool Sound { get; private set; }

    /// <summary>Vibration on checkpoints and crashes.</summary>
    public bool Shake { get; private set; }

    public bool Adsorb { get; private set; }

    public int Sensitivity { get; private set; }

    /// <summary>The player has rated the game.</summary>
    public bool IsRate { get; private set; }

    /// <summary>The display language, a <see cref="LanguageMgr.LanguageEnum"/> value.</summary>
    public int LanguageId { get; private set; }

    public void SetMusic(bool music)
    {
        Music = music;
        SoundMgr.Music = music;
        BoolPrefs.Set(MusicKey, music);
    }

    public void SetSound(bool sound)
    {
        Sound = sound;
        SoundMgr.Sound = sound;
        BoolPrefs.Set(SoundKey, sound);
    }

    public void SetShake(bool shake)
    {
        Shake = shake;
        BoolPrefs.Set(ShakeKey, shake);
    }

    public void SetSensitivity(int sensitivity)
    {
        Sensitivity = sensitivity;
        PlayerPrefs.SetInt(SensitivityKey, sensitivity);
    }

    public void SetAdsorb(bool adsorb)
    {
        Adsorb = adsorb;
        BoolPrefs.Set(AdsorbKey, adsorb);
    }

    /// <summary>Once rated, always rated: nothing clears it.</summary>
    public void SetRate()
    {
        IsRate = true;
        BoolPrefs.Set(IsRateKey, true);
    }

    /// <summary>Stores the choice, then every registered text and image follows it.</summary>
    public void SetLanguage(LanguageMgr.LanguageEnum language)
    {
        if (!Enum.IsDefined(language))
            throw new ArgumentOutOfRangeException(nameof(language), language, "not one of the three languages");
        LanguageId = (int)language;
        PlayerPrefs.SetInt(LanguageIdKey, LanguageId);
        LanguageMgr.CurrentLanguage = language;
    }
}
