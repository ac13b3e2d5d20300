/*
 * Checks how MainThreadDispatcher carries queued actions onto the thread that steps the world. The
 * constructor attaches one dispatcher to a scene object; the tests queue actions with Enqueue and
 * then call the inherited Step, which runs a frame and drains what was waiting. They look at
 * Pending or at a list filled by the actions to see what ran and when. The last test adds a second
 * dispatcher instead and checks which one survives.
 */
using HexPop.TestSupport;

namespace HexPop.Runtime.Tests.Threading;

public sealed class MainThreadDispatcherTests : WorldTest
{
    private readonly MainThreadDispatcher _dispatcher;

    public MainThreadDispatcherTests()
    {
        _dispatcher = new SceneObject("Dispatcher").AddComponent<MainThreadDispatcher>();
    }

    [Fact]
    public void Actions_from_worker_threads_run_on_the_main_thread_in_order_at_the_next_step()
    {
        Step();
        // Step runs on the calling thread, so this is the id that the queued actions must report
        // later.
        var mainThread = Environment.CurrentManagedThreadId;
        var ran = new List<(int Value, int Thread)>();

        var worker = new Thread(() =>
        {
            for (var i = 0; i < 5; i++)
            {
                // A for loop has one variable shared by all its closures, so without this copy the
                // actions would record 5 instead of 0 to 4.
                var value = i;
                _dispatcher.Enqueue(() => ran.Add((value, Environment.CurrentManagedThreadId)));
            }
        });
        worker.Start();
        // Join makes sure all five Enqueue calls are done, so the empty list and the count of 5 do
        // not depend on timing.
        worker.Join();
        Assert.Empty(ran);
        Assert.Equal(5, _dispatcher.Pending);

        Step();

        Assert.Equal([0, 1, 2, 3, 4], ran.Select(r => r.Value));
        Assert.All(ran, r => Assert.Equal(mainThread, r.Thread));
        Assert.Equal(0, _dispatcher.Pending);
    }

    [Fact]
    public void An_action_queued_while_the_queue_drains_waits_for_the_next_frame()
    {
        // A callback that queues its follow-up (a retry, a chained SDK callback) must not keep one frame
        // busy until the chain ends: each frame runs only what was waiting when it began.
        var runs = 0;
        void Again()
        {
            runs++;
            // The limit lets the chain end, so a dispatcher that drained until empty would fail
            // the next assert with 100 runs instead of hanging.
            if (runs < 100)
            {
                _dispatcher.Enqueue(Again);
            }
        }

        _dispatcher.Enqueue(Again);
        Step();
        Assert.Equal(1, runs);
        Assert.Equal(1, _dispatcher.Pending);

        // Each frame runs one Again, which queues the next: 1 + 3 = 4.
        Step(3);
        Assert.Equal(4, runs);
    }

    [Fact]
    public void A_failing_action_is_logged_and_the_others_still_run()
    {
        var ran = new List<string>();
        _dispatcher.Enqueue(() => ran.Add("before"));
        // The throwing action sits between two good ones, so "after" in the list proves that the
        // drain went on past it.
        _dispatcher.Enqueue(() => throw new InvalidOperationException("callback broke"));
        _dispatcher.Enqueue(() => ran.Add("after"));

        Step();

        Assert.Equal(["before", "after"], ran);
        Assert.Contains(LogCapture.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("callback broke", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_dispatcher_is_removed_and_the_first_stays_the_instance()
    {
        Step();
        var second = new SceneObject("Another").AddComponent<MainThreadDispatcher>();
        Step();

        Assert.Same(_dispatcher, MainThreadDispatcher.Instance);
        Assert.False(Component.IsAlive(second));
        Assert.True(LogCapture.Contains("A second MainThreadDispatcher was destroyed", LogLevel.Warning));
        Assert.Throws<ArgumentNullException>(() => _dispatcher.Enqueue(null!));
    }
}
