/*
 * Pins down how the event dispatchers treat subscriptions: duplicates, removal, changes made while
 * a dispatch is running, failures and reset. Listeners write their names into one shared list, so
 * the order and number of calls can be compared directly. Most tests use UIDispatcher, with the
 * others brought in for object keys, clearing and separation.
 */
using CheckpointRush.Engine.Core;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Tests.TestSupport;

namespace CheckpointRush.Game.Tests.Frame;

public sealed class DispatcherTests : IDisposable
{
    private const string Key = "NextRound";
    private readonly List<string> _calls = new();

    /// <summary>
    /// Dispatchers are static, so subscriptions would leak between tests; the reset runs before and
    /// after each one.
    /// </summary>
    public DispatcherTests() => StaticResets.ResetAll();

    public void Dispose() => StaticResets.ResetAll();

    /// <summary>A subscriber; its handlers are built fresh for every add and remove, as the game does.</summary>
    private sealed class Listener(string name, List<string> calls)
    {
        /// <summary>
        /// Runs after the call has been recorded, so a handler that throws or removes itself still
        /// appears in the list.
        /// </summary>
        public Action<Listener>? During;

        public void Handle(object? payload)
        {
            calls.Add(payload is null ? name : $"{name}:{payload}");
            During?.Invoke(this);
        }
    }

    private Listener Make(string name) => new(name, _calls);

    /// <summary>
    /// Reads Instance at each use, because a reset replaces the dispatcher and a kept reference
    /// would point to the old one.
    /// </summary>
    private static UIDispatcher D => UIDispatcher.Instance;

    [Fact]
    public void Same_handler_twice_is_called_twice_and_one_removal_leaves_one()
    {
        var a = Make("a");
        D.AddEventListener(Key, a.Handle);
        D.AddEventListener(Key, a.Handle);
        D.Dispatch(Key);
        Assert.Equal(["a", "a"], _calls);

        D.RemoveEventListener(Key, a.Handle);
        _calls.Clear();
        D.Dispatch(Key);
        Assert.Equal(["a"], _calls);
    }

    [Fact]
    public void Removal_matches_receiver_and_method_not_the_handler_object()
    {
        var a = Make("a");
        var b = Make("b");
        D.AddEventListener(Key, a.Handle);
        D.AddEventListener(Key, b.Handle);

        // A new delegate object still matches, since delegates are equal when their target and
        // method are equal.
        D.RemoveEventListener(Key, new UIDispatcher.OnActionHandler(b.Handle));
        D.RemoveEventListener(Key, Make("a").Handle); // same method, other receiver: not subscribed
        D.Dispatch(Key, 5);

        Assert.Equal(["a:5"], _calls);
    }

    [Fact]
    public void Key_goes_with_its_last_handler_and_comes_back_fresh()
    {
        var a = Make("a");
        D.AddEventListener(Key, a.Handle);
        D.RemoveEventListener(Key, a.Handle);
        Assert.False(D.HasListener(Key));

        D.AddEventListener(Key, a.Handle);
        // A count of 1 shows that nothing of the removed subscription came back with the key.
        Assert.Equal(1, D.ListenerCount(Key));
    }

    [Fact]
    public void Absent_keys_and_unsubscribed_handlers_are_silent_no_ops()
    {
        var a = Make("a");
        D.Dispatch("Nobody");
        D.RemoveEventListener("Nobody", a.Handle);
        D.AddEventListener(Key, a.Handle);
        D.RemoveEventListener(Key, Make("b").Handle);

        Assert.Equal(1, D.ListenerCount(Key));
        Assert.False(D.HasListener("Nobody"));
        Assert.Empty(_calls);
    }

    [Fact]
    public void Handler_added_during_dispatch_runs_in_that_dispatch()
    {
        var late = Make("late");
        var a = Make("a");
        // The dispatch must go by the live list, not a copy taken at its start, for the late
        // handler to be reached.
        a.During = _ => D.AddEventListener(Key, late.Handle);
        D.AddEventListener(Key, a.Handle);

        D.Dispatch(Key);

        Assert.Equal(["a", "late"], _calls);
    }

