namespace HexPop.Runtime.Net;

/// <summary>
/// An engine-style web request. Build it with <see cref="Get"/> or <see cref="Post"/>, set headers,
/// then yield <see cref="Send"/> from a frame task; when the task resumes the outcome is in
/// <see cref="Result"/>, <see cref="ResponseCode"/>, <see cref="Error"/> and the response members.
/// The exchange runs on the thread pool, but nothing is called back from there: the main thread sees
/// the outcome by polling <see cref="IsDone"/>. Network failures and non-2xx answers are reported in
/// the result, never thrown.
/// </summary>
public sealed partial class HttpRequest : ISignalledFrameWait, IDisposable
{
    /// <summary>Used when <see cref="Timeout"/> is 0 or negative.</summary>
    public const int DefaultTimeoutSeconds = 30;

    /// <summary>
    /// The largest body read unless a caller sets <see cref="MaxResponseBytes"/>: far above any answer
    /// our services give, far below what would hurt the game if something on the way sent without end.
    /// </summary>
    public const long DefaultMaxResponseBytes = 1024 * 1024;

    private readonly object _gate = new();
    private readonly List<KeyValuePair<string, string>> _headers = new();
    private readonly CancellationTokenSource _abort = new();
    private volatile bool _done;
    private bool _sent;
    private HttpRequestResult _result;
    private long _responseCode;
    private string? _error;
    private byte[] _responseBytes = Array.Empty<byte>();
    private Dictionary<string, string>? _responseHeaders;
    private string? _responseText;
    private TaskCompletionSource? _completion;

    static HttpRequest()
    {
        RegisterReset();
    }

    private HttpRequest(HttpMethod method, string url, byte[]? body)
    {
        ArgumentNullException.ThrowIfNull(url);
        Method = method;
        Url = url;
        Body = body;
    }

    /// <summary>Replaces the network for every request sent afterwards (tests); null restores the real one.</summary>
    public static HttpMessageHandler? Handler
    {
        get => HttpTransport.Handler;
        set => HttpTransport.Handler = value;
    }

    public HttpMethod Method { get; }

    public string Url { get; }

    /// <summary>The raw upload data of a POST; null for a GET.</summary>
    public byte[]? Body { get; }

    /// <summary>Seconds the whole exchange may take, body included; 0 means <see cref="DefaultTimeoutSeconds"/>.</summary>
    public int Timeout { get; set; }

    /// <summary>
    /// Bytes of body read at most. A 2xx answer with more fails with <see cref="HttpRequestResult.BodyTooLarge"/>
    /// as soon as the cap is passed (at once when its declared length is over it); an error answer keeps the
    /// first bytes. With <see cref="Decompress"/> the cap counts decoded bytes.
    /// </summary>
    public long MaxResponseBytes { get; set; } = DefaultMaxResponseBytes;

    /// <summary>False: the exchange ends with the status and headers, and no byte of the body is read.</summary>
    public bool ReadsBody { get; set; } = true;

    /// <summary>
    /// Asks for a gzip, deflate or brotli body and decodes it. Off by default: the transport never
    /// decompresses by itself, so a small answer cannot expand into an unbounded one.
    /// </summary>
    public bool Decompress { get; set; }

    public bool IsDone => _done;

    public HttpRequestResult Result => _done ? _result : HttpRequestResult.InProgress;

    /// <summary>The status code of the last answer; 0 while running and when no answer arrived.</summary>
    public long ResponseCode => _done ? _responseCode : 0;

    /// <summary>Null while running and after a success; a short text after any failure.</summary>
    public string? Error => _done ? _error : null;

    /// <summary>The body as received, also for a non-2xx answer; empty when none arrived.</summary>
    public byte[] ResponseBytes => _done ? _responseBytes : Array.Empty<byte>();

    /// <summary>The body decoded as UTF-8, done by the exchange itself, off the main thread.</summary>
    public string ResponseText => _done ? _responseText ?? string.Empty : string.Empty;

    bool IFrameWait.KeepWaiting => !_done;

    internal int EffectiveTimeoutSeconds => Timeout > 0 ? Timeout : DefaultTimeoutSeconds;

    public static HttpRequest Get(string url) => new(HttpMethod.Get, url, null);

