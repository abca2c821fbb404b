/*
 * Checks the static clock fields of Global with no game host running: the server time in
 * milliseconds, the whole seconds taken from it, and the local day text made from those seconds.
 * The fields outlive a test instance, so the constructor and Dispose both reset them and each test
 * starts from defaults. Expected day texts are computed in the machine's own time zone, which lets
 * the assertions hold wherever the tests run.
 */
using System.Globalization;
using CheckpointRush.Engine.Core;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Race;

namespace CheckpointRush.Game.Tests.Frame;

public sealed class GlobalClockTests : IDisposable
{
    public GlobalClockTests() => StaticResets.ResetAll();

    public void Dispose() => StaticResets.ResetAll();

    private static string LocalDay(DateTime utc) =>
        TimeZoneInfo.ConvertTimeFromUtc(utc, TimeZoneInfo.Local).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    [Theory]
    [InlineData(1_700_000_000_999L, 1_700_000_000L)] // the 999 ms are dropped
    [InlineData(1_700_000_000_000L, 1_700_000_000L)]
    [InlineData(-1L, 0L)] // a login answer without a server time
    public void ServerTimeKeepsMillisecondsAndTruncatesSeconds(long ms, long seconds)
    {
        // For -1 the milliseconds stay -1 but the seconds become 0, as truncation toward zero
        // gives; rounding down would give -1.
        Global.SetServerTime(ms);

        Assert.Equal(ms, Global.s_ServerTimeMS);
        Assert.Equal(seconds, Global.s_CurrentTimesamp);
        Assert.Equal(LocalDay(DateTime.UnixEpoch.AddSeconds(seconds)), Global.s_CurTimestampDay);
    }

    [Fact]
    public void Day_text_is_the_local_date_of_the_unix_time()
    {
        // Midday UTC on 2024-02-29 is that date in every zone from UTC-11 to UTC+11.
        long noon = new DateTimeOffset(2024, 2, 29, 12, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds();
        // Here the seconds are written directly, so UpdateTime has to be called to bring the day
        // text in line.
        Global.s_CurrentTimesamp = noon;
        Global.UpdateTime();

        Assert.Equal(LocalDay(DateTime.UnixEpoch.AddSeconds(noon)), Global.s_CurTimestampDay);
        Assert.Matches(@"^\d{4}-\d{2}-\d{2}$", Global.s_CurTimestampDay);
    }

    [Fact]
    public void Day_text_ignores_the_current_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // Formatted with this culture's calendar, the year would come out in the 1440s instead
            // of 2024.
            CultureInfo.CurrentCulture = new CultureInfo("ar-SA"); // a non-Gregorian default calendar
            Global.SetServerTime(new DateTimeOffset(2024, 6, 15, 12, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds());
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
        // Noon UTC on the 15th is already the 16th in zones from UTC+12 on, so the prefix accepts
        // both days.
        Assert.StartsWith("2024-06-1", Global.s_CurTimestampDay);
    }

    [Fact]
    public void Offline_switches_to_the_device_clock()
    {
        // The readings before and after bracket the call, so a second that passes in between does
        // no harm.
        long before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        Global.OffLineGame();
        long after = DateTimeOffset.UtcNow.ToUnixTimeSeconds();

        Assert.True(Global.s_Offline);
        Assert.InRange(Global.s_CurrentTimesamp, before, after);
        Assert.Equal(LocalDay(DateTime.UnixEpoch.AddSeconds(Global.s_CurrentTimesamp)), Global.s_CurTimestampDay);
    }

    [Fact]
    public void Reset_restores_the_clock_and_race_defaults()
    {
        // Each value is moved off its default first, s_Ani to false because its default is true;
        // otherwise the reset would prove nothing.
        Global.OffLineGame();
        Global.s_Start = true;
        BattleManager.m_BattleTime = 3;
        BattleManager.m_MaxBattleTime = 10;
        BattleManager.s_Start = true;
        BattleManager.s_BattleModel = BattleModel.Endless;
        BattleManager.s_Ani = false;

        StaticResets.ResetAll();

        Assert.Equal((0L, 0L, null, false, false),
            (Global.s_ServerTimeMS, Global.s_CurrentTimesamp, Global.s_CurTimestampDay, Global.s_Start, Global.s_Offline));
        Assert.Equal((0f, 0f, false, BattleModel.General, true),
            (BattleManager.m_BattleTime, BattleManager.m_MaxBattleTime, BattleManager.s_Start, BattleManager.s_BattleModel, BattleManager.s_Ani));
    }
}
