/*
 * Runs the SDK's log upload end to end: a reward server with its own SQLite file receives the
 * batches, while a recording handler set on HttpRequest keeps each request for inspection.
 * InitializeAsync starts the server and points the SDK at it before a test body runs, so a test
 * that needs another address must set it before StartSdk. The tests queue items, step world frames
 * until a condition holds, then compare batch sizes with the stored rows. Expected counts include
 * the items the SDK queues itself: game_start and the heartbeats due at 0, 10 and 30 seconds.
 */
using HexPop.RewardServer;
using HexPop.Runtime;
using HexPop.Runtime.Json;
using HexPop.Runtime.Net;
using TovasiNS;

namespace Tovasi.Tests;

public sealed class UploadTests : TovasiTest, IAsyncLifetime
{
    private readonly RecordingHandler _network = new();
    private RewardServerHost? _server;

    /// <summary>
    /// Valid only once InitializeAsync has completed; the null-forgiving operator hides the null
    /// before that.
    /// </summary>
    private RewardServerHost Server => _server!;

    // The SQLite store answers reads at once; these run inside frame-stepping conditions, which are not async.
    private long StoredCount() => Server.Store.CountLogItemsAsync().GetAwaiter().GetResult();

    private IReadOnlyList<HexPop.RewardServer.Logs.StoredLogItem> StoredNewest(int count) => Server.Store.NewestLogItemsAsync(count).GetAwaiter().GetResult();

    public async Task InitializeAsync()
    {
        // Port 0 lets the system pick a free port, so the address is known only after the start
        // and is read from TrackUrl. The database sits in the test folder, which the base class
        // deletes in Dispose; xUnit awaits DisposeAsync first, so the server has let go of the
        // file by then.
        _server = await RewardServerHost.StartAsync(new RewardServerOptions
        {
            Port = 0,
            DatabasePath = Path.Combine(Folder, "server.db"),
            QuietLogging = true,
        });
        HttpRequest.Handler = _network;
        TovasiNS.Tovasi.LogStoreUrl = Server.TrackUrl.ToString();
    }

    public async Task DisposeAsync()
    {
        if (_server != null)
        {
            await _server.DisposeAsync();
        }
    }

    /// <summary>
    /// Counts the entries of the "__logs__" array in the JSON body, which gives the batch size as
    /// it was sent.
    /// </summary>
    private static int ItemsIn(RecordingHandler.Recorded request) =>
        ((JsonObject)Json.Deserialize(System.Text.Encoding.UTF8.GetString(request.Body))!).GetArray("__logs__").Count;

    [Fact]
    public void Two_hundred_fifty_waiting_items_go_out_as_100_100_50_each_batch_the_frame_after_the_last()
    {
        // Queued before the SDK exists; start-up adds game_start and the first heartbeat to make 250.
        for (var i = 0; i < 248; i++)
        {
            TovasiAnalytics.instance.AddLog(new TovasiLogItem("early", new Dictionary<string, string?> { ["i"] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) }));
        }

        var sdk = StartSdk();
        var startTime = World.Time;
        var sendFrames = new List<int>();
        var lastRunFrames = new List<int>();
        var uploadLine = TovasiBase.prefix + Server.TrackUrl + " ";
        var seenLines = 0;

        Assert.True(StepReal(() =>
        {
            // A cool-down of exactly -1 is read as the sign that a batch is finished and the next
            // may run. The frame check keeps one entry per frame, and the third entry ends the
            // wait.
            if (Analytics.sendCoolDown == -1f && (lastRunFrames.Count == 0 || lastRunFrames[^1] != World.FrameCount))
            {
                lastRunFrames.Add(World.FrameCount);
            }

            // seenLines survives between calls of the condition, so each upload line is counted
            // once, under the frame in which it was first seen.
            var lines = LogCapture.Lines;
            for (; seenLines < lines.Count; seenLines++)
            {
                if (lines[seenLines].Message.StartsWith(uploadLine, StringComparison.Ordinal))
                {
                    sendFrames.Add(World.FrameCount);
                    if (sendFrames.Count == 1)
                    {
                        // World time, not real time: the first batch leaves about three seconds
                        // after start-up.
                        Assert.InRange(World.Time - startTime, 3.0, 3.1);
                    }
                }
            }

            return lastRunFrames.Count == 3;
        }));