    [Fact]
    public void Self_removal_skips_the_next_handler_in_that_dispatch_only()
    {
        var a = Make("a");
        // With a, b, c subscribed, a at index 0 removes itself and b slides into its place. The
        // dispatch moves on to index 1, which is now c, so b is passed over. The next dispatch
        // starts from b, c and calls both.
        a.During = self => D.RemoveEventListener(Key, self.Handle);
        D.AddEventListener(Key, a.Handle);
        D.AddEventListener(Key, Make("b").Handle);
        D.AddEventListener(Key, Make("c").Handle);

        D.Dispatch(Key);
        Assert.Equal(["a", "c"], _calls);

        _calls.Clear();
        D.Dispatch(Key);
        Assert.Equal(["b", "c"], _calls);
    }

    [Fact]
    public void Handler_removing_its_only_subscription_ends_the_dispatch_cleanly()
    {
        var a = Make("a");
        a.During = self => D.RemoveEventListener(Key, self.Handle);
        D.AddEventListener(Key, a.Handle);

        D.Dispatch(Key);
        // The second dispatch finds the key gone and adds no call, so the list still holds a
        // single "a".
        D.Dispatch(Key);

        Assert.Equal(["a"], _calls);
        Assert.False(D.HasListener(Key));
    }

    [Fact]
    public void Failing_handler_ends_the_dispatch()
    {
        var a = Make("a");
        a.During = _ => throw new InvalidOperationException("boom");
        D.AddEventListener(Key, a.Handle);
        D.AddEventListener(Key, Make("b").Handle);

        // The exception reaches the caller of Dispatch, and b, subscribed after the failing
        // handler, is not called.
        Assert.Throws<InvalidOperationException>(() => D.Dispatch(Key));
        Assert.Equal(["a"], _calls);
    }

    [Fact]
    public void Null_handler_is_refused_when_added()
    {
        Assert.Throws<ArgumentNullException>(() => D.AddEventListener(Key, null!));
        // The refusal must come before the key is stored, or an entry without a handler would
        // remain.
        Assert.False(D.HasListener(Key));
    }

    [Fact]
    public void Object_keys_compare_by_value()
    {
        var sdk = SDKEventDispatcher.Instance;
        sdk.AddEventListener(SDKEventDispatcher.BannerLoaded, Make("a").Handle);

        // Concat builds a new string at run time, so the key matches only if it is compared by
        // value and not by reference.
        sdk.Dispatch(string.Concat("Banner", "Loaded"));

        Assert.Equal(["a"], _calls);
    }

    [Fact]
    public void Clear_all_listener_drops_every_key()
    {
        var battle = BattleDispatcher.Instance;
        battle.AddEventListener(GameConst.NextRound, Make("a").Handle);
        battle.AddEventListener(GameConst.UpdateScre, Make("b").Handle);

        battle.ClearAllListener();
        battle.Dispatch(GameConst.NextRound);
        battle.Dispatch(GameConst.UpdateScre);

        Assert.Empty(_calls);
        Assert.False(battle.HasListener(GameConst.NextRound));
    }

    [Fact]
    public void Each_dispatcher_has_its_own_subscriptions()
    {
        // The same key goes into four dispatchers, so a shared table would show up as extra names
        // in the list.
        BattleDispatcher.Instance.AddEventListener(Key, Make("battle").Handle);
        UIDispatcher.Instance.AddEventListener(Key, Make("ui").Handle);
        CommonDispatcher.Instance.AddEventListener(Key, Make("common").Handle);
        NetHttpEventDispatcher.Instance.AddEventListener(Key, Make("http").Handle);

        UIDispatcher.Instance.Dispatch(Key);

        Assert.Equal(["ui"], _calls);
        Assert.Same(UIDispatcher.Instance, UIDispatcher.Instance);
    }

    [Fact]
    public void Reset_forgets_dispatchers_and_their_subscriptions()
    {
        // Keeps the old instance, so the test can tell a new dispatcher from the old one merely
        // emptied.
        var before = UIDispatcher.Instance;
        before.AddEventListener(Key, Make("a").Handle);

        StaticResets.ResetAll();

        Assert.NotSame(before, UIDispatcher.Instance);
        Assert.False(UIDispatcher.Instance.HasListener(Key));
    }
}
