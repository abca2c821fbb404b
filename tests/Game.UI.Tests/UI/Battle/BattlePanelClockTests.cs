/*
 * Runs a real race under the HUD and compares the shown clock with BattleManager.m_BattleTime, the
 * static time left that the HUD draws. The tests wait until the race is running, since the
 * countdown comes first, and some then write the time themselves to reach a chosen moment.
 * ShownSeconds turns the text back into a number for the comparison.
 */
using System.Globalization;
using CheckpointRush.Game.Race;
using CheckpointRush.Game.Tests.Race.Battle;
using CheckpointRush.Game.UI.Common;
using CheckpointRush.Game.UI.Style;

namespace CheckpointRush.Game.Tests.UI.Battle;

/// <summary>The race clock on the HUD: its text, its draining bar, its warning colour, and what a frame of it costs.</summary>
public sealed class BattlePanelClockTests
{
    [Fact]
    public void The_clock_shows_the_time_left_as_text_and_as_a_draining_bar()
    {
        using var rig = new HudRig().Load();
        var hud = rig.Hud;
        rig.WaitForRunning();
        var seen = new List<float>();

        // Ends when the time is up and the race stops; the 600 frames only keep a clock that never
        // runs out from hanging the test.
        for (int i = 0; i < 600 && BattleManager.s_Start; i++)
        {
            rig.Step();
            float left = BattleManager.m_BattleTime;
            // The text holds whole hundredths, so rounding alone can put it 0.005 off; the bar
            // gets a wider margin of about a fiftieth.
            Assert.Equal(left, ShownSeconds(hud.txtTime!.Value), 0.0051f);
            Assert.Equal(left / BattleManager.m_MaxBattleTime, hud.imgTime!.FillAmount, 0.021f);
            // The comparison is strict: at exactly WarningTime the clock still has its normal
            // colour.
            Assert.Equal(left < BattleManager.WarningTime ? UIPalette.Danger : UIPalette.Primary, hud.txtTime.Color);
            seen.Add(hud.imgTime.FillAmount);
        }

        Assert.True(seen[0] > 0.95f && seen[^1] < 0.05f, $"the bar ran from {seen[0]} to {seen[^1]}");
        Assert.Equal("00'00", hud.txtTime!.Value);
    }

    [Fact]
    public void The_clock_reads_seconds_then_hundredths()
    {
        using var rig = new HudRig().Load();
        rig.WaitForRunning();

        // The coming step takes one frame off the time, so that frame is added first and exactly
        // 6.5 seconds are left to show.
        BattleManager.m_BattleTime = 6.5f + (float)BattleRig.Frame;
        rig.Step();

        Assert.Equal("06'50", rig.Hud.txtTime!.Value);
    }

    /// <summary>Reads a shown "SS'HH" time back as seconds, independently of how it was made.</summary>
    internal static float ShownSeconds(string shown)
    {
        // "06'50" splits into 06 and 50 and gives 6 + 50 / 100 = 6.5.
        var parts = shown.Split('\'');
        Assert.Equal(2, parts.Length);
        return int.Parse(parts[0], CultureInfo.InvariantCulture) + int.Parse(parts[1], CultureInfo.InvariantCulture) / 100f;
    }

    [Fact]
    public void Extra_time_beyond_the_leg_keeps_the_bar_full_and_the_clock_orange()
    {
        using var rig = new HudRig().Load();
        var hud = rig.Hud;
        rig.WaitForRunning();
        // The warning colour must be on first, or the check below could not show that extra time
        // takes it off again.
        rig.StepUntil(() => BattleManager.m_BattleTime < 2f, "the warning");
        Assert.Equal(UIPalette.Danger, hud.imgTime!.Color);

        BattleManager.m_BattleTime = 14.5f;
        rig.Step();

        Assert.Equal(1f, hud.imgTime.FillAmount);
        Assert.Equal(UIPalette.Primary, hud.imgTime.Color);
        // The step has already taken a frame off the 14.5 seconds, so only the whole seconds are
        // compared.
        Assert.StartsWith("14'", hud.txtTime!.Value);
    }

    [Fact]
    public void A_frame_of_the_clock_allocates_nothing_once_its_times_have_been_shown()
    {
        using var rig = new HudRig().Load();
        var hud = rig.Hud;
        rig.WaitForRunning();

        void Frames()
        {
            // Counts from 10.00 down to 0.01 seconds, showing each hundredth once.
            for (int i = 1000; i > 0; i--)
            {
                BattleManager.m_BattleTime = i * 0.01f;
                hud.ShowClock();
            }
        }

        // The first pass may allocate, as each time is shown for the first time; only the second,
        // identical pass is measured. The counter covers this thread alone, so work on other
        // threads does not disturb it.
        Frames();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