        Assert.Equal(new[] { 100, 100, 50 }, _network.Requests.Select(ItemsIn));
        Assert.Equal(lastRunFrames[0] + 1, sendFrames[1]);
        Assert.Equal(lastRunFrames[1] + 1, sendFrames[2]);
        Assert.Equal(250, StoredCount());

        var newest = StoredNewest(250);
        // The store returns the newest first, so the list is reversed. Indexes 0 to 249 without a
        // gap prove that nothing was lost, repeated or reordered across the three batches.
        Assert.Equal(Enumerable.Range(0, 250).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), newest.Reverse().Select(i => i.Get("logIndex")));
        var last = newest[0];
        Assert.Equal(("HexPop", "device-1", "com.hexpop.test", "android", sdk.GetStaticInfo()!.sessionId),
            (last.Get("gameName"), last.Get("deviceId"), last.Get("package"), last.Get("platform"), last.Get("sessionId")));
        Assert.True(LogCapture.Contains("tovasi:send log success"));
    }

    [Fact]
    public void A_full_batch_is_taken_and_written_off_the_frame_thread()
    {
        var sdk = StartSdk();
        var padding = new string('x', 400);
        for (var i = 0; i < 150; i++)
        {
            sdk.Log("bulky", new Dictionary<string, string?> { ["pad"] = padding });
        }

        // The frames that ask for the batches, answer and follow up cost the frame thread next to nothing,
        // though each body is over 50 KB.
        var largest = 0L;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (StoredCount() < 152 && clock.Elapsed.TotalSeconds < 15)
        {
            // The counter covers this thread only, and just Step lies between the two readings.
            // Building a body of over 50,000 bytes here would break the 4096 limit, while work on
            // pool threads and the waiting below does not count.
            var before = GC.GetAllocatedBytesForCurrentThread();
            Step();
            largest = Math.Max(largest, GC.GetAllocatedBytesForCurrentThread() - before);
            WaitForHttp();
            Thread.Sleep(1);
        }

        // 150 events plus game_start and the first heartbeat make 152, hence 100 and 52.
        Assert.Equal(new[] { 100, 52 }, _network.Requests.Select(ItemsIn));
        Assert.True(_network.Requests[0].Body.Length > 50_000);
        Assert.InRange(largest, 0, 4096);
    }

    [Fact]
    public void Items_wait_with_the_network_down_and_leave_at_the_next_check_once_it_returns()
    {
        Application.InternetReachability = InternetReachability.NotReachable;
        var sdk = StartSdk();
        for (var i = 0; i < 150; i++)
        {
            sdk.Log("offline");
        }

        // A minute offline: game_start, the 150 events and the heartbeats at 0, 10 and 30 seconds wait.
        Step(60 * 60);
        // The heartbeats are built on the thread pool, so the last may land after the frames are
        // done. The next is due at 70 seconds, which keeps the total at 154 through the upload
        // below.
        WaitForQueued(154);
        Assert.Equal(0, _network.Count);
        Assert.Equal(154, Analytics.Count);

        Application.InternetReachability = InternetReachability.ReachableViaCarrierDataNetwork;
        var back = World.Time;
        var uploadLine = TovasiBase.prefix + Server.TrackUrl + " ";
        Assert.True(StepReal(() => LogCapture.Lines.Any(l => l.Message.StartsWith(uploadLine, StringComparison.Ordinal))));

        // The first batch leaves at the next five-second check; the rest follows on its own.
        Assert.InRange(World.Time - back, 0, 5.1);
        Assert.True(StepReal(() => StoredCount() == 154));
        Assert.Equal(new[] { 100, 54 }, _network.Requests.Select(ItemsIn));
    }

    [Fact]
    public void A_failing_store_gets_three_attempts_then_the_batch_is_dropped()
    {
        TovasiNS.Tovasi.LogStoreUrl = new Uri(Server.BaseUrl, "no-such-store").ToString();
        var sdk = StartSdk();
        // With game_start and the first heartbeat these make exactly 100, one full batch with
        // indexes 0 to 99.
        for (var i = 0; i < 98; i++)
        {
            sdk.Log("doomed");
        }

        var start = World.Time;
        // Stepping past 30 seconds, even if the failure is logged sooner, leaves time for a fourth
        // attempt to show up.
        Assert.True(StepReal(() => World.Time - start > 30 && LogCapture.Contains("tovasi:send log fail"), timeoutSeconds: 30, dt: 0.25f));

        // The first batch is the one that starts at sequence number 0; later checks send the later heartbeats.
        var first = _network.Requests.Where(r => FirstIndex(r) == "0").ToList();
        Assert.Equal(3, first.Count);
        Assert.All(first, r => Assert.Equal(100, ItemsIn(r)));
        // No index below 100 may remain queued: the failed batch is not put back, while later
        // heartbeats may still wait.
        Assert.DoesNotContain(Queued(), i => int.Parse((string)i.data["logIndex"]!, System.Globalization.CultureInfo.InvariantCulture) < 100);
        Assert.Equal(0, StoredCount());
    }

    private static string? FirstIndex(RecordingHandler.Recorded request) =>
        ((JsonObject)((JsonObject)Json.Deserialize(System.Text.Encoding.UTF8.GetString(request.Body))!).GetArray("__logs__")[0]!).GetString("logIndex");

    [Fact]
    public void Mainland_flag_switches_to_the_mainland_address()
    {
        // Both addresses reach the same server; only the query tells them apart, so the recorded
        // request shows which one was used.
        TovasiNS.Tovasi.ChnLogStoreUrl = Server.TrackUrl + "?region=cn";
        StartSdk("""{"gameName":"HexPop","chn":true}""");

        Assert.Equal(Server.TrackUrl + "?region=cn", Analytics.postUrl);
        Assert.True(LogCapture.Contains("set to upload log to chn"));
        Assert.True(StepReal(() => StoredCount() == 2));
        Assert.Equal("region=cn", _network.Requests[0].Uri.Query.TrimStart('?'));
    }

    [Fact]
    public void Plain_http_to_a_remote_store_is_refused_once_and_items_wait()
    {
        TovasiNS.Tovasi.LogStoreUrl = "http://logs.example.com/logstores/sdklog/track";
        StartSdk();

        // Twenty seconds with the network up span several upload checks, so a single error line
        // shows that the refusal is not logged again at each one.
        Step(20 * 60);
        WaitForQueued(3);

        // game_start and the heartbeats at 0 and 10 seconds.
        Assert.Equal(0, _network.Count);
        Assert.Equal(3, Analytics.Count);
        Assert.Equal(1, LogCapture.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("https is required", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_environment_address_wins_over_the_host_default()
    {
        var previous = Environment.GetEnvironmentVariable(TovasiNS.Tovasi.LogStoreUrlVariable);
        Environment.SetEnvironmentVariable(TovasiNS.Tovasi.LogStoreUrlVariable, Server.TrackUrl.ToString());
        try
        {
            TovasiNS.Tovasi.LogStoreUrl = "https://logs.example.com/logstores/sdklog/track";
            StartSdk();

            Assert.Equal(Server.TrackUrl.ToString(), Analytics.postUrl);
            Assert.Equal(Server.TrackUrl.ToString(), Analytics.chnPostUrl);
        }
        finally
        {
            // The variable belongs to the whole process, so it is restored even when an assertion
            // fails; otherwise later tests would upload to this server's address. A null previous
            // value removes it.
            Environment.SetEnvironmentVariable(TovasiNS.Tovasi.LogStoreUrlVariable, previous);
        }
    }
}
