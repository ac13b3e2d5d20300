/*
 * Posts log batches to a running reward server over HTTP and then reads the server's own store to
 * see what was kept. Each test starts its own RunningServer, sends through PostTrackAsync, checks
 * the status and then asks server.Host.Store for the newest items or the count. The store lists
 * the newest item first, so indexes run against the order of upload. Arrival times come from
 * server.Clock, which a test can set, so they are compared exactly.
 */
using System.Net;
using System.Text;
using HexPop.RewardServer.Logs;

namespace HexPop.RewardServer.Tests;

public sealed class TrackUploadTests
{
    // What the analytics client sends: every value a string, "value" an escaped JSON text, non-ASCII as \u escapes.
    private const string ClientBatch =
        """{"__logs__":[{"value":"{\"adtag\":\"\",\"city\":\"K\u00f6ln\"}","ev":"game_start","clientTs":"1773500966","logIndex":"0","deviceId":"dev-1"},""" +
        """{"value":"{\"passTime\":\"10\"}","ev":"heartbeat","clientTs":"1773500976","logIndex":"1","deviceId":"dev-1"}]}""";

    [Fact]
    public async Task Client_batch_is_stored_item_by_item_with_its_arrival_time()
    {
        await using RunningServer server = await RunningServer.StartAsync();

        HttpResponseMessage response = await server.PostTrackAsync(ClientBatch);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("", await response.Content.ReadAsStringAsync());
        IReadOnlyList<StoredLogItem> stored = (await server.Host.Store.NewestLogItemsAsync(10));
        Assert.Equal(2, stored.Count);

        // Newest first: the last item of the batch, logIndex 1, stands at index 0.
        StoredLogItem first = stored[1], second = stored[0];
        Assert.Equal(
            ["value", "ev", "clientTs", "logIndex", "deviceId"],
            first.Fields.Select(f => f.Key).ToArray());
        Assert.Equal("{\"adtag\":\"\",\"city\":\"Köln\"}", first.Get("value"));
        Assert.Equal("game_start", first.Get("ev"));
        Assert.Equal("heartbeat", second.Get("ev"));
        Assert.Equal("1", second.Get("logIndex"));
        // clientTs plays no part here: the two values lie 10 apart, yet both items carry the one
        // arrival time of their upload.
        Assert.All(stored, item => Assert.Equal(server.Clock.Now, item.ArrivalTime));
        Assert.All(stored, item => Assert.Null(item.Topic));
        Assert.All(stored, item => Assert.Empty(item.Tags));
    }

    [Fact]
    public async Task Topic_source_and_tags_are_kept_with_every_item_and_arrival_is_per_upload()
    {
        await using RunningServer server = await RunningServer.StartAsync();
        DateTimeOffset firstArrival = server.Clock.Now;

        Assert.Equal(HttpStatusCode.OK, (await server.PostTrackAsync("""{"__logs__":[{"ev":"a"}]}""")).StatusCode);
        server.Clock.Now = firstArrival.AddSeconds(7);
        HttpResponseMessage response = await server.PostTrackAsync(
            """{"__topic__":"sdk","__source__":"desktop","__tags__":{"build":"1.2","lang":"de"},"__logs__":[{"ev":"b"},{"ev":"c"}]}""");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        IReadOnlyList<StoredLogItem> stored = (await server.Host.Store.NewestLogItemsAsync(10));
        // b and c arrived in the same request and share an arrival time, so their order has to
        // come from their place in the batch.
        Assert.Equal(["c", "b", "a"], stored.Select(s => s.Get("ev")!).ToArray());
        Assert.Equal(firstArrival.AddSeconds(7), stored[0].ArrivalTime);
        Assert.Equal(firstArrival, stored[2].ArrivalTime);
        foreach (StoredLogItem item in stored.Take(2))
        {
            Assert.Equal("sdk", item.Topic);
            Assert.Equal("desktop", item.Source);
            Assert.Equal(new Dictionary<string, string> { ["build"] = "1.2", ["lang"] = "de" }, item.Tags);
        }
        // The first upload named no source, and the later one must not fill it in.
        Assert.Null(stored[2].Source);
    }

    [Fact]
    public async Task Version_in_the_query_alone_is_accepted_as_browser_clients_send_it()
    {
        await using RunningServer server = await RunningServer.StartAsync();

        // A null headerVersion leaves the query string as the only place that carries the version.
        HttpResponseMessage response = await server.PostTrackAsync(
            Encoding.UTF8.GetBytes("""{"__logs__":[{"ev":"page_view"}]}"""), rawSize: null, headerVersion: null, query: "?APIVersion=0.6.0");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("page_view", Assert.Single((await server.Host.Store.NewestLogItemsAsync(5))).Get("ev"));
    }

    [Fact]
    public async Task Empty_log_list_is_accepted_and_stores_nothing()
    {
        await using RunningServer server = await RunningServer.StartAsync();

        HttpResponseMessage response = await server.PostTrackAsync("""{"__logs__":[]}""");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(0, await server.Host.Store.CountLogItemsAsync());
    }

    [Fact]
    public async Task Concurrent_uploads_are_all_stored()
    {
        await using RunningServer server = await RunningServer.StartAsync();
        string body = "{\"__logs__\":[" + string.Join(",", Enumerable.Range(0, 10).Select(i => $"{{\"n\":\"{i}\"}}")) + "]}";

        // WhenAll runs through the lazy Select and so starts all 20 posts before any is awaited;
        // 20 uploads of 10 items make the 200 expected below.
        HttpResponseMessage[] responses = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => server.PostTrackAsync(body)));

        Assert.All(responses, r => Assert.Equal(HttpStatusCode.OK, r.StatusCode));
        Assert.Equal(200, await server.Host.Store.CountLogItemsAsync());
    }
}
