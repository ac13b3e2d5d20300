/*
 * Sits between a client and a server on a loopback port and records each request with the answer
 * it got. The constructor starts the listener and leaves ServeAsync looping in the background,
 * which hands each request to its own RelayAsync to forward, record and answer. Relays overlap, so
 * _exchanges is locked on itself and ordered by when answers came back, not by when requests
 * arrived. Dispose stops the listener, and that ends the loop.
 */
using System.Net;
using System.Text;

namespace HexPop.EndToEnd.Support;

/// <summary>One request through the relay and the server's answer to it.</summary>
public sealed record Exchange(string Method, string Path, string? Sign, string Body, HttpStatusCode Status, string Answer);

/// <summary>An HTTP relay on loopback that passes every request on to the server and keeps both sides.</summary>
public sealed class RecordingRelay : IDisposable
{
    /// <summary>
    /// The request headers copied to the server; the content type travels with the body, and other
    /// headers are dropped.
    /// </summary>
    private static readonly string[] Passed = ["sign", "x-log-apiversion", "x-log-bodyrawsize", "x-log-compresstype", "x-log-signaturemethod"];

    private readonly HttpListener _listener = new();
    /// <summary>
    /// Redirects are not followed, so the client and the record both get the server's own status.
    /// </summary>
    private readonly HttpClient _client = new(new SocketsHttpHandler { UseProxy = false, AllowAutoRedirect = false });
    private readonly Uri _target;
    private readonly List<Exchange> _exchanges = new();
    private readonly Task _loop;

    public RecordingRelay(Uri target)
    {
        _target = target;
        var port = FreePort();
        Url = new Uri("http://127.0.0.1:" + port + "/");
        _listener.Prefixes.Add(Url.ToString());
        _listener.Start();
        _loop = Task.Run(ServeAsync);
    }

    public Uri Url { get; }

    public List<Exchange> Exchanges
    {
        get
        {
            lock (_exchanges)
            {
                // A copy, so a test can go through it while relays still add.
                return _exchanges.ToList();
            }
        }
    }

    private async Task ServeAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
            {
                // Stopping the listener makes the pending wait throw; this is the loop's normal
                // end.
                return;
            }

            // Not awaited, so a slow answer does not hold up the next request.
            _ = Task.Run(() => RelayAsync(context));
        }
    }

    private async Task RelayAsync(HttpListenerContext context)
    {
        var request = context.Request;
        using var reader = new StreamReader(request.InputStream, Encoding.UTF8);
        var body = await reader.ReadToEndAsync();
        // Without its leading slash the path resolves below the target's own: "/a?b=1" on a target
        // ending in "/base/" gives "/base/a?b=1".
        using var forward = new HttpRequestMessage(new HttpMethod(request.HttpMethod), new Uri(_target, request.RawUrl!.TrimStart('/')));
        if (request.HttpMethod != "GET")
        {
            forward.Content = new StringContent(body, Encoding.UTF8);
            // Replaces the text/plain that StringContent sets by default.
            forward.Content.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse(request.ContentType ?? "application/json");
        }

        foreach (var name in Passed)
        {
            if (request.Headers[name] is { } value)
            {
                forward.Headers.TryAddWithoutValidation(name, value);
            }
        }

        using var answer = await _client.SendAsync(forward);
        var answerText = await answer.Content.ReadAsStringAsync();
        // Recorded before the reply is written, so a client that has its answer can already find
        // the exchange here.
        lock (_exchanges)
        {
            _exchanges.Add(new Exchange(request.HttpMethod, request.Url!.AbsolutePath, request.Headers["sign"], body, answer.StatusCode, answerText));
        }

        context.Response.StatusCode = (int)answer.StatusCode;
        var bytes = Encoding.UTF8.GetBytes(answerText);
        context.Response.ContentType = answer.Content.Headers.ContentType?.ToString();
        await context.Response.OutputStream.WriteAsync(bytes);
        context.Response.Close();
    }

    private static int FreePort()
    {
        // Port 0 makes the system choose a free port; it is released on return so that the
        // listener can bind it.
        using var socket = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        return ((IPEndPoint)socket.LocalEndpoint).Port;
    }

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
        _client.Dispose();
        _ = _loop;
    }
}
