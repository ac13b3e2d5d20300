/*
 * Checks how TovasiBase sends one HTTP request, retries it and reports the end. Most tests install
 * a RecordingHandler in place of the network, call Send, and step the world until the final
 * callback has been recorded. Send passes every answer, failure and final result into the lists
 * _accepted, _fails and _lasts, which the assertions then compare. The remaining tests cover real
 * connection refusal, the URL rule and the loss of the host object that owns the pending work.
 */
using System.Net;
using System.Net.Sockets;
using HexPop.Runtime;
using HexPop.Runtime.Net;
using TovasiNS;
using Method = TovasiNS.HttpMethod;

namespace Tovasi.Tests;

public sealed class RetryTests : TovasiTest
{
    private const string Url = "http://127.0.0.1:9/logstores/sdklog/track";

    /// <summary>
    /// Owner of the pending sends: once its SceneObject is destroyed, remaining attempts and
    /// callbacks are dropped.
    /// </summary>
    private readonly TestHost _host;
    private readonly List<(long Code, string Message)> _fails = new();
    private readonly List<bool> _lasts = new();
    private readonly List<string> _accepted = new();

    public RetryTests()
    {
        // Made here, not in a field initialiser: those run before the base class creates the fresh world.
        _host = new SceneObject("Host").AddComponent<TestHost>();
    }

    /// <summary>
    /// Counts failed attempts from the log, since the fail callback runs only when the retries are
    /// used up and cannot show the attempts in between.
    /// </summary>
    private int FailureLines => LogCapture.Lines.Count(l => l.Message.StartsWith("http request failed: ", StringComparison.Ordinal));

    /// <summary>
    /// Sends with a 5 second retry delay and records every callback. Without a judge each answer is
    /// accepted; a judge returning false turns a delivered answer into a failed attempt.
    /// </summary>
    private void Send(HttpBean bean, int retryTimes, Func<string, bool>? judge = null) =>
        TovasiBase.HttpSendWithRetry(
            _host,
            bean,
            retryTimes,
            5,
            result =>
            {
                // Recorded before judging, so _accepted also holds answers that the judge then
                // rejects.
                _accepted.Add(result);
                return judge?.Invoke(result) ?? true;
            },
            (code, message) => _fails.Add((code, message)),
            ok => _lasts.Add(ok));

    [Fact]
    public void Three_attempts_each_start_five_seconds_after_the_previous_failure()
    {
        var handler = new RecordingHandler(_ => RecordingHandler.Status(HttpStatusCode.InternalServerError));
        HttpRequest.Handler = handler;

        Send(new HttpBean(Method.POSTJSON, Url, "{}"), 3);
        var failedAt = new List<double>();
        for (var attempt = 1; attempt <= 3; attempt++)
        {
            Assert.True(StepReal(() => FailureLines == attempt));
            // Read right after the new failure line is seen, so the value is the world time of
            // that failure to within the stepping. The delay is measured from here, not from when
            // the attempt was sent.
            failedAt.Add(World.Time);
            if (attempt < 3)
            {
                // Just before the delay ends nothing more has gone out.
                StepTo(failedAt[^1] + 4.9);
                // World time stands still here; the real pause lets a request that was wrongly
                // sent early reach the handler before it is counted.
                Thread.Sleep(50);
                Assert.Equal(attempt, handler.Count);
            }
        }

        // The lower limit is the exact delay. The extra half second leaves room for the step size
        // and for the attempt itself to finish.
        Assert.InRange(failedAt[1] - failedAt[0], 5.0, 5.5);
        Assert.InRange(failedAt[2] - failedAt[1], 5.0, 5.5);
        // 12 seconds is more than two delays, so a fourth attempt would have been counted by now.
        StepTo(World.Time + 12);
        Assert.Equal(3, handler.Count);
        // Running out of attempts is reported with code -1; the HTTP status appears only in the
        // message text.
        Assert.Equal(new[] { (-1L, "retry time is limited 500 HTTP/1.1 500 Internal Server Error") }, _fails);
        Assert.Equal(new[] { false }, _lasts);
    }

