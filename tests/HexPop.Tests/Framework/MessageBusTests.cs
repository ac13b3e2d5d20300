/*
 * Fixes the delivery rules of the Send message bus: order, duplicates, changes during a send,
 * nesting, exceptions and the numbers of the message kinds. Named Listener objects write to one
 * shared call list, so its contents show who was called and in what order. A listener's During
 * action runs inside the delivery and is how a test changes the registrations or sends again
 * midway. Most tests then send a second time to see what the change left behind.
 */
using HexPop.Framework.Bus;
using HexPop.TestSupport;

namespace HexPop.Tests.Framework;

public sealed class MessageBusTests : WorldTest
{
    private static readonly object[] NoArgs = Array.Empty<object>();
    private readonly List<string> _calls = new();

    /// <summary>A listener object, so callbacks built twice from one instance compare equal.</summary>
    private sealed class Listener
    {
        private readonly string _name;
        private readonly List<string> _calls;

        public Listener(string name, List<string> calls)
        {
            _name = name;
            // The list belongs to the test and is shared by its listeners, which is what makes the
            // order between them visible.
            _calls = calls;
        }

        public Action? During { get; set; }

        public void On(object[] _objs)
        {
            // The name is noted before the action runs, so a listener that throws or sends again
            // still appears first.
            _calls.Add(_name);
            During?.Invoke();
        }
    }

    private Listener Make(string name) => new(name, _calls);

    /// <summary>
    /// Returns -1 when the kind has no entry in the table, to keep that apart from an entry whose
    /// list is empty.
    /// </summary>
    private static int ListenerCount(SendType type) =>
        Send.Instance.broadcastTable.TryGetValue(type, out var list) ? list.Count : -1;

    [Fact]
    public void Sends_in_registration_order_with_the_same_array_to_everyone()
    {
        var payload = new object[] { 1.5d, 2.5d };
        var seen = new List<object[]>();
        Send.RegisterMsg(SendType.GoldChange, o => seen.Add(o));
        // This lambda looks like the one above but is a separate method, so the two are not equal
        // and both are registered.
        Send.RegisterMsg(SendType.GoldChange, o => seen.Add(o));
        var a = Make("a");
        Send.RegisterMsg(SendType.GoldChange, a.On);

        Send.SendMsg(SendType.GoldChange, payload);

        Assert.Equal(2, seen.Count);
        Assert.All(seen, o => Assert.Same(payload, o));
        Assert.Equal(new[] { "a" }, _calls);
    }

    [Fact]
    public void Unknown_kinds_and_strangers_are_no_error()
    {
        Send.SendMsg(SendType.TimeUpdate, NoArgs);
        Send.UnregisterMsg(SendType.TimeUpdate, Make("x").On);

        var a = Make("a");
        Send.RegisterMsg(SendType.OpenGame, a.On);
        // The stranger's callback has the same method but another target object, so it is not
        // equal to a's and removes nothing.
        Send.UnregisterMsg(SendType.OpenGame, Make("stranger").On);
        Send.SendMsg(SendType.OpenGame, NoArgs);
        Assert.Equal(new[] { "a" }, _calls);
    }

    [Fact]
    public void Equal_callbacks_register_once_and_a_fresh_one_unregisters()
    {
        var a = Make("a");
        Send.RegisterMsg(SendType.OpenGame, a.On);
        // Delegates are equal when target and method are equal. This new object therefore counts
        // as the callback already registered, and a is called once.
        Send.RegisterMsg(SendType.OpenGame, new BroadcastCallBack(a.On));
        Send.SendMsg(SendType.OpenGame, NoArgs);
        Assert.Equal(new[] { "a" }, _calls);

        Send.UnregisterMsg(SendType.OpenGame, new BroadcastCallBack(a.On));
        Send.SendMsg(SendType.OpenGame, NoArgs);
        Assert.Equal(new[] { "a" }, _calls);

        // The emptied list stays in the table.
        Assert.Equal(0, ListenerCount(SendType.OpenGame));
    }

    [Fact]
    public void Unregistering_self_or_a_later_listener_during_a_send_does_not_stop_this_delivery()
    {
        var a = Make("a");
        var b = Make("b");
        var c = Make("c");
        a.During = () => Send.UnregisterMsg(SendType.LeaveGame, a.On);
        // When b runs, c is still waiting for its turn and is called all the same, so a delivery
        // works through the listeners present when it began. Only b is left for the second send.
        b.During = () => Send.UnregisterMsg(SendType.LeaveGame, c.On);
        Send.RegisterMsg(SendType.LeaveGame, a.On);
        Send.RegisterMsg(SendType.LeaveGame, b.On);
        Send.RegisterMsg(SendType.LeaveGame, c.On);

        Send.SendMsg(SendType.LeaveGame, NoArgs);
        Assert.Equal(new[] { "a", "b", "c" }, _calls);

        _calls.Clear();
        Send.SendMsg(SendType.LeaveGame, NoArgs);
        Assert.Equal(new[] { "b" }, _calls);
    }