    /// <summary>A POST of <paramref name="body"/> as raw upload data, with the given content type (if any).</summary>
    public static HttpRequest Post(string url, byte[] body, string? contentType)
    {
        ArgumentNullException.ThrowIfNull(body);
        var request = new HttpRequest(HttpMethod.Post, url, body);
        if (contentType != null)
        {
            request.SetRequestHeader("Content-Type", contentType);
        }

        return request;
    }

    /// <summary>Sets a header; setting a name again (any letter case) replaces the earlier value.</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);

        // A line break would let a value smuggle extra headers into the request.
        if (name.AsSpan().IndexOfAny('\r', '\n') >= 0 || value.AsSpan().IndexOfAny('\r', '\n') >= 0)
        {
            throw new ArgumentException("Header names and values must not contain line breaks", nameof(value));
        }

        if (_sent)
        {
            throw new InvalidOperationException("Headers cannot change after the request was sent");
        }

        for (var i = 0; i < _headers.Count; i++)
        {
            if (string.Equals(_headers[i].Key, name, StringComparison.OrdinalIgnoreCase))
            {
                _headers[i] = new KeyValuePair<string, string>(name, value);
                return;
            }
        }

        _headers.Add(new KeyValuePair<string, string>(name, value));
    }

    /// <summary>The value of a request header as it will be sent, or null.</summary>
    public string? GetRequestHeader(string name)
    {
        foreach (var header in _headers)
        {
            if (string.Equals(header.Key, name, StringComparison.OrdinalIgnoreCase))
            {
                return header.Value;
            }
        }

        return null;
    }

    /// <summary>A header of the answer (values of a repeated header joined by ", "), or null.</summary>
    public string? GetResponseHeader(string name)
    {
        if (!_done || _responseHeaders == null)
        {
            return null;
        }

        return _responseHeaders.TryGetValue(name, out var value) ? value : null;
    }

    /// <summary>Starts the exchange and returns this request, which a frame task yields to wait for it.</summary>
    public HttpRequest Send()
    {
        lock (_gate)
        {
            if (_sent)
            {
                throw new InvalidOperationException("An HttpRequest can be sent only once");
            }

            _sent = true;
        }

        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Complete(HttpRequestResult.ConnectionError, 0, "Malformed URL", null, null);
            return this;
        }

        var client = HttpTransport.Client;
        var headers = _headers.ToArray();
        var timeout = TimeSpan.FromSeconds(EffectiveTimeoutSeconds);

        // Off the main thread from the first instruction: even connecting must not stall a frame.
        _ = Task.Run(() => ExchangeAsync(client, uri, headers, timeout));
        return this;
    }

    /// <inheritdoc cref="Send"/>
    public IFrameWait SendAsFrameWait() => Send();

    /// <summary>
    /// Completes once the outcome is published, for callers off the main thread that await rather than
    /// poll. Its continuations never run inside the exchange that finished it.
    /// </summary>
    public Task WhenDone()
    {
        lock (_gate)
        {
            if (_done)
            {
                return Task.CompletedTask;
            }

            _completion ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            return _completion.Task;
        }
    }

    /// <summary>Ends a running request at once with <see cref="HttpRequestResult.Aborted"/>; no effect once done.</summary>
    public void Abort()
    {
        if (Complete(HttpRequestResult.Aborted, 0, "Request aborted", null, null))
        {
            _abort.Cancel();
        }
    }

    /// <summary>Aborts the request if it is still running; its outcome stays readable.</summary>
    public void Dispose()
    {
        if (_sent)
        {
            Abort();
        }
    }

    /// <summary>Publishes the outcome once; a later outcome (an abort racing the answer) is dropped.</summary>
    private bool Complete(HttpRequestResult result, long code, string? error, byte[]? body, Dictionary<string, string>? headers, string? text = null)
    {
        lock (_gate)
        {
            if (_done)
            {
                return false;
            }

            _result = result;
            _responseCode = code;
            _error = error;
            _responseBytes = body ?? Array.Empty<byte>();
            _responseHeaders = headers;
            _responseText = text;

            // Volatile write last: a reader that sees IsDone also sees every field above.
            _done = true;
            _completion?.TrySetResult();
        }

        // A frame task parked on this exchange does not keep the loop polling; the answer wakes it.
        LoopWake.Request();
        return true;
    }

    private static void RegisterReset() => SingletonRegistry.Register(() =>
    {
        Handler = null;

        // The registry forgets its entries once run, so stay registered for the next reset.
        RegisterReset();
    });
}
