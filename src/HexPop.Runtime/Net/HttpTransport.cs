namespace HexPop.Runtime.Net;

/// <summary>
/// The one <see cref="HttpClient"/> every request goes through, so connections are pooled across the
/// whole program. Tests swap the message handler through <see cref="HttpRequest.Handler"/>.
/// </summary>
internal static class HttpTransport
{
    private static readonly object Gate = new();
    private static HttpClient? _shared;
    private static HttpMessageHandler? _handler;
    private static HttpClient? _custom;

    public static HttpMessageHandler? Handler
    {
        get
        {
            lock (Gate)
            {
                return _handler;
            }
        }

        set
        {
            lock (Gate)
            {
                // The old client is not disposed: requests in flight may still be using it, and it does
                // not own the handler anyway.
                _handler = value;
                _custom = value == null ? null : CreateClient(value, disposeHandler: false);
            }
        }
    }

    public static HttpClient Client
    {
        get
        {
            lock (Gate)
            {
                if (_custom != null)
                {
                    return _custom;
                }

                return _shared ??= CreateClient(CreateDefaultHandler(), disposeHandler: true);
            }
        }
    }

    private static HttpClient CreateClient(HttpMessageHandler handler, bool disposeHandler) =>
        new(handler, disposeHandler)
        {
            // Each request enforces its own time-out; the client's would only get in the way.
            Timeout = Timeout.InfiniteTimeSpan,
        };

    private static SocketsHttpHandler CreateDefaultHandler() => new()
    {
        // Redirects are followed by HttpRequest itself, because only GET requests may follow them.
        AllowAutoRedirect = false,

        // Requests carry exactly the headers their caller set; no cookie jar shared between services.
        UseCookies = false,

        // Never on its own: it would announce codings on requests whose wire format has none, and expand
        // whatever came back without a bound. A request that wants it decodes under its own cap.
        AutomaticDecompression = System.Net.DecompressionMethods.None,

        // Long-lived pooled connections would keep talking to a host whose DNS entry has moved.
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    };
}
