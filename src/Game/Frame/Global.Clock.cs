using System.Globalization;
using CheckpointRush.Engine.Core;

namespace CheckpointRush.Game.Frame;

/// <summary>The app clock: the game's current time and calendar day, from the server or the device.</summary>
public partial class Global : Behaviour
{
    public const string DayFormat = "yyyy-MM-dd";

    static Global() => StaticResets.Register(ResetClock);

    /// <summary>The last server time received, milliseconds since the Unix epoch.</summary>
    public static long s_ServerTimeMS;

    /// <summary>The game's current time, whole seconds since the Unix epoch.</summary>
    public static long s_CurrentTimesamp;

    /// <summary>Today in the device's time zone ("yyyy-MM-dd"); the day-keyed preferences use it.</summary>
    public static string? s_CurTimestampDay;

    /// <summary>The clock is running: set once it has a value (the login answer or offline play).</summary>
    public static bool s_Start;

    /// <summary>The game plays without the server; set once, never cleared.</summary>
    public static bool s_Offline;

    /// <summary>Recomputes the day text from the current time.</summary>
    public static void UpdateTime() => s_CurTimestampDay = DayOf(s_CurrentTimesamp);

    /// <summary>Takes a server time in milliseconds (login answer, server time answer).</summary>
    public static void SetServerTime(long serverTimeMs)
    {
        s_ServerTimeMS = serverTimeMs;
        s_CurrentTimesamp = serverTimeMs / 1000; // truncates, also for the -1 "unset" value
        UpdateTime();
    }

    /// <summary>Switches to the device clock for offline play.</summary>
    public static void OffLineGame()
    {
        s_Offline = true;
        s_CurrentTimesamp = DeviceUnixSeconds();
        UpdateTime();
        s_Start = true;
    }

    /// <summary>The device clock as whole Unix seconds.</summary>
    public static long DeviceUnixSeconds() => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    /// <summary>The local calendar day of a Unix time in seconds.</summary>
    public static string DayOf(long unixSeconds) =>
        DateTimeOffset.FromUnixTimeSeconds(unixSeconds).ToLocalTime().ToString(DayFormat, CultureInfo.InvariantCulture);

    internal static void ResetClock()
    {
        s_ServerTimeMS = 0;
        s_CurrentTimesamp = 0;
        s_CurTimestampDay = null;
        s_Start = false;
        s_Offline = false;
    }
}
