using System.Globalization;

namespace CheckpointRush.Game.Net;

/// <summary>
/// Values as they go into a query string: texts percent-escaped where a character would break
/// the query (a space in a device model, "+/=" in Base64), numbers in plain invariant decimal.
/// </summary>
public static class UrlText
{
    public static string Escape(string? value) => string.IsNullOrEmpty(value) ? "" : Uri.EscapeDataString(value);

    public static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);
}
