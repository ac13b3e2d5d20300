/*
 * Points HttpRequest at a loopback server whose answers are far larger than a client should take,
 * and checks both what the client keeps and how much the server managed to write. Each theory row
 * picks an answer and two switches, sends, waits for IsDone, then compares the request's outcome
 * with the server's own counters. A second test covers decoding the caller asked for and a lowered
 * byte cap.
 */
using HexPop.Runtime.Net;
using HexPop.TestSupport;

namespace HexPop.Runtime.Tests.Net;

/// <summary>Answers far larger than asked for: read only as far as the caller needs, never expanded unasked.</summary>
public sealed class BoundedAnswerTests : WorldTest
{
    // Well above what the socket buffers of both ends hold, far below the gigabytes a buffering client takes.
    private const long WrittenBound = 64L << 20;

    /// <summary>
    /// Without reading the body even an endless answer is a Success with zero bytes. With reading,
    /// the cap of 1048576 bytes counts what the caller would get: the gzip bomb fits as sent, but
    /// exceeds the cap once decompressed.
    /// </summary>
    public static TheoryData<HostileAnswer, bool, bool, HttpRequestResult, long> Cases => new()
    {
        // answer, reads the body, decompresses, result, body bytes kept (-1: the gzip bomb as sent)
        { HostileAnswer.GigabyteBody, false, false, HttpRequestResult.Success, 0 },
        { HostileAnswer.EndlessChunked, false, false, HttpRequestResult.Success, 0 },
        { HostileAnswer.GzipBomb, false, false, HttpRequestResult.Success, 0 },
        { HostileAnswer.GigabyteBody, true, false, HttpRequestResult.BodyTooLarge, 0 },
        { HostileAnswer.EndlessChunked, true, false, HttpRequestResult.BodyTooLarge, 0 },
        { HostileAnswer.GzipBomb, true, false, HttpRequestResult.Success, -1 },
        { HostileAnswer.GzipBomb, true, true, HttpRequestResult.BodyTooLarge, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Hostile_answers_end_the_exchange_early_with_the_status_kept(HostileAnswer answer, bool readsBody, bool decompress, HttpRequestResult result, long kept)
    {
        using var server = new HostileHttpServer(_ => answer);
        using var request = HttpRequest.Get(server.Url("/logstores/sdklog/track"));
        request.ReadsBody = readsBody;
        request.Decompress = decompress;

        WaitDone(request.Send());

        Assert.Equal(result, request.Result);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal(kept < 0 ? HostileHttpServer.BombWireLength : kept, request.ResponseBytes.LongLength);
        if (result == HttpRequestResult.BodyTooLarge)
        {
            Assert.Equal("Response body exceeds 1048576 bytes", request.Error);
            Assert.Equal(string.Empty, request.ResponseText);
        }

        // The client hung up: the server's writes stopped far short of what it offered.
        Assert.True(SpinWait.SpinUntil(() => server.OpenConnections == 0, TimeSpan.FromSeconds(10)), "the connection stayed open");
        Assert.InRange(server.BytesWritten, 0, WrittenBound);
        // Compression is offered only when the caller wants decoding. Single also shows that
        // giving up early caused no second request.
        Assert.Equal(decompress, Assert.Single(server.Requests).Has("Accept-Encoding"));
    }

    [Fact]
    public void A_caller_that_asks_for_decoding_gets_the_text_and_a_cap_of_its_own()
    {
        // The argument is the index of the request, from zero: the first gets gzip text, the
        // second the plain body.
        using var server = new HostileHttpServer(n => n == 0 ? HostileAnswer.GzipText : HostileAnswer.Ok);
        using var decoded = HttpRequest.Get(server.Url("/"));
        decoded.Decompress = true;
        WaitDone(decoded.Send());

        Assert.Equal(HttpRequestResult.Success, decoded.Result);
        Assert.Equal(HostileHttpServer.GzipTextBody, decoded.ResponseText);
        // The text is already decoded, so the header describing its encoding must be gone.
        Assert.Null(decoded.GetResponseHeader("Content-Encoding"));

        using var capped = HttpRequest.Get(server.Url("/"));
        // One byte below the real length, the smallest excess that must fail.
        capped.MaxResponseBytes = HostileHttpServer.OkBody.Length - 1;
        WaitDone(capped.Send());

        Assert.Equal(HttpRequestResult.BodyTooLarge, capped.Result);
        Assert.Equal(200, capped.ResponseCode);
    }

    private static void WaitDone(HttpRequest request) =>
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, TimeSpan.FromSeconds(20)), "request did not finish");
}
