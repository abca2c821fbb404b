using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace CheckpointRush.Game.Net;

/// <summary>
/// The signed token of the HTTP login: Base64 of "openId_time_SIGN", where SIGN is the
/// upper-case hex MD5 of "openId_time_key". The key is hashed in, never carried.
/// </summary>
public static class LoginToken
{
    public static string Build(string openId, long timeMs, string key)
    {
        ArgumentNullException.ThrowIfNull(openId);
        ArgumentNullException.ThrowIfNull(key);
        var time = timeMs.ToString(CultureInfo.InvariantCulture);
        var sign = Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes($"{openId}_{time}_{key}")));
        return Convert.ToBase64String(Encoding.UTF8.GetBytes($"{openId}_{time}_{sign}"));
    }
}
