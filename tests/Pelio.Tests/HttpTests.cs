/*
 * Exercises PelioBase's HTTP helpers through a replaceable handler: a signed or unsigned JSON POST
 * and a plain GET, each reporting by a success or a failure callback. The callbacks append to two
 * lists, and the tests step frames until one of the lists grows, then check what was sent, what
 * was told and what was logged. The handler and the debug flag are set on types rather than passed
 * in, so a test must set them before it sends. Across the cases the rule is one callback per
 * request, with code 0 when no HTTP status was obtained.
 */
using System.Net;
using System.Text;
using HexPop.Runtime;
using HexPop.Runtime.Net;
using HexPop.TestSupport;

namespace Pelio.Tests;

public sealed class HttpTests : PelioTest
{
    private const string Key = "abcdefghijklmnopqr";
    /// <summary>
    /// The signature expected in the first test is a literal that goes with this exact key and
    /// body, so they must be changed together. The Chinese characters take three bytes each in
    /// UTF-8, which lets the byte comparison notice a different encoding or an escaped body.
    /// </summary>
    private const string Body = """{"device_id":"dev-1","text":"兑 换"}""";

    private readonly List<string> _successes = new();
    private readonly List<(long Code, string Error)> _failures = new();

    private void Success(string text) => _successes.Add(text);

    private void Fail(long code, string error) => _failures.Add((code, error));

    /// <summary>
    /// Stays true once anything has been recorded, so a second request in the same test has to wait
    /// on a count instead.
    /// </summary>
    private bool Ended() => _successes.Count + _failures.Count > 0;

    /// <summary>A signed rule POST or a time GET, then a few frames more so a second callback would show.</summary>
    private void SendAndWait(bool post)
    {
        if (post)
        {
            PelioBase.HttpPostJson(Host, "http://127.0.0.1:9/v1/rule/get", Body, Key, Success, Fail);
        }
        else
        {
            PelioBase.HttpGET(Host, "http://127.0.0.1:9/timestamp", Success, Fail);
        }

        // The result is asserted so that a request which never calls back fails here and not in a
        // later, less telling check.
        Assert.True(StepReal(Ended));
        Step(3);
    }

    [Fact]
    public void Signed_post_sends_the_raw_body_the_signature_and_the_json_type()
    {
        var stub = new RecordingHandler(_ => RecordingHandler.Status(HttpStatusCode.OK, """{"state":{"code":0}}"""));
        HttpRequest.Handler = stub;

        PelioBase.HttpPostJson(Host, "http://127.0.0.1:9/v1/rule/get", Body, Key, Success, Fail);
        Assert.True(StepReal(Ended));

        var sent = Assert.Single(stub.Requests);
        Assert.Equal("POST", sent.Method);
        Assert.Equal("/v1/rule/get", sent.Uri.AbsolutePath);
        // Compares bytes, not text: the body must go out exactly as given, without being parsed
        // and written again.
        Assert.Equal(Encoding.UTF8.GetBytes(Body), sent.Body);
        Assert.Equal("337046831bd375195a1f041ed2a903c8", sent.Headers["sign"]);
        Assert.Equal("application/json;charset=utf-8", sent.Headers["Content-Type"]);
        Assert.Equal(new[] { """{"state":{"code":0}}""" }, _successes);
        Assert.Empty(_failures);
        Assert.True(LogCapture.Contains("sign is 337046831bd375195a1f041ed2a903c8"));
        // The signature may be logged, but the key that produced it must not show up in any line.
        Assert.DoesNotContain(LogCapture.Lines, l => l.Message.Contains(Key, StringComparison.Ordinal));
    }

