using HexPop.Runtime;
using HexPop.Runtime.Json;
using TovasiNS;

namespace Tovasi.Tests;

public sealed class HeartbeatTests : TovasiTest
{
    [Fact]
    public void Heartbeats_come_at_start_then_after_doubling_delays_capped_at_five_minutes()
    {
        // Offline, so every heartbeat stays in the queue to be read.
        Application.InternetReachability = InternetReachability.NotReachable;
        StartSdk();

        StepTo(1300, dt: 0.25f);
        // Later beats are built on the thread pool: wait for the beats themselves, not for any nine items
        // (game_start is queued too, and on a busy machine the last beat lands after it).
        SpinWait.SpinUntil(() => Heartbeats().Count() >= 9, TimeSpan.FromSeconds(5));

        var passTimes = Heartbeats()
            .Select(i => ((JsonObject)Json.Deserialize((string)i.data["value"]!)!).GetString("passTime"));
        Assert.Equal(new[] { "0", "10", "30", "70", "150", "310", "630", "930", "1230" }, passTimes);
        Assert.Equal(300, TovasiHeartbeat.instance.nextInterval);
    }

    private IEnumerable<TovasiLogItem> Heartbeats() => Queued().Where(i => (string?)i.data["ev"] == "heartbeat");

    [Fact]
    public void A_heartbeat_costs_the_frame_thread_nothing()
    {
        Application.InternetReachability = InternetReachability.NotReachable;
        StartSdk();
        StepTo(9.5, dt: 0.25f);

        // The frames around the beat at 10 seconds: the event is built off this thread.
        var largest = 0L;
        while (World.Time < 10.5)
        {
            // The counter covers this thread alone, and the largest frame is kept so that one
            // costly frame is not averaged away.
            var before = GC.GetAllocatedBytesForCurrentThread();
            Step(0.05f);
            largest = Math.Max(largest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        WaitForQueued(3);
        // Shows that the beat did happen; without one, the allocation check would pass for
        // nothing.
        Assert.Equal(3, Analytics.Count);
        Assert.InRange(largest, 0, 128);
    }
}
