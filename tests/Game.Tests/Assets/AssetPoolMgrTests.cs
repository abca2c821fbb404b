/*
 * Checks how AssetPoolMgr hands out, hides, replaces and forgets copies of one prefab in a
 * headless game. The prefab carries a PoolProbe, whose counters show when the pool calls a copy
 * before taking or hiding it. Tests that depend on frames or game time move the host forward
 * themselves, since nothing advances between their calls otherwise.
 */
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Timing;
using CheckpointRush.Game.Assets;
using CheckpointRush.Game.Tests.TestSupport;

namespace CheckpointRush.Game.Tests.Assets;

public sealed class AssetPoolMgrTests
{
    private const string Spark = "Prefabs/spark.prefab";

    /// <summary>
    /// The prefab names its component as text, so renaming PoolProbe means changing this string
    /// too.
    /// </summary>
    private static GameTestHost Host() => GameTestHost.WithPackagedFiles(
        (Spark, """{ "name": "Spark", "components": [ { "type": "PoolProbe" } ] }"""));

    [Fact]
    public void Copies_hang_under_the_pool_root_and_idle_ones_are_reused()
    {
        using var game = Host();
        var a = AssetPoolMgr.GetObjectInPool(Spark)!;
        Assert.True(a.ActiveSelf);
        Assert.Equal(Spark, a.Name);
        Assert.Equal(AssetPoolMgr.PoolRootName, a.Transform.Parent!.GameObject.Name);
        Assert.Equal(1, a.GetComponent<PoolProbe>()!.Gets);

        AssetPoolMgr.HideObject(a);
        Assert.False(a.ActiveSelf);
        Assert.Equal(1, a.GetComponent<PoolProbe>()!.Hides);
        Assert.Same(a, AssetPoolMgr.GetObjectInPool(Spark));
        Assert.Equal(2, a.GetComponent<PoolProbe>()!.Gets);
    }

    [Fact]
    public void The_33rd_copy_in_use_replaces_the_oldest()
    {
        using var game = Host();
        // ToList makes the 32 takes happen once, here; a lazy sequence would take more copies each
        // time it was enumerated.
        var copies = Enumerable.Range(0, 32).Select(_ => AssetPoolMgr.GetObjectInPool(Spark)!).ToList();
        Assert.Equal(32, copies.Distinct().Count());

        var extra = AssetPoolMgr.GetObjectInPool(Spark)!;
        // A frame runs before the check, so a destroy that is put off until the end of the frame
        // is seen as well.
        game.Host.Step();
        Assert.True(copies[0].IsDestroyed);
        Assert.DoesNotContain(extra, copies);
        // 32 copies, plus the extra one, minus the replaced first one, leaves 32.
        Assert.Equal(32, AssetPoolMgr.PoolCount(Spark));
    }

    [Fact]
    public void A_delayed_hide_waits_for_game_time()
    {
        using var game = Host();
        var go = AssetPoolMgr.GetObjectInPool(Spark)!;
        AssetPoolMgr.HideObject(go, 2f);
        game.Host.RunFor(1.9);
        Assert.True(go.ActiveSelf);

        // At scale 0 the five seconds add no game time, so the hide stays at 1.9 of its 2 seconds.
        // Back at scale 1, another 0.2 brings it to 2.1 and the copy goes inactive.
        Time.TimeScale = 0;
        game.Host.RunFor(5);
        Assert.True(go.ActiveSelf);

        Time.TimeScale = 1;
        game.Host.RunFor(0.2);
        Assert.False(go.ActiveSelf);
    }

    [Fact]
    public void Hiding_an_object_without_a_pool_deactivates_it_and_says_so()
    {
        using var game = Host();
        var stray = new GameObject("Stray");
        var lines = new List<string>();
        void Capture(LogEntry e) => lines.Add(e.Message);
        Log.Logged += Capture;
        try
        {
            AssetPoolMgr.HideObject(stray);
        }
        finally
        {
            Log.Logged -= Capture;
        }
        Assert.False(stray.ActiveSelf);
        Assert.Contains("no Stray pool", lines);
    }

    [Fact]
    public void Clearing_forgets_copies_without_touching_them()
    {
        using var game = Host();
        var a = AssetPoolMgr.GetObjectInPool(Spark)!;
        AssetPoolMgr.ClearPool();
        // The pool no longer knows the first copy, so it has to make another; the first stays
        // active in the scene, and its holder is left to deal with it.
        var b = AssetPoolMgr.GetObjectInPool(Spark)!;
        Assert.NotSame(a, b);
        Assert.True(a.ActiveSelf);
        Assert.False(a.IsDestroyed);
    }
}

/// <summary>Counts the pool's calls on a pooled object.</summary>
public sealed class PoolProbe : Behaviour, IPool
{
    public int Gets;
    public int Hides;

    public void BeforeGetObject() => Gets++;

    public void BeforeHideObject() => Hides++;
}
