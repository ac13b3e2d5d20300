/*
 * Sends raw request text to a running server and checks that what the framework refuses comes back
 * as JSON with an error code and a message. Requests supplies the cases, and the theory gives each
 * case a server of its own; raw bytes are needed because an ordinary HTTP client would not send
 * framing this malformed. The second test puts a valid and a malformed request on one connection,
 * to show that forming the refusal leaves the earlier answer alone.
 */
using System.Net;
using System.Text;
using System.Text.Json;

namespace HexPop.RewardServer.Tests;

/// <summary>Refusals the framework makes (no route, a wrong method, framing it cannot read) answer in the same error form as the endpoints' own.</summary>
public sealed class RefusalFormTests
{
    /// <summary>
    /// Goes to the server alone: the request to the operator path does not carry it and still has
    /// to get 405, not a sign-in refusal.
    /// </summary>
    private const string Token = "operator-secret-token";

    /// <summary>
    /// The columns are a label, the request's text, then the expected status, code and message. A
    /// 400 comes with RequestInvalid when the head cannot be parsed and with PostBodyInvalid when
    /// the body fails while it is read.
    /// </summary>
    public static TheoryData<string, string, int, string, string> Requests() => new()
    {
        // Answered by Kestrel itself, before any middleware.
        { "no request line", "GARBAGE\r\n\r\n", 400, "RequestInvalid", "The request could not be read." },
        { "header without a colon", "GET /timestamp HTTP/1.1\r\nHost: x\r\nBad Header\r\n\r\n", 400, "RequestInvalid", "The request could not be read." },
        { "two content lengths", "POST /logstores/sdklog/track HTTP/1.1\r\nHost: x\r\nContent-Length: 2\r\nContent-Length: 3\r\n\r\n{}", 400, "RequestInvalid", "The request could not be read." },
        { "headers over the limit", "GET /timestamp HTTP/1.1\r\nHost: x\r\nX-Big: " + new string('a', 40_000) + "\r\n\r\n", 431, "RequestHeaderTooLarge", "The request's headers are too large." },
        { "unknown HTTP version", "GET /timestamp HTTP/1.7\r\nHost: x\r\n\r\n", 505, "HttpVersionNotSupported", "Only HTTP/1.0 and HTTP/1.1 are served." },
        // Answered by the application with a bare status, or failing while it reads the body.
        { "unknown path", "GET /nothing/here HTTP/1.1\r\nHost: x\r\n\r\n", 404, "NotFound", "There is nothing at this path." },
        { "unknown log store", "POST /logstores/other/track HTTP/1.1\r\nHost: x\r\nContent-Length: 2\r\n\r\n{}", 404, "NotFound", "There is nothing at this path." },
        { "track by GET", "GET /logstores/sdklog/track HTTP/1.1\r\nHost: x\r\n\r\n", 405, "MethodNotAllowed", "This path does not take this method." },
        { "timestamp by DELETE", "DELETE /timestamp HTTP/1.1\r\nHost: x\r\n\r\n", 405, "MethodNotAllowed", "This path does not take this method." },
        { "operator page by PUT", "PUT /operator/events HTTP/1.1\r\nHost: x\r\nContent-Length: 0\r\n\r\n", 405, "MethodNotAllowed", "This path does not take this method." },
        { "broken chunk framing", "POST /logstores/sdklog/track HTTP/1.1\r\nHost: x\r\nx-log-apiversion: 0.6.0\r\nTransfer-Encoding: chunked\r\n\r\nzz\r\n{}\r\n0\r\n\r\n", 400, "PostBodyInvalid", "The request could not be read." },
        { "chunk size past 64 bits", "POST /logstores/sdklog/track HTTP/1.1\r\nHost: x\r\nx-log-apiversion: 0.6.0\r\nTransfer-Encoding: chunked\r\n\r\nFFFFFFFFFFFFFFFFFF\r\n", 400, "PostBodyInvalid", "The request could not be read." },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public async Task Refusal_answers_in_the_error_form(string label, string request, int status, string code, string message)
    {
        await using RunningServer server = await RunningServer.StartAsync(operatorToken: Token);

        RawHttp.Answer answer = await RawHttp.SendAsync(server.Host.BaseUrl, Encoding.ASCII.GetBytes(request));

        // The label and the answer go into the failure text, which a plain equality check would
        // not show.
        Assert.True(status == answer.Status, $"{label}: {answer.Status} {answer.Body}");
        Assert.Contains("Content-Type: application/json", answer.Head);
        using JsonDocument body = JsonDocument.Parse(answer.Body);
        Assert.Equal(["errorCode", "errorMessage"], body.RootElement.EnumerateObject().Select(p => p.Name).ToArray());
        Assert.Equal(code, body.RootElement.GetProperty("errorCode").GetString());
        Assert.Equal(message, body.RootElement.GetProperty("errorMessage").GetString());
        // A refused request must leave no item behind, and the server must still answer a new one.
        Assert.Equal(0, await server.Host.Store.CountLogItemsAsync());
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync("/timestamp")).StatusCode);
    }

    [Fact]
    public async Task Answers_before_a_refusal_on_the_same_connection_pass_unchanged()
    {
        await using RunningServer server = await RunningServer.StartAsync();
        // The body is exactly 26 bytes. The next request follows it directly on the connection, so
        // a wrong length would shift where that one begins.
        string good = "POST /logstores/sdklog/track HTTP/1.1\r\nHost: x\r\nx-log-apiversion: 0.6.0\r\nContent-Length: 26\r\n\r\n{\"__logs__\":[{\"ev\":\"ok\"}]}";

        string answers = await RawHttp.SendToCloseAsync(server.Host.BaseUrl, Encoding.ASCII.GetBytes(good + "GET /timestamp HTTP/1.1\r\nHost: x\r\nBad Header\r\n\r\n"));

        Assert.StartsWith("HTTP/1.1 200 OK\r\nContent-Length: 0\r\n", answers);
        // The refusal has to come after the first answer, so position 0 would be a failure as well
        // as -1.
        int second = answers.IndexOf("HTTP/1.1 400 ", StringComparison.Ordinal);
        Assert.True(second > 0, answers);
        // The refusal's body ends the whole text: nothing may follow it.
        Assert.EndsWith("{\"errorCode\":\"RequestInvalid\",\"errorMessage\":\"The request could not be read.\"}", answers);
        Assert.Equal(1, await server.Host.Store.CountLogItemsAsync());
    }
}
