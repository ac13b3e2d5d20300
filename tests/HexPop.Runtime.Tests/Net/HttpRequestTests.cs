/*
 * Checks the life of an HttpRequest from creation to result, mostly over real loopback connections
 * to LocalHttpServer. A typical test gives the server a reply function, sends, waits until IsDone,
 * then compares result, status, error and body, and often what the server recorded. Status 0 goes
 * with exchanges that got no answer, while an HTTP error keeps its status and body. Where timing
 * matters, an event holds the server's reply back so that the test decides when it arrives. One
 * test swaps the network for a stub through the static Handler, which the registry reset clears.
 */
using System.Collections;
using System.Net;
using System.Net.Sockets;
using System.Text;
using HexPop.Runtime.Net;
using HexPop.TestSupport;

namespace HexPop.Runtime.Tests.Net;

public sealed class HttpRequestTests : WorldTest
{
    [Fact]
    public void Get_delivers_status_headers_and_body_and_sends_the_last_value_of_a_header()
    {
        // The accented letters take two bytes each in UTF-8, 13 bytes for 11 characters, so a
        // wrong charset or a length counted in characters would show.
        using var server = new LocalHttpServer(_ => new ServerReply(200, "OK", "héllo wörld", ("X-Answer", "42")));
        using var request = HttpRequest.Get(server.Url("/info?q=1"));
        request.SetRequestHeader("X-Client", "first");
        // Differs from the line before only in case. Header names ignore case, so this replaces
        // the value and the server must see "second" alone.
        request.SetRequestHeader("x-client", "second");

        WaitDone(request.Send());

        Assert.Equal(HttpRequestResult.Success, request.Result);
        Assert.Equal(200, request.ResponseCode);
        Assert.Null(request.Error);
        Assert.Equal("héllo wörld", request.ResponseText);
        Assert.Equal(Encoding.UTF8.GetBytes("héllo wörld"), request.ResponseBytes);
        Assert.Equal("42", request.GetResponseHeader("x-answer"));
        Assert.Null(request.GetResponseHeader("X-Missing"));

        var seen = Assert.Single(server.Requests);
        Assert.Equal("GET", seen.Method);
        Assert.Equal("/info?q=1", seen.Path);
        Assert.Equal(new[] { "second" }, seen.HeaderValues("X-Client"));
    }

    /// <summary>
    /// The contentType argument is only a starting value: a Content-Type set later replaces it, and
    /// null leaves the header to the later call. The server must receive exactly one value in each
    /// case.
    /// </summary>
    [Theory]
    [InlineData("application/json;charset=utf-8", null, "application/json;charset=utf-8")]
    [InlineData("application/json;charset=utf-8", "text/plain", "text/plain")]
    [InlineData(null, "application/x-custom", "application/x-custom")]
    public void Post_sends_the_raw_body_and_a_later_content_type_wins(string? contentType, string? overrideType, string expected)
    {
        using var server = new LocalHttpServer(_ => new ServerReply(200, "OK", "{\"code\":0}"));
        var body = Encoding.UTF8.GetBytes("{\"a\":\"ü\"}");
        using var request = HttpRequest.Post(server.Url("/v1/rule/get"), body, contentType);
        request.SetRequestHeader("sign", "abc123");
        if (overrideType != null)
        {
            request.SetRequestHeader("Content-Type", overrideType);
        }

        WaitDone(request.Send());

        Assert.Equal(HttpRequestResult.Success, request.Result);
        Assert.Equal("{\"code\":0}", request.ResponseText);
        var seen = Assert.Single(server.Requests);
        Assert.Equal("POST", seen.Method);
        Assert.Equal(body, seen.Body);
        Assert.Equal(new[] { expected }, seen.HeaderValues("Content-Type"));
        Assert.Equal(new[] { "abc123" }, seen.HeaderValues("sign"));
    }

    /// <summary>
    /// The error text is the status line, so code 404 with reason "Not Found" gives "HTTP/1.1 404
    /// Not Found". The 204 row shows that an empty body is still a success with a null error.
    /// </summary>
    [Theory]
    [InlineData(404, "Not Found", "missing", HttpRequestResult.ProtocolError, "HTTP/1.1 404 Not Found")]
    [InlineData(500, "Internal Server Error", "{\"code\":9}", HttpRequestResult.ProtocolError, "HTTP/1.1 500 Internal Server Error")]
    [InlineData(204, "No Content", "", HttpRequestResult.Success, null)]
    public void Status_codes_outside_2xx_fail_but_keep_code_and_body(int status, string reason, string body, HttpRequestResult expected, string? error)
    {
        using var server = new LocalHttpServer(_ => new ServerReply(status, reason, body));
        using var request = HttpRequest.Get(server.Url("/x"));

        WaitDone(request.Send());

        Assert.Equal(expected, request.Result);
        Assert.Equal(status, request.ResponseCode);
        Assert.Equal(error, request.Error);
        Assert.Equal(body, request.ResponseText);
    }

