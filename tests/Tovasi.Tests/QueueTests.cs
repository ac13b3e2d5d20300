/*
 * Checks the Analytics event queue: how many items it lets wait, how it behaves when several
 * threads log at once, and how an item turns its parameters into JSON text. Tests fill the queue
 * through Analytics.AddLog or sdk.Log and read it back with Queued() and the count members. The
 * threaded tests go through RunOnThreads, which joins its threads before returning, so the
 * assertions read a queue that those threads have finished writing to.
 */
using HexPop.Runtime.Json;
using TovasiNS;

namespace Tovasi.Tests;

public sealed class QueueTests : TovasiTest
{
    [Fact]
    public void The_item_after_a_thousand_waiting_is_dropped_until_a_batch_makes_room()
    {
        for (var i = 0; i < 1000; i++)
        {
            Assert.True(Analytics.AddLog(new TovasiLogItem("e", null)));
        }

        // At the bound the newcomer is refused and the waiting items stay: AddLog answers false
        // and "e1001" is absent from the queue.
        Assert.False(Analytics.AddLog(new TovasiLogItem("e1001", null)));
        Assert.Equal(1000, Analytics.queues.Count);
        Assert.DoesNotContain(Queued(), i => (string?)i.data["ev"] == "e1001");

        // A batch taken off the front frees exactly its slots.
        var host = new HexPop.Runtime.SceneObject("Host").AddComponent<TestHost>();
        Analytics.postUrl = "http://127.0.0.1:9/track";
        HexPop.Runtime.Net.HttpRequest.Handler = new RecordingHandler(_ => RecordingHandler.Status(System.Net.HttpStatusCode.OK));
        Analytics.SendOneBatch(host);
        // 1000 waiting minus 900 left means one batch takes 100. The count is read before the
        // world is stepped again, so the slots are free as soon as SendOneBatch returns.
        Assert.Equal(900, Analytics.Count);
        Assert.True(Analytics.AddLog(new TovasiLogItem("after", null)));
    }

    [Fact]
    public void Racing_threads_never_pass_the_bound()
    {
        var accepted = 0;
        RunOnThreads(8, _ =>
        {
            // 8 threads × 500 tries make 4000 attempts for 1000 slots. More than 1000 accepted
            // would mean the bound check and the add can interleave.
            for (var i = 0; i < 500; i++)
            {
                if (Analytics.AddLog(new TovasiLogItem("e", null)))
                {
                    Interlocked.Increment(ref accepted);
                }
            }
        });

        Assert.Equal(1000, accepted);
        Assert.Equal(1000, Analytics.queues.Count);
        Assert.Equal(1000, Analytics.Count);
    }

    [Fact]
    public void Logging_from_eight_threads_loses_and_repeats_no_sequence_number()
    {
        var sdk = CreateSdk();
        // The 40,000 events logged below would overrun the bound of 1000, and refused ones would
        // leave gaps in the indexes.
        Analytics.maxQueueSize = 100_000;
        const int PerThread = 5000;

        RunOnThreads(8, thread =>
        {
            var map = new Dictionary<string, string?> { ["thread"] = thread.ToString(System.Globalization.CultureInfo.InvariantCulture) };
            for (var i = 0; i < PerThread; i++)
            {
                sdk.Log("threaded", map);
            }
        });

        var items = Queued();
        var indexes = items.ConvertAll(i => int.Parse((string)i.data["logIndex"]!, System.Globalization.CultureInfo.InvariantCulture));
        // Sorted, the indexes must be 0 to 39,999, so one gap or one duplicate fails.
        Assert.Equal(Enumerable.Range(0, 8 * PerThread), indexes.Order());

        // Each thread's own events keep their order.
        foreach (var group in items.GroupBy(i => ((JsonObject)Json.Deserialize((string)i.data["value"]!)!).GetString("thread")))
        {
            var mine = group.Select(i => int.Parse((string)i.data["logIndex"]!, System.Globalization.CultureInfo.InvariantCulture)).ToList();
            Assert.Equal(PerThread, mine.Count);
            Assert.Equal(mine.Order(), mine);
        }
    }

    [Fact]
    public void Null_parameters_are_dropped_but_empty_values_stay()
    {
        var item = new TovasiLogItem("game_start", new Dictionary<string, string?> { ["band"] = null, ["adtag"] = "" });

        Assert.Equal("""{"adtag":""}""", item.data["value"]);
        Assert.Equal("{}", new TovasiLogItem("x", new Dictionary<string, string?> { ["only"] = null }).data["value"]);
    }

    /// <summary>
    /// Body runs on plain threads, where an unhandled exception ends the process, so make
    /// assertions after this call returns.
    /// </summary>
    private static void RunOnThreads(int count, Action<int> body)
    {
        using var start = new ManualResetEventSlim(false);
        var threads = new Thread[count];
        for (var t = 0; t < count; t++)
        {
            // The lambda needs its own copy, because all closures would otherwise share the loop's
            // t and could see a later value.
            var id = t;
            threads[t] = new Thread(() =>
            {
                start.Wait();
                body(id);
            });
            threads[t].Start();
        }

        start.Set();
        foreach (var thread in threads)
        {
            thread.Join();
        }
    }
}
