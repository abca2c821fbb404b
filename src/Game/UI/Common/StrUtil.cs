using System.Globalization;
using System.Text;

namespace CheckpointRush.Game.UI.Common;

/// <summary>
/// String building for per-frame texts (scores, timers) without a new builder per call and with
/// one string per number. Main thread only: the builder and the cache are shared.
/// </summary>
public static class StrUtil
{
    private static readonly StringBuilder sStrBuilder = new(4096);

    // Never trimmed: the numbers shown are scores, counts and percentages, a small set.
    private static readonly Dictionary<int, string> sNumbers = new();

    public static string Format(string format, object? arg0)
    {
        sStrBuilder.Clear();
        sStrBuilder.AppendFormat(CultureInfo.InvariantCulture, format, arg0);
        return sStrBuilder.ToString();
    }

    public static string Format(string format, object? arg0, object? arg1)
    {
        sStrBuilder.Clear();
        sStrBuilder.AppendFormat(CultureInfo.InvariantCulture, format, arg0, arg1);
        return sStrBuilder.ToString();
    }

    public static string Format(string format, object? arg0, object? arg1, object? arg2)
    {
        sStrBuilder.Clear();
        sStrBuilder.AppendFormat(CultureInfo.InvariantCulture, format, arg0, arg1, arg2);
        return sStrBuilder.ToString();
    }

    public static string Format(string format, params object?[] args)
    {
        sStrBuilder.Clear();
        sStrBuilder.AppendFormat(CultureInfo.InvariantCulture, format, args);
        return sStrBuilder.ToString();
    }

    /// <summary>The decimal text of a number, made once per value.</summary>
    public static string ToStr(int number)
    {
        if (!sNumbers.TryGetValue(number, out var text))
        {
            text = number.ToString(CultureInfo.InvariantCulture);
            sNumbers.Add(number, text);
        }
        return text;
    }
}
