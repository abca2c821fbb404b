using CheckpointRush.Engine.Prefs;

namespace CheckpointRush.Game.Data;

/// <summary>Booleans in the preference store, kept as the texts "true" and "false".</summary>
public static class BoolPrefs
{
    public const string True = "true";
    public const string False = "false";

    /// <summary>True only for a stored "true"; <paramref name="defaultValue"/> when nothing is stored.</summary>
    public static bool Get(string key, bool defaultValue) =>
        PlayerPrefs.GetString(key, defaultValue ? True : False) == True;

    public static void Set(string key, bool value) => PlayerPrefs.SetString(key, value ? True : False);
}
