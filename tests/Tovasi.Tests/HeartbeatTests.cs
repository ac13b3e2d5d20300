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

        var passTimes = Queued()
            .Where(i => (string?)i.data["ev"] == "heartbeat")
            .Select(i => ((JsonObject)Json.Deserialize((string)i.data["value"]!)!).GetString("passTime"));
        Assert.Equal(new[] { "0", "10", "30", "70", "150", "310", "630", "930", "1230" }, passTimes);
        Assert.Equal(300, TovasiHeartbeat.instance.nextInterval);
    }
}
