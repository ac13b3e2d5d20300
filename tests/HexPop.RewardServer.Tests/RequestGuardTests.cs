/*
 * Drives RequestGuard without a server: RunAsync builds an HttpContext in memory, puts the guard
 * around a handler written by the test and returns the resulting status, body and context as an
 * Answer. Answer.Error checks the form of an error body before it hands out the code and message.
 * The guard's log goes through a logger factory into _log, where the tests read how a failure was
 * reported. Two small feature classes stand in for server behaviour that an in-memory context
 * lacks: an answer already under way and a connection that can be cut.
 */
using System.Text;
using System.Text.Json;
using HexPop.RewardServer.Http;
using HexPop.RewardServer.Storage;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Logging;

namespace HexPop.RewardServer.Tests;

/// <summary>
/// What a client gets when a handler fails or leaves only a status, and what the operator's log says: the
/// guard in front of every route, driven with handlers that misbehave in each way.
/// </summary>
public sealed class RequestGuardTests : IDisposable
{
    /// <summary>
    /// xunit creates a new instance of the class per test, so the lines here come from one test
    /// alone.
    /// </summary>
    private readonly CapturedLog _log = new();
    private readonly ILoggerFactory _loggers;

    /// <summary>
    /// Trace lets even the lowest level through, so a check for no line or a single line covers
    /// what the guard logs at whatever level.
    /// </summary>
    public RequestGuardTests() => _loggers = LoggerFactory.Create(b => b.AddProvider(_log).SetMinimumLevel(LogLevel.Trace));

    /// <summary>
    /// The columns are the status the handler sets, then the expected status, code and message. 502
    /// keeps its status but shares the body of 500.
    /// </summary>
    public static TheoryData<int, int, string, string> BareStatuses() => new()
    {
        { 400, 400, "PostBodyInvalid", "The request could not be read." },
        { 404, 404, "NotFound", "There is nothing at this path." },
        { 405, 405, "MethodNotAllowed", "This path does not take this method." },
        { 408, 408, "RequestTimeout", "The request did not arrive in time." },
        { 413, 413, "PostBodyTooLarge", "The request body is too large." },
        { 431, 431, "RequestHeaderTooLarge", "The request's headers are too large." },
        { 500, 500, "InternalServerError", "The server could not handle the request." },
        { 502, 502, "InternalServerError", "The server could not handle the request." },
        { 503, 503, "ServiceUnavailable", "The server cannot answer now; try again later." },
        { 505, 505, "HttpVersionNotSupported", "Only HTTP/1.0 and HTTP/1.1 are served." },
    };

    [Theory]
    [MemberData(nameof(BareStatuses))]
    public async Task A_bare_refusal_status_gets_the_error_body_for_it(int set, int status, string code, string message)
    {
        Answer answer = await RunAsync(context =>
        {
            context.Response.StatusCode = set;
            return Task.CompletedTask;
        });

        Assert.Equal(status, answer.Status);
        Assert.Equal((code, message), answer.Error());
    }

    /// <summary>
    /// 399 is the edge: an empty answer counts as a refusal from 400 on.
    /// </summary>
    [Theory]
    [InlineData(200)]
    [InlineData(204)]
    [InlineData(303)]
    [InlineData(399)]
    public async Task An_answer_below_400_without_a_body_is_left_as_it_is(int status)
    {
        Answer answer = await RunAsync(context =>
        {
            context.Response.StatusCode = status;
            context.Response.Headers.Location = "/operator/reviews";
            return Task.CompletedTask;
        });

        Assert.Equal(status, answer.Status);
        Assert.Equal("", answer.Body);
        Assert.Null(answer.Context.Response.ContentType);
        Assert.Equal("/operator/reviews", answer.Context.Response.Headers.Location.ToString());
    }

    /// <summary>
    /// Either sign is enough for the guard to leave a refusal alone: a content type, or a length
    /// that was set, even to 0. The bare statuses above get a body because they have neither.
    /// </summary>
    [Fact]
    public async Task A_refusal_that_says_its_length_or_type_keeps_its_own_body()
    {
        Answer typed = await RunAsync(async context =>
        {
            context.Response.StatusCode = 404;
            context.Response.ContentType = "text/html; charset=utf-8";
            await context.Response.WriteAsync("<p>gone</p>");
        });
        Answer sized = await RunAsync(context =>
        {
            context.Response.StatusCode = 400;
            context.Response.ContentLength = 0;
            return Task.CompletedTask;
        });

        Assert.Equal((404, "<p>gone</p>"), (typed.Status, typed.Body));
        Assert.Equal((400, ""), (sized.Status, sized.Body));
    }

    [Fact]
    public async Task A_failing_handler_answers_500_without_what_it_had_set_and_the_operator_is_told()
    {
        Answer answer = await RunAsync(context =>
        {
            // Both the status and the cookie must be gone from the answer, or the client would
            // hold a session from work that failed.
            context.Response.StatusCode = 201;
            context.Response.Headers.SetCookie = "session=half-made";
            throw new InvalidOperationException("handler broke");
        }, "/operator/reviews/R1\n");

        Assert.Equal(500, answer.Status);
        Assert.Equal(("InternalServerError", "The server could not handle the request."), answer.Error());
        Assert.False(answer.Context.Response.Headers.ContainsKey("Set-Cookie"));
        string line = Assert.Single(_log.Lines);
        Assert.StartsWith(@"Warning Request to /operator/reviews/R1\u000a failed", line);
        Assert.Contains("handler broke", line);
    }

