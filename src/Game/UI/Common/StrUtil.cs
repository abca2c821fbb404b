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

    // Race times under this many whole seconds keep their text: the clock shows one a frame.
    private const int CachedTimeSeconds = 100;

    // Larger times are shown as this; a float that big has no hundredths left anyway.
    private const float LongestTime = 9_999_999f;

    // By whole seconds × 101 + hundredths: the hundredths run to 100 (9.996 s reads 09'100).
    private static readonly string?[] sTimes = new string?[CachedTimeSeconds * 101];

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

    /// <summary>
    /// A race time as whole seconds (truncated, at least two digits), an apostrophe and the
    /// rounded hundredths (at least two digits): 65.4 reads 65'40, 5.25 reads 05'25. A fraction
    /// that rounds up to a whole second carries into the seconds (9.996 reads 10'00, never
    /// 09'100). A clock does not run below zero: negative times and NaN read 00'00. Times under
    /// 100 s are made once each.
    /// </summary>
    public static string ToSecMS(float seconds)
    {
        if (!(seconds > 0f))
            seconds = 0f;
        else if (seconds > LongestTime)
            seconds = LongestTime;
        double time = seconds;
        int whole = (int)time;
        int hundredths = (int)Math.Round((time - whole) * 100d, MidpointRounding.AwayFromZero);
        if (hundredths == 100)
        {
            whole++;
            hundredths = 0;
        }
        if (whole >= CachedTimeSeconds)
            return MakeTime(whole, hundredths);
        int key = whole * 101 + hundredths;
        return sTimes[key] ??= MakeTime(whole, hundredths);
    }

    private static string MakeTime(int whole, int hundredths) =>
        string.Concat(
            whole.ToString("00", CultureInfo.InvariantCulture),
            "'",
            hundredths.ToString("00", CultureInfo.InvariantCulture));
}
