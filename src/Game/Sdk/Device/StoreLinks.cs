using System.Text.RegularExpressions;

namespace CheckpointRush.Game.Sdk.Device;

/// <summary>
/// Store and web addresses the game may open. Only http(s) and store ("market:") addresses
/// leave the game; a store address becomes the store's public web page.
/// </summary>
public static partial class StoreLinks
{
    public const string StoreWebPage = "https://play.google.com/store/apps/details";

    /// <summary>The store app's address of a package.</summary>
    public static string MarketAddress(string packageName) => "market://details?id=" + packageName;

    /// <summary>The store's web page of a package.</summary>
    public static string WebPage(string packageName) => StoreWebPage + "?id=" + Uri.EscapeDataString(packageName);

    /// <summary>Dot-separated names of letters, digits and underscores, each starting with a letter.</summary>
    public static bool IsPackageName(string? name) => name is not null && PackagePattern().IsMatch(name);

    /// <summary>
    /// What to hand to the browser for <paramref name="address"/>: a web address as it is, a store
    /// address as its web page; null for anything else (it is not opened).
    /// </summary>
    public static string? ToOpenable(string? address)
    {
        if (string.IsNullOrWhiteSpace(address) || !Uri.TryCreate(address.Trim(), UriKind.Absolute, out var uri))
            return null;
        if ((uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0)
            return uri.AbsoluteUri;
        if (uri.Scheme != "market" || !uri.Host.Equals("details", StringComparison.OrdinalIgnoreCase))
            return null;
        var id = QueryValue(uri.Query, "id");
        return IsPackageName(id) ? WebPage(id!) : null;
    }

    private static string? QueryValue(string query, string key)
    {
        foreach (var pair in query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = pair.IndexOf('=');
            if (eq > 0 && pair[..eq] == key)
                return Uri.UnescapeDataString(pair[(eq + 1)..]);
        }
        return null;
    }

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)+$")]
    private static partial Regex PackagePattern();
}
