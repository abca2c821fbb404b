namespace CheckpointRush.Game.Net;

/// <summary>
/// The one base address of the test servers: the login, log and download addresses all hang
/// from it. The command line's --server wins over the CHECKPOINT_RUSH_SERVER environment
/// variable, which wins over the local server on port 8600.
/// </summary>
public static class ServerAddress
{
    public const string EnvironmentVariable = "CHECKPOINT_RUSH_SERVER";
    public const string DefaultBase = "http://127.0.0.1:8600/";

    private static string? s_Override;

    /// <summary>The base, always ending with "/".</summary>
    public static string Base
    {
        get
        {
            if (s_Override is not null)
                return s_Override;
            var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
            return !string.IsNullOrWhiteSpace(env) && TryNormalize(env, out var fromEnv, out _) ? fromEnv : DefaultBase;
        }
    }

    /// <summary>Login endpoint; the query follows it directly.</summary>
    public static string Login => Base + "login";

    /// <summary>Log server endpoint; the query follows it directly.</summary>
    public static string Log => Base + "log";

    /// <summary>Download server base; the platform folder follows it directly.</summary>
    public static string Download => Base + "download/";

    /// <summary>Sets the base for this run (the --server flag); null goes back to the environment and the default.</summary>
    public static void Use(string? baseUrl)
    {
        if (baseUrl is null)
        {
            s_Override = null;
            return;
        }
        if (!TryNormalize(baseUrl, out var normal, out var error))
            throw new ArgumentException(error, nameof(baseUrl));
        s_Override = normal;
        Engine.Core.StaticResets.Register(static () => s_Override = null);
    }

    /// <summary>
    /// An absolute http(s) address without query or fragment, given a trailing "/" so the
    /// endpoint names can follow it ("http://host:8600" → "http://host:8600/").
    /// </summary>
    public static bool TryNormalize(string text, out string baseUrl, out string error)
    {
        baseUrl = "";
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            error = $"'{text}' is not an http:// or https:// address";
            return false;
        }
        if (uri.Query.Length > 0 || uri.Fragment.Length > 0 || uri.UserInfo.Length > 0)
        {
            error = $"'{text}' must be a plain base address (no user, query or fragment)";
            return false;
        }
        var s = uri.GetLeftPart(UriPartial.Path);
        baseUrl = s.EndsWith('/') ? s : s + "/";
        error = "";
        return true;
    }
}
