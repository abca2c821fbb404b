/*
 * Decides whether a login token was signed with the shared key and carries a time close enough to
 * now. Verify checks the shape first, then recomputes the signature through Sign, and compares the
 * time last, so TimeOutOfRange implies a matching signature. It remembers nothing between calls:
 * the same token passes again until its time runs out.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace CheckpointRush.DevServer.Login;

/// <summary>
/// Checks a login token: Base64 of "openId_time_SIGN" where SIGN is the upper-case hex MD5 of
/// "openId_time_key". The open id may itself hold underscores, so the text is split from the right.
/// </summary>
internal sealed class LoginTokenVerifier(string key, TimeSpan tolerance)
{
    private const int MaxTokenChars = 4096;

    public LoginTokenVerdict Verify(string? token, long nowMs, out string openId)
    {
        // Also filled on BadSignature and TimeOutOfRange, so check the verdict before using it.
        openId = "";
        if (string.IsNullOrEmpty(token) || token.Length > MaxTokenChars)
            return LoginTokenVerdict.Malformed;

        string text;
        try
        {
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(Convert.FromBase64String(token));
        }
        catch (Exception e) when (e is FormatException or DecoderFallbackException)
        {
            return LoginTokenVerdict.Malformed;
        }

        int signStart = text.LastIndexOf('_');
        // For "a_b_17_SIGN" the underscores found are at 6 and 3, leaving the open id "a_b". The
        // guard keeps the second search from starting at -1.
        int timeStart = signStart > 0 ? text.LastIndexOf('_', signStart - 1) : -1;
        if (timeStart < 0)
            return LoginTokenVerdict.Malformed;
        var timeText = text[(timeStart + 1)..signStart];
        var sign = text[(signStart + 1)..];
        // NumberStyles.None takes digits alone, so a sign or spaces make the token Malformed.
        if (!long.TryParse(timeText, NumberStyles.None, CultureInfo.InvariantCulture, out long timeMs) || sign.Length != 32)
            return LoginTokenVerdict.Malformed;

        openId = text[..timeStart];
        var expected = Sign(openId, timeText, key);
        if (!CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(expected), Encoding.UTF8.GetBytes(sign)))
            return LoginTokenVerdict.BadSignature;
        if (Math.Abs(nowMs - timeMs) > tolerance.TotalMilliseconds)
            return LoginTokenVerdict.TimeOutOfRange;
        return LoginTokenVerdict.Valid;
    }

    private static string Sign(string openId, string timeText, string key) =>
        Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes($"{openId}_{timeText}_{key}")));
}
