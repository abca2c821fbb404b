using CheckpointRush.Engine.Prefs;

namespace CheckpointRush.Game.Net;

/// <summary>
/// The open id of a platform without a device identifier (the desktop): a random id made on
/// first use and kept in the preferences, so that each installation has an account of its own.
/// </summary>
public static class InstallIdentity
{
    public const string PrefKey = "InstallOpenId";

    public static string OpenId()
    {
        var id = PlayerPrefs.GetString(PrefKey, "");
        if (id.Length == 0)
        {
            id = Guid.NewGuid().ToString("N");
            PlayerPrefs.SetString(PrefKey, id);
        }
        return id;
    }
}