    [Fact]
    public void A_listener_registered_during_a_send_hears_only_later_sends()
    {
        var a = Make("a");
        var late = Make("late");
        // This runs again in the second send, but late is registered by then and the repeat is
        // ignored, so late is heard once.
        a.During = () => Send.RegisterMsg(SendType.ShutDown, late.On);
        Send.RegisterMsg(SendType.ShutDown, a.On);

        Send.SendMsg(SendType.ShutDown, NoArgs);
        Assert.Equal(new[] { "a" }, _calls);

        Send.SendMsg(SendType.ShutDown, NoArgs);
        Assert.Equal(new[] { "a", "a", "late" }, _calls);
    }

    [Fact]
    public void Unregister_and_register_again_moves_a_listener_to_the_end()
    {
        var a = Make("a");
        var b = Make("b");
        Send.RegisterMsg(SendType.OpenGame, a.On);
        Send.RegisterMsg(SendType.OpenGame, b.On);
        Send.UnregisterMsg(SendType.OpenGame, a.On);
        // The position is not remembered: a goes behind b, whereas registering it again without
        // removing it first would add no entry.
        Send.RegisterMsg(SendType.OpenGame, a.On);

        Send.SendMsg(SendType.OpenGame, NoArgs);
        Assert.Equal(new[] { "b", "a" }, _calls);
    }

    [Fact]
    public void Nested_sends_complete_depth_first()
    {
        var a = Make("a");
        var b = Make("b");
        var inner = Make("inner");
        // The inner message is delivered completely before the outer one goes on to b, so a
        // listener may see effects of a message sent after its own.
        a.During = () => Send.SendMsg(SendType.ShutDown, NoArgs);
        Send.RegisterMsg(SendType.LeaveGame, a.On);
        Send.RegisterMsg(SendType.LeaveGame, b.On);
        Send.RegisterMsg(SendType.ShutDown, inner.On);

        Send.SendMsg(SendType.LeaveGame, NoArgs);
        Assert.Equal(new[] { "a", "inner", "b" }, _calls);
    }

    [Fact]
    public void A_failing_listener_reaches_the_sender_and_only_that_message_is_cut_short()
    {
        var a = Make("a");
        var failing = Make("failing");
        var b = Make("b");
        // The callback captures the variable and not its value, so setting it to false later
        // repairs the same registered listener.
        var fail = true;
        failing.During = () =>
        {
            if (fail)
            {
                throw new InvalidOperationException("listener broke");
            }
        };
        Send.RegisterMsg(SendType.OpenGame, a.On);
        Send.RegisterMsg(SendType.OpenGame, failing.On);
        Send.RegisterMsg(SendType.OpenGame, b.On);

        var ex = Assert.Throws<InvalidOperationException>(() => Send.SendMsg(SendType.OpenGame, NoArgs));
        Assert.Equal("listener broke", ex.Message);
        // The exception passes through SendMsg, so b, registered after the failing listener, is
        // skipped for this message.
        Assert.Equal(new[] { "a", "failing" }, _calls);

        _calls.Clear();
        fail = false;
        Send.SendMsg(SendType.OpenGame, NoArgs);
        Assert.Equal(new[] { "a", "failing", "b" }, _calls);
        // A listener that throws keeps its registration, and the next send reaches all three in
        // the old order.
        Assert.Equal(3, ListenerCount(SendType.OpenGame));
    }

    [Fact]
    public void Message_kinds_keep_their_numbers()
    {
        var values = Enum.GetValues<SendType>();
        Assert.Equal(40, values.Length);
        for (var i = 0; i < values.Length; i++)
        {
            // GetValues returns the values in ascending numeric order, so this demands 1 to 40
            // without gaps or duplicates.
            Assert.Equal(i + 1, (int)values[i]);
        }

        // The loop alone would still pass if two names swapped their numbers; these lines tie
        // particular names to theirs.
        Assert.Equal(17, (int)SendType.LeaveGame);
        Assert.Equal(18, (int)SendType.OpenGame);
        Assert.Equal(22, (int)SendType.ShutDown);
        Assert.Equal(24, (int)SendType.GoldChange);
        Assert.Equal(40, (int)SendType.HideFlyBtn);
    }
}
