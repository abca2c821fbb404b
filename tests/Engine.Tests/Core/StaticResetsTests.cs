/*
 * Registers two resets, one of them twice, and runs ResetAll twice to check order, single
 * execution and that registrations persist.
 */
using CheckpointRush.Engine.Core;

namespace CheckpointRush.Engine.Tests.Core;

public sealed class StaticResetsTests
{
    private static readonly List<string> Seen = new();

    private static void First() => Seen.Add("first");

    private static void Second() => Seen.Add("second");

    [Fact]
    public void A_reset_runs_on_every_reset_once_however_often_it_registered_and_in_the_order_registered()
    {
        // Registered once from a static constructor, a reset must outlive the first ResetAll.
        StaticResets.Register(First);
        StaticResets.Register(Second);
        StaticResets.Register(First);
        // Cleared after registering, so the list shows just what the two ResetAll calls add.
        Seen.Clear();

        StaticResets.ResetAll();
        StaticResets.ResetAll();

        Assert.Equal(["first", "second", "first", "second"], Seen);
    }
}