    [Fact]
    public void Post_without_a_key_goes_unsigned()
    {
        var stub = new RecordingHandler(_ => RecordingHandler.Status(HttpStatusCode.OK, "{}"));
        HttpRequest.Handler = stub;

        PelioBase.HttpPostJson(Host, "http://127.0.0.1:9/v1/cash/review", Body, null, Success, Fail);
        Assert.True(StepReal(Ended));

        Assert.False(Assert.Single(stub.Requests).Headers.ContainsKey("sign"));
        Assert.Single(_successes);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Error_status_with_a_body_reaches_only_the_failure_callback(bool post)
    {
        // The JSON claims code 0 while the HTTP status is 500; the status has to win.
        HttpRequest.Handler = new RecordingHandler(_ => RecordingHandler.Status(HttpStatusCode.InternalServerError, """{"state":{"code":0}}"""));

        SendAndWait(post);

        Assert.Empty(_successes);
        var failure = Assert.Single(_failures);
        Assert.Equal(500, failure.Code);
        Assert.Contains("500", failure.Error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_answer_over_the_size_cap_is_a_failure_with_its_status_not_a_huge_text(bool post)
    {
        // One 'x' is one byte in UTF-8, so with a cap of 1048576 the body is 1048577 bytes, the
        // smallest that is too long.
        var huge = new string('x', (int)HttpRequest.DefaultMaxResponseBytes + 1);
        HttpRequest.Handler = new RecordingHandler(_ => RecordingHandler.Status(HttpStatusCode.OK, huge));

        SendAndWait(post);

        Assert.Empty(_successes);
        // The status that did arrive is passed on, so a failure can carry code 200; callers cannot
        // tell success from the code alone.
        Assert.Equal(new[] { (200L, "Response body exceeds 1048576 bytes") }, _failures);
    }

    [Fact]
    public void Get_answers_the_body_and_logs_a_failure_even_without_debug()
    {
        HttpRequest.Handler = new RecordingHandler(_ => RecordingHandler.Status(HttpStatusCode.OK, """{"timestamp":1773478800000}"""));
        PelioBase.HttpGET(Host, "http://127.0.0.1:9/timestamp", Success, Fail);
        Assert.True(StepReal(Ended));
        Assert.Equal(new[] { """{"timestamp":1773478800000}""" }, _successes);

        HttpRequest.Handler = new RecordingHandler(_ => RecordingHandler.Status(HttpStatusCode.NotFound, ""));
        PelioBase.HttpGET(Host, "http://127.0.0.1:9/timestamp", Success, Fail);
        // Ended is already true from the first GET's success, so this waits for the failure
        // itself.
        Assert.True(StepReal(() => _failures.Count == 1));

        Assert.Equal(404, _failures[0].Code);
        Assert.True(LogCapture.Contains("pelio: http request failed"));
        Assert.True(LogCapture.Contains("pelio:" + _failures[0].Error));
    }

    [Fact]
    public void Post_failure_lines_follow_the_debug_flag()
    {
        HttpRequest.Handler = new RecordingHandler(_ => RecordingHandler.Status(HttpStatusCode.BadGateway, ""));
        PelioBase.HttpPostJson(Host, "http://127.0.0.1:9/v1/rule/get", Body, Key, Success, Fail);
        Assert.True(StepReal(Ended));
        // A GET logs its failure with debug off, but a POST must stay quiet until the flag is set.
        Assert.False(LogCapture.ContainsPart("http request failed"));

        PelioBase.SetDebug(true);
        PelioBase.HttpPostJson(Host, "http://127.0.0.1:9/v1/rule/get", Body, Key, Success, Fail);
        // The first failure is still in the list, so the second request is finished at a count of
        // two.
        Assert.True(StepReal(() => _failures.Count == 2));
        // The prefix appears twice because the debug line puts its own "pelio:" before a message
        // that already starts with one.
        Assert.True(LogCapture.Contains("pelio:pelio: http request failed"));
    }

    [Fact]
    public void No_answer_at_all_fails_with_code_zero()
    {
        // Nothing listens on the discard port of this machine.
        PelioBase.HttpPostJson(Host, "http://127.0.0.1:9/v1/rule/get", Body, Key, Success, Fail);
        Assert.True(StepReal(Ended));

        Assert.Empty(_successes);
        Assert.Equal(0, Assert.Single(_failures).Code);
    }

    [Fact]
    public void A_request_without_a_live_host_fails_at_once()
    {
        var stub = new RecordingHandler(_ => RecordingHandler.Status(HttpStatusCode.OK, "{}"));
        HttpRequest.Handler = stub;
        SceneObject.Destroy(Host.SceneObject);
        // A frame passes after Destroy so that the host is really gone when the request is made.
        Step();

        PelioBase.HttpGET(Host, "http://127.0.0.1:9/timestamp", Success, Fail);

        // No frame is stepped after the call, so the failure has to be reported before HttpGET
        // returns.
        Assert.Equal(0, Assert.Single(_failures).Code);
        Assert.Empty(stub.Requests);
        Assert.True(LogCapture.Contains("pelio: http request failed"));
        Assert.True(LogCapture.Contains("pelio:no live host for http://127.0.0.1:9/timestamp"));
    }

    [Theory]
    [InlineData(HttpStatusCode.OK)]
    [InlineData(HttpStatusCode.BadGateway)]
    public void A_callback_that_throws_is_still_the_only_one_told(HttpStatusCode status)
    {
        HttpRequest.Handler = new RecordingHandler(_ => RecordingHandler.Status(status, "{}"));
        var told = new List<string>();

        PelioBase.HttpGET(
            Host,
            "http://127.0.0.1:9/timestamp",
            _ =>
            {
                // Recorded before the throw, so a callback that faults still leaves its trace.
                told.Add("success");
                throw new InvalidOperationException("host fault");
            },
            (_, _) =>
            {
                told.Add("fail");
                throw new InvalidOperationException("host fault");
            });
        Assert.True(StepReal(() => told.Count > 0));
        Step(3);

        // For OK the list must be just "success"; an exception from that callback treated as a
        // request failure would give "success", "fail".
        Assert.Equal([status == HttpStatusCode.OK ? "success" : "fail"], told);
    }
}