    [Fact]
    public async Task An_unopened_store_answers_503_with_a_retry_time_and_nothing_the_handler_set()
    {
        Answer answer = await RunAsync(context =>
        {
            context.Response.Headers.SetCookie = "session=half-made";
            throw new StoreUnavailableException("The database is still opening.");
        });

        Assert.Equal(503, answer.Status);
        Assert.Equal(("ServiceUnavailable", "The server cannot answer now; try again later."), answer.Error());
        Assert.Equal("1", answer.Context.Response.Headers.RetryAfter.ToString());
        Assert.False(answer.Context.Response.Headers.ContainsKey("Set-Cookie"));
        // A store that is still opening is logged as information, not as a warning like a failing
        // handler, and with the exception's message alone.
        Assert.Equal("Information Answered 503 to /v1/cash/review: The database is still opening.", Assert.Single(_log.Lines));
    }

    [Fact]
    public async Task A_malformed_request_is_refused_with_the_status_the_framework_gave_and_logged_escaped()
    {
        Answer answer = await RunAsync(context =>
        {
            context.Response.Headers.SetCookie = "session=half-made";
            // The exception brings its own status, which the guard passes on; its text holds an
            // escape character that a terminal would act on, so the log has to spell it out.
            throw new BadHttpRequestException("Bad chunk \u001b[2K size", StatusCodes.Status400BadRequest);
        });

        Assert.Equal(400, answer.Status);
        Assert.Equal(("PostBodyInvalid", "The request could not be read."), answer.Error());
        Assert.False(answer.Context.Response.Headers.ContainsKey("Set-Cookie"));
        Assert.Equal(@"Information Refused a malformed request to /v1/cash/review: Bad chunk \u001b[2K size", Assert.Single(_log.Lines));
    }

    [Fact]
    public async Task A_handler_failing_after_its_answer_started_has_the_connection_cut()
    {
        // The in-memory response would not report itself as started, so this feature does it when
        // the handler says so.
        var started = new StartedResponse();
        var lifetime = new AbortRecorder();

        Answer answer = await RunAsync(context =>
        {
            context.Response.StatusCode = 200;
            started.Started = true;
            throw new InvalidOperationException("failed mid-answer");
        }, features: context =>
        {
            context.Features.Set<IHttpResponseFeature>(started);
            context.Features.Set<IHttpRequestLifetimeFeature>(lifetime);
        });

        // Once the answer has started its status can no longer change, so cutting the connection
        // is what is left to show the client that it is incomplete.
        Assert.True(lifetime.Aborted);
        Assert.Equal((200, ""), (answer.Status, answer.Body));
    }

    [Fact]
    public async Task A_client_that_went_away_gets_nothing_and_leaves_no_log_line()
    {
        using var gone = new CancellationTokenSource();
        // The token is cancelled before the request runs, so the handler's exception counts as the
        // client's leaving and not as a failure.
        await gone.CancelAsync();

        Answer answer = await RunAsync(context => throw new OperationCanceledException(context.RequestAborted),
            features: context => context.RequestAborted = gone.Token);

        Assert.Equal((200, ""), (answer.Status, answer.Body));
        Assert.Empty(_log.Lines);
    }

    public void Dispose() => _loggers.Dispose();

    private async Task<Answer> RunAsync(RequestDelegate handler, string path = "/v1/cash/review", Action<HttpContext>? features = null)
    {
        var context = new DefaultHttpContext();
        context.Request.Path = path;
        var body = new MemoryStream();
        features?.Invoke(context);
        // Set after the features, so that one of them cannot displace the stream that is read back
        // below.
        context.Response.Body = body;

        await new RequestGuard(handler, _loggers.CreateLogger<RequestGuard>()).InvokeAsync(context);

        return new Answer(context, context.Response.StatusCode, Encoding.UTF8.GetString(body.ToArray()));
    }

    private sealed record Answer(HttpContext Context, int Status, string Body)
    {
        public (string Code, string Message) Error()
        {
            Assert.Equal("application/json; charset=utf-8", Context.Response.ContentType);
            // The length is in bytes: a count of characters would differ as soon as a message held
            // a non-ASCII letter.
            Assert.Equal(Encoding.UTF8.GetByteCount(Body), Context.Response.ContentLength);
            using JsonDocument document = JsonDocument.Parse(Body);
            JsonElement root = document.RootElement;
            Assert.Equal(["errorCode", "errorMessage"], root.EnumerateObject().Select(p => p.Name).ToArray());
            return (root.GetProperty("errorCode").GetString()!, root.GetProperty("errorMessage").GetString()!);
        }
    }

    private sealed class StartedResponse : HttpResponseFeature
    {
        public bool Started { get; set; }

        public override bool HasStarted => Started;
    }

    /// <summary>
    /// Notes the call instead of cutting a connection, which the in-memory context does not have.
    /// </summary>
    private sealed class AbortRecorder : IHttpRequestLifetimeFeature
    {
        public bool Aborted { get; private set; }

        public CancellationToken RequestAborted { get; set; }

        public void Abort() => Aborted = true;
    }
}
