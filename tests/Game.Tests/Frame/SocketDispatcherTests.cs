/*
 * Exercises the string-keyed dispatcher that hands server messages to their handlers: order of
 * calls, removal during a dispatch, and null handlers. Receivers write to the shared _calls list,
 * which is then compared whole, so extra or missing calls fail too. The dispatcher is reset around
 * each test.
 */
using CheckpointRush.Engine.Core;
using CheckpointRush.Game.Frame;

namespace CheckpointRush.Game.Tests.Frame;

public sealed class SocketDispatcherTests : IDisposable
{
    private readonly List<string> _calls = new();

    public SocketDispatcherTests() => StaticResets.ResetAll();

    public void Dispose() => StaticResets.ResetAll();

    private sealed class Receiver(string name, List<string> calls)
    {
        /// <summary>
        /// Records the body length, or -1 for a null body, so that null and empty can be told
        /// apart.
        /// </summary>
        public void On2002(byte[]? body) => calls.Add($"{name}:{body?.Length ?? -1}");

        /// <summary>
        /// Unsubscribes itself while it is being dispatched. A new delegate is made for the
        /// removal, but delegates with the same target and method are equal, so it matches.
        /// </summary>
        public void On3004(byte[]? body)
        {
            // Only the first reply counts.
            SocketDispatcher.Instance.RemoveEventListener(SocketDispatcher.KeyOf(3004), On3004);
            calls.Add(name + ":3004");
        }
    }

    [Fact]
    public void Login_answer_reaches_its_handlers_in_subscription_order()
    {
        var socket = SocketDispatcher.Instance;
        foreach (var name in new[] { "Global", "InitCtrl", "GameNetWorkHttp" })
            socket.AddEventListener("Message2002", new Receiver(name, _calls).On2002);

        // Subscribed by literal and dispatched through KeyOf, so this also shows that both give
        // the same key.
        socket.Dispatch(SocketDispatcher.KeyOf(2002), new byte[3]);

        Assert.Equal(["Global:3", "InitCtrl:3", "GameNetWorkHttp:3"], _calls);
    }

    [Fact]
    public void Self_removing_token_handler_takes_only_the_first_reply()
    {
        var socket = SocketDispatcher.Instance;
        socket.AddEventListener("Message3004", new Receiver("http", _calls).On3004);

        socket.Dispatch("Message3004", null);
        socket.Dispatch("Message3004", null);

        Assert.Equal(["http:3004"], _calls);
        Assert.False(socket.HasListener("Message3004"));
    }

    [Fact]
    public void Null_entries_are_skipped()
    {
        var socket = SocketDispatcher.Instance;
        socket.AddEventListener(SocketDispatcher.OffLineLogin, null);
        socket.AddEventListener(SocketDispatcher.OffLineLogin, new Receiver("init", _calls).On2002);

        // Dispatching without a body passes null, which the receiver records as -1.
        socket.Dispatch(SocketDispatcher.OffLineLogin);

        Assert.Equal(["init:-1"], _calls);
    }
}