    [Fact]
    public void Refused_connection_is_a_connection_error_without_status()
    {
        using var reserved = ReservedPort(out var port);
        using var request = HttpRequest.Get("http://127.0.0.1:" + port + "/");

        WaitDone(request.Send());

        Assert.Equal(HttpRequestResult.ConnectionError, request.Result);
        // Zero means that no status line arrived, which tells this failure from an HTTP error.
        Assert.Equal(0, request.ResponseCode);
        Assert.Equal("Cannot connect to destination host", request.Error);
        Assert.Equal(string.Empty, request.ResponseText);
    }

    [Fact]
    public void Connection_closed_without_an_answer_is_a_connection_error()
    {
        // The server accepts and reads the request, then closes without writing. The connection
        // itself worked, so the error text differs from that of a refused one.
        using var server = new LocalHttpServer(_ => ServerReply.Hangup);
        using var request = HttpRequest.Get(server.Url("/"));

        WaitDone(request.Send());

        Assert.Equal(HttpRequestResult.ConnectionError, request.Result);
        Assert.Equal(0, request.ResponseCode);
        Assert.Equal("Received no data in response", request.Error);
    }

    [Fact]
    public void Silent_server_times_out_after_the_requested_seconds()
    {
        using var server = new LocalHttpServer(_ => ServerReply.Silence);
        using var request = HttpRequest.Get(server.Url("/slow"));
        request.Timeout = 1;

        // Well under the 30 s default, so only the one-second time-out can end it in time.
        WaitDone(request.Send(), TimeSpan.FromSeconds(5));

        Assert.Equal(HttpRequestResult.Timeout, request.Result);
        Assert.Equal(0, request.ResponseCode);
        Assert.Equal("Request timeout", request.Error);
    }

    [Fact]
    public void Abort_ends_a_running_request_at_once_and_a_late_answer_does_not_replace_it()
    {
        // Holds the reply until after Abort. The five-second limit on the wait lets the server
        // function end even if the test fails before setting the event.
        using var release = new ManualResetEventSlim();
        using var server = new LocalHttpServer(_ =>
        {
            release.Wait(TimeSpan.FromSeconds(5));
            return new ServerReply(200, "OK", "late");
        });
        var request = HttpRequest.Get(server.Url("/"));
        request.Send();
        // Abort must hit an exchange that is under way, so wait until the server has recorded the
        // request.
        Assert.True(SpinWait.SpinUntil(() => server.Requests.Count == 1, TimeSpan.FromSeconds(5)));

        request.Abort();
        release.Set();
        // Gives the released answer time to reach the client. Checking at once could pass before a
        // late answer had any chance to overwrite the aborted state.
        Thread.Sleep(100);

        Assert.True(request.IsDone);
        Assert.Equal(HttpRequestResult.Aborted, request.Result);
        Assert.Equal("Request aborted", request.Error);
        Assert.Equal(string.Empty, request.ResponseText);
        request.Dispose();
    }

    [Theory]
    [InlineData("GET", HttpRequestResult.Success, 200, "landed")]
    [InlineData("POST", HttpRequestResult.ProtocolError, 302, "moved")]
    public void Only_get_follows_redirects(string method, HttpRequestResult expected, long code, string text)
    {
        // The redirect carries a body of its own, so the text tells which answer was kept: "moved"
        // is the 302 itself, "landed" the page behind it.
        using var server = new LocalHttpServer(r => r.Path == "/start"
            ? new ServerReply(302, "Found", "moved", ("Location", "/end"))
            : new ServerReply(200, "OK", "landed"));
        using var request = method == "GET"
            ? HttpRequest.Get(server.Url("/start"))
            : HttpRequest.Post(server.Url("/start"), new byte[] { 1 }, "application/octet-stream");

        WaitDone(request.Send());

        Assert.Equal(expected, request.Result);
        Assert.Equal(code, request.ResponseCode);
        Assert.Equal(text, request.ResponseText);
        // The recorded paths show that the GET made two requests and that the POST body was not
        // sent on to a second address.
        Assert.Equal(method == "GET" ? new[] { "/start", "/end" } : new[] { "/start" }, server.Requests.Select(r => r.Path).ToArray());
    }

    [Theory]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/file")]
    public void Unusable_address_fails_without_throwing(string url)
    {
        using var request = HttpRequest.Get(url);

        // There is no wait here: a bad address must complete within Send. The ftp row is a
        // well-formed URL, but its scheme is not one this client serves.
        request.Send();

        Assert.True(request.IsDone);
        Assert.Equal(HttpRequestResult.ConnectionError, request.Result);
        Assert.Equal("Malformed URL", request.Error);
    }

