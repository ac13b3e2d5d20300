/*
 * Runs the SDK against a server whose first answer has a hostile body and whose later ones are
 * plain, and checks that uploading goes on. Log lines tell when an upload has ended, and the
 * server's own record shows what it received and how much it wrote.
 */
using System.Text;
using HexPop.TestSupport;
using TovasiNS;

namespace Tovasi.Tests;

/// <summary>A log store, or anything on the way to it, answering an upload with far more than a status.</summary>
public sealed class HostileLogStoreTests : TovasiTest
{
    [Theory]
    [InlineData(HostileAnswer.GigabyteBody)]
    [InlineData(HostileAnswer.EndlessChunked)]
    [InlineData(HostileAnswer.GzipBomb)]
    public void The_answer_body_is_never_read_and_the_next_upload_goes_out(HostileAnswer answer)
    {
        using var store = new HostileHttpServer(n => n == 0 ? answer : HostileAnswer.Ok);
        TovasiNS.Tovasi.LogStoreUrl = store.Url("/logstores/sdklog/track");
        var sdk = StartSdk();

        // An endless body never completes, so success here means that the upload ended without
        // waiting for the rest.
        Assert.True(StepReal(() => LogCapture.Count("tovasi:send log success") == 1), "the first upload did not end");
        sdk.Log("after");
        Assert.True(StepReal(() => LogCapture.Count("tovasi:send log success") == 2), "the next upload did not go out");

        var requests = store.Requests;
        Assert.Equal(2, requests.Count);
        Assert.Contains("\"ev\":\"game_start\"", Encoding.UTF8.GetString(requests[0].Body));
        var second = Encoding.UTF8.GetString(requests[1].Body);
        Assert.Contains("\"ev\":\"after\"", second);
        // A successful upload must take its events out of the queue, or game_start would be sent
        // twice.
        Assert.DoesNotContain("game_start", second);
        Assert.All(requests, r => Assert.False(r.Has("Accept-Encoding")));
        Assert.False(LogCapture.Contains("tovasi:send log fail"));

        // The first answer's connection was dropped, not drained: its writes stopped early.
        Assert.True(SpinWait.SpinUntil(() => store.OpenConnections == 0, TimeSpan.FromSeconds(10)), "a connection stayed open");
        // 64L << 20 is 64 MiB, which leaves room for data already buffered when the connection
        // drops.
        Assert.InRange(store.BytesWritten, 0, 64L << 20);
    }
}