    /// <summary>
    /// The number given is the total of attempts, not of extra ones: 2 with a constant 404 makes
    /// two requests. Zero still makes one. A 204 or a 302 counts as success, so neither is retried.
    /// With 3 and {500, 200} the second request succeeds and the third is never made.
    /// </summary>
    public static TheoryData<int, int[], int, string?, bool> Outcomes => new()
    {
        // retryTimes, status per attempt (last one repeats), attempts made, fail message (null: none), last
        { 0, new[] { 500 }, 1, "retry time is limited 500 HTTP/1.1 500 Internal Server Error", false },
        { 3, new[] { 500, 200 }, 2, null, true },
        { 2, new[] { 404 }, 2, "retry time is limited 404 HTTP/1.1 404 Not Found", false },
        { 1, new[] { 204 }, 1, null, true },
        { 3, new[] { 302 }, 1, null, true },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Outcome_table(int retryTimes, int[] statuses, int attempts, string? failMessage, bool last)
    {
        // n counts requests from 0, and Math.Min holds it at the last entry: for {500, 200}, n = 0
        // gives 500 and n = 1 or 2 gives 200.
        var handler = new RecordingHandler(n => RecordingHandler.Status((HttpStatusCode)statuses[Math.Min(n, statuses.Length - 1)]));
        HttpRequest.Handler = handler;

        Send(new HttpBean(Method.POSTJSON, Url, "{}"), retryTimes);

        Assert.True(StepReal(() => _lasts.Count == 1, dt: 0.25f));
        // Keeps running past the final callback so that a late extra request or a second callback
        // would show in the counts below.
        StepTo(World.Time + 12, dt: 0.25f);
        Assert.Equal(attempts, handler.Count);
        Assert.Equal(new[] { last }, _lasts);
        // Success must leave the fail list empty, even when an earlier attempt failed, as in the
        // {500, 200} row.
        Assert.Equal(failMessage == null ? Array.Empty<(long, string)>() : new[] { (-1L, failMessage) }, _fails);
    }

    [Fact]
    public void An_empty_204_reaches_success_as_empty_text()
    {
        HttpRequest.Handler = new RecordingHandler(_ => new HttpResponseMessage(HttpStatusCode.NoContent));

        Send(new HttpBean(Method.GET, Url, null), 1);

        Assert.True(StepReal(() => _lasts.Count == 1));
        // The success callback gets "" and not null for an answer without a body, so a judge can
        // use the text without a null check.
        Assert.Equal(new[] { "" }, _accepted);
    }

    /// <summary>
    /// A 200 that the judge refuses uses up an attempt just as an HTTP error does. Both answers
    /// reach the judge, and the final message differs from the one for failed statuses, which lets
    /// a caller tell the two ends apart.
    /// </summary>
    [Fact]
    public void A_rejected_answer_is_retried_and_then_reported_as_a_parse_error()
    {
        var handler = new RecordingHandler(_ => RecordingHandler.Status(HttpStatusCode.OK, "nope"));
        HttpRequest.Handler = handler;

        Send(new HttpBean(Method.POSTJSON, Url, "{}"), 2, judge: _ => false);

        Assert.True(StepReal(() => _lasts.Count == 1, dt: 0.25f));
        Assert.Equal(2, handler.Count);
        Assert.Equal(new[] { "nope", "nope" }, _accepted);
        Assert.Equal(new[] { (-1L, "http is success but parse erorr and retry time is limited") }, _fails);
        Assert.Equal(new[] { false }, _lasts);
    }

    /// <summary>
    /// In the first row the judge throws on both answers, which counts as a rejection and is
    /// retried. In the second the fail callback throws after two 500s. In the third both throw on
    /// the only attempt. Each row must end with one fail call and one last call carrying false.
    /// </summary>
    [Theory]
    [InlineData(200, true, false, 2)]
    [InlineData(500, false, true, 2)]
    [InlineData(200, true, true, 1)]
    public void Callbacks_that_throw_still_end_in_one_last_run(int status, bool judgeThrows, bool failThrows, int retryTimes)
    {
        var handler = new RecordingHandler(_ => RecordingHandler.Status((HttpStatusCode)status, "answer"));
        HttpRequest.Handler = handler;
        var fails = 0;
        var lasts = new List<bool>();

        TovasiBase.HttpSendWithRetry(
            _host,
            new HttpBean(Method.POSTJSON, Url, "{}"),
            retryTimes,
            5,
            _ => judgeThrows ? throw new InvalidOperationException("judge broke") : true,
            (_, _) =>
            {
                fails++;
                if (failThrows)
                {
                    throw new InvalidOperationException("fail broke");
                }
            },
            ok =>
            {
                lasts.Add(ok);
                // Throws after recording, so a second entry in lasts would reveal that the failing
                // callback was run again.
                throw new InvalidOperationException("last broke");
            });

        Assert.True(StepReal(() => lasts.Count == 1, dt: 0.25f));
        StepTo(World.Time + 12, dt: 0.25f);
        Assert.Equal(retryTimes, handler.Count);
        Assert.Equal(1, fails);
        Assert.Equal(new[] { false }, lasts);
        // The exceptions thrown by the callbacks must be caught inside the send and not surface as
        // a "Frame task " log line.
        Assert.DoesNotContain(LogCapture.Lines, l => l.Message.StartsWith("Frame task ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_refused_connection_fails_with_code_zero_and_both_log_lines()
    {
        // Bound but not listening: connects are refused, and no other test's server can take the port meanwhile.
        using var reserved = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // Port 0 lets the system pick a free port, which is read back on the next line.
        reserved.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var port = ((IPEndPoint)reserved.LocalEndPoint!).Port;
        var codes = new List<long>();

        // HttpSend makes a single attempt and hands over the failure directly, so the code is 0
        // here and not the -1 of exhausted retries. No handler is installed, because a real
        // connection has to fail.
        TovasiBase.HttpSend(_host, new HttpBean(Method.GET, "http://127.0.0.1:" + port + "/x", null), _ => { }, (code, _) => codes.Add(code));

        Assert.True(StepReal(() => codes.Count == 1));
        Assert.Equal(0, codes[0]);
        Assert.True(LogCapture.Contains("Cannot connect to destination host"));
    }

    [Fact]
    public void A_caller_content_type_replaces_the_default()
    {
        var handler = new RecordingHandler(_ => RecordingHandler.Status(HttpStatusCode.OK));
        HttpRequest.Handler = handler;
        var headers = new Dictionary<string, string> { ["Content-Type"] = "text/plain", ["x-extra"] = "1" };

        Send(new HttpBean(Method.POST, Url, "é", headers), 1);

        Assert.True(StepReal(() => _lasts.Count == 1));
        var sent = handler.Requests[0];
        Assert.Equal("text/plain", sent.Headers["Content-Type"]);
        Assert.Equal("1", sent.Headers["x-extra"]);
        // "é" becomes two bytes in UTF-8. The caller's text/plain names no charset, yet the body
        // is still encoded that way.
        Assert.Equal(new byte[] { 0xC3, 0xA9 }, sent.Body);
    }

    [Theory]
    [InlineData("https://logs.example.com/logstores/sdklog/track", true)]
    [InlineData("http://127.0.0.1:5000/logstores/sdklog/track", true)]
    [InlineData("http://localhost:5000/track", true)]
    [InlineData("http://[::1]:5000/track", true)]
    [InlineData("http://logs.example.com/logstores/sdklog/track", false)]
    [InlineData("http://10.0.0.7/track", false)]
    [InlineData("ftp://127.0.0.1/track", false)]
    [InlineData("", false)]
    [InlineData("logs.example.com/track", false)]
    public void Plain_http_is_only_allowed_to_this_machine(string url, bool allowed)
    {
        Assert.Equal(allowed, TovasiBase.IsAllowedUrl(url, out var reason));
        // The reason is empty exactly when the address is allowed, so callers can log it without a
        // further check.
        Assert.Equal(allowed, reason.Length == 0);
    }

    [Fact]
    public void A_refused_address_never_reaches_the_network_and_counts_as_failed_attempts()
    {
        var handler = new RecordingHandler(_ => RecordingHandler.Status(HttpStatusCode.OK));
        HttpRequest.Handler = handler;

        Send(new HttpBean(Method.POSTJSON, "http://logs.example.com/track", "{}"), 2);

        Assert.True(StepReal(() => _lasts.Count == 1, dt: 0.25f));
        Assert.Equal(0, handler.Count);
        Assert.Equal(new[] { false }, _lasts);
        // One error line per attempt: the address is checked again on the retry, so two attempts
        // give two lines while the handler sees no request.
        Assert.Equal(2, LogCapture.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("https is required", StringComparison.Ordinal)));
    }

    [Fact]
    public void Pending_work_stops_silently_with_its_host()
    {
        var handler = new RecordingHandler(_ => RecordingHandler.Status(HttpStatusCode.InternalServerError));
        HttpRequest.Handler = handler;

        Send(new HttpBean(Method.POSTJSON, Url, "{}"), 3);
        Assert.True(StepReal(() => FailureLines == 1));
        // Destroyed during the wait after the first failure, with two attempts still due. The 20
        // seconds that follow would cover both delays.
        SceneObject.Destroy(_host.SceneObject);
        StepTo(World.Time + 20, dt: 0.25f);

        Assert.Equal(1, handler.Count);
        Assert.Empty(_fails);
        // Not even the last callback runs once the host is gone, so cleanup that must happen
        // cannot rely on it.
        Assert.Empty(_lasts);
    }
}