    [Fact]
    public void Frame_task_waits_for_the_answer_and_resumes_on_the_main_thread()
    {
        // Keeps the request pending while frames run, so the task can be seen waiting.
        using var release = new ManualResetEventSlim();
        using var server = new LocalHttpServer(_ =>
        {
            release.Wait(TimeSpan.FromSeconds(5));
            return new ServerReply(200, "OK", "done");
        });
        var host = new SceneObject("Host").AddComponent<Host>();
        var mainThread = Environment.CurrentManagedThreadId;
        int? resumedOn = null;
        string? text = null;

        IEnumerator Fetch()
        {
            using var request = HttpRequest.Get(server.Url("/"));
            // Suspends the task until the request is done. The lines after it run within a later
            // frame step, hence on the thread that calls Step, although the network work may end
            // on another.
            yield return request.SendAsFrameWait();
            resumedOn = Environment.CurrentManagedThreadId;
            text = request.Result == HttpRequestResult.Success ? request.ResponseText : request.Error;
        }

        var task = host.StartTask(Fetch());
        Assert.True(SpinWait.SpinUntil(() => server.Requests.Count == 1, TimeSpan.FromSeconds(5)));
        // Ten frames pass with the answer still held back, so a task that merely waited a frame or
        // two would be done here and fail the next check.
        Step(10);
        Assert.False(task.IsDone);

        release.Set();
        // NapBriefly returns true, so its negation never ends the loop; only task.IsDone does.
        // With a pause of at least 1 ms per frame, 5000 frames give the answer roughly five
        // seconds or more.
        Assert.True(StepUntil(() => task.IsDone || !NapBriefly(), maxFrames: 5000));

        // Checked first, because an exception inside Fetch would also end the task and leave
        // resumedOn and text null.
        Assert.Null(task.Exception);
        Assert.Equal(mainThread, resumedOn);
        Assert.Equal("done", text);
    }

    [Fact]
    public void Injected_handler_serves_requests_until_the_registry_resets()
    {
        // The failure is made by hand, so the test needs no name lookup and gets the same error on
        // every machine.
        var stub = new StubHandler(_ => throw new HttpRequestException(HttpRequestError.NameResolutionError, "no such host"));
        // Handler is static and so shared by later requests. It must be cleared again, which the
        // end of this test checks for the registry reset.
        HttpRequest.Handler = stub;
        using (var request = HttpRequest.Get("http://reward.example/v1/rule/get"))
        {
            WaitDone(request.Send());
            Assert.Equal(HttpRequestResult.ConnectionError, request.Result);
            Assert.Equal("Cannot resolve destination host", request.Error);
        }

        Assert.Equal(1, stub.Calls);
        SingletonRegistry.ResetAll();
        Assert.Null(HttpRequest.Handler);
    }

    [Fact]
    public void A_request_is_sent_only_once_and_headers_reject_line_breaks()
    {
        using var server = new LocalHttpServer(_ => new ServerReply(200, "OK", ""));
        using var request = HttpRequest.Get(server.Url("/"));
        // A line break would end the header line and start another one, here a second Host. The
        // value is refused when it is set, before anything is sent.
        Assert.Throws<ArgumentException>(() => request.SetRequestHeader("X-Evil", "a\r\nHost: other"));

        request.Send();

        // The second call throws at the call itself. The single request recorded at the end shows
        // that it sent nothing.
        Assert.Throws<InvalidOperationException>(() => request.Send());
        WaitDone(request);
        Assert.Single(server.Requests);
    }

    /// <summary>
    /// Polls IsDone from the test thread and fails after ten seconds unless the caller gives
    /// another limit, so a request that hangs cannot stall the run.
    /// </summary>
    private static void WaitDone(HttpRequest request, TimeSpan? limit = null) =>
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, limit ?? TimeSpan.FromSeconds(10)), "request did not finish");

    /// <summary>Gives the worker a moment between frames; returns true so it fits in a step condition.</summary>
    private static bool NapBriefly()
    {
        Thread.Sleep(1);
        return true;
    }

    /// <summary>
    /// A loopback port bound but not listening: every connect to it is refused, and while the socket is
    /// open nothing else on the machine (another test's server) can take the port.
    /// </summary>
    private static Socket ReservedPort(out int port)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // Port 0 lets the system choose a free port, which is then read back from the bound
        // socket. The caller owns the socket and must keep it open for as long as the port has to
        // refuse.
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        port = ((IPEndPoint)socket.LocalEndPoint!).Port;
        return socket;
    }

    /// <summary>
    /// An empty component, needed only because a frame task is started on one.
    /// </summary>
    private sealed class Host : Component
    {
    }

    /// <summary>
    /// Takes the place of the network: it answers with a function of the request and counts the
    /// calls.
    /// </summary>
    private sealed class StubHandler : HttpMessageHandler
    {
        private readonly Func<HttpRequestMessage, HttpResponseMessage> _answer;

        public StubHandler(Func<HttpRequestMessage, HttpResponseMessage> answer)
        {
            _answer = answer;
        }

        public int Calls { get; private set; }

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Counted before the function runs, so a call whose function throws still counts. The
            // test relies on this when it expects 1 after a failed lookup.
            Calls++;
            return Task.FromResult(_answer(request));
        }
    }
}
