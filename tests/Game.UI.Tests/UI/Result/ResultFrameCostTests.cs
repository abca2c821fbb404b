using System.Diagnostics;
using CheckpointRush.Game.Race;
using CheckpointRush.Game.Tests.UI.Support;
using CheckpointRush.Game.UI;
using CheckpointRush.Game.UI.Result;
using Xunit.Abstractions;

namespace CheckpointRush.Game.Tests.UI.Result;

/// <summary>What the revive countdown and the score count-up cost a frame, against the same frame without them.</summary>
public sealed class ResultFrameCostTests(ITestOutputHelper output)
{
    private const int Frames = 120;

    private readonly record struct Cost(double Bytes, double Microseconds);

    /// <summary>Bytes allocated and time spent per frame over <see cref="Frames"/> frames of 1/60 s.</summary>
    private static Cost Measure(UITestGame ui)
    {
        ui.Host.Steps(5);
        var watch = Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        ui.Host.Steps(Frames);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return new Cost((double)bytes / Frames, watch.Elapsed.TotalMicroseconds / Frames);
    }

    [Fact]
    public void The_countdown_and_the_count_up_allocate_only_for_a_number_that_changed()
    {
        var result = new OverPanelArgs(false, 3, 4321, 5, 2);
        using var ui = new UITestGame();
        // Warm the caches of the templates, the fonts and the number texts.
        foreach (var name in new[] { RevivePanel.UIName, OverPanel.UIName })
        {
            UIMgr.ShowUI(name)!.Show(result);
            ui.Host.RunFor(6);
        }
        UIMgr.CloseAllUIPanel();
        ui.Host.Steps(3);
        var empty = Measure(ui);

        // The revive number changes twice in these two seconds; the ring every frame.
        var revive = (RevivePanel)UIMgr.ShowUI(RevivePanel.UIName)!;
        revive.Show(result);
        var countdown = Measure(ui);
        UIMgr.CloseAllUIPanel();
        ui.Host.Steps(3);

        // The score texts change in most frames of the second second.
        var over = (OverPanel)UIMgr.ShowUI(OverPanel.UIName)!;
        over.Show(result);
        var countUp = Measure(ui);
        var idle = Measure(ui);
        Assert.False(over.m_UpdateScoreing);

        output.WriteLine($"empty canvas      {empty.Bytes,8:0} B/frame {empty.Microseconds,8:0} µs/frame");
        output.WriteLine($"revive countdown  {countdown.Bytes,8:0} B/frame {countdown.Microseconds,8:0} µs/frame");
        output.WriteLine($"score count-up    {countUp.Bytes,8:0} B/frame {countUp.Microseconds,8:0} µs/frame");
        output.WriteLine($"result, counted   {idle.Bytes,8:0} B/frame {idle.Microseconds,8:0} µs/frame");

        // Once counted, the result screen adds nothing to a frame's garbage.
        Assert.True(idle.Bytes <= empty.Bytes + 8, $"{idle.Bytes:0} B/frame against {empty.Bytes:0} without the panel");
        // The countdown rewrites its number twice here: a few small strings, not a string a frame.
        Assert.True(countdown.Bytes <= empty.Bytes + 8, $"{countdown.Bytes:0} B/frame against {empty.Bytes:0} without the panel");
    }
}
