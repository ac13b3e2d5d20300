using System.Net;

namespace HexPop.TestSupport;

/// <summary>
/// Records every request that leaves the engine's HTTP client. Either answers itself (a stub) or passes
/// the request on to the real network (to a local server).
/// </summary>
public sealed class RecordingHandler : DelegatingHandler
{
    private readonly Func<int, CancellationToken, Task<HttpResponseMessage>>? _answer;
    private readonly List<Recorded> _requests = new();

    /// <summary>Answers request number n (0-based) with <paramref name="answer"/>(n).</summary>
    public RecordingHandler(Func<int, HttpResponseMessage> answer)
    {
        _answer = (index, _) => Task.FromResult(answer(index));
    }

    /// <summary>
    /// Answers request number n with <paramref name="answer"/>(n, the request's cancellation), which may
    /// take its time without holding a thread: a server that hangs until the client gives up.
    /// </summary>
    public RecordingHandler(Func<int, CancellationToken, Task<HttpResponseMessage>> answer)
    {
        _answer = answer;
    }

    /// <summary>An answer that never comes: it ends only when the client cancels (its time-out).</summary>
    public static async Task<HttpResponseMessage> Hang(CancellationToken cancellationToken)
    {
        await Task.Delay(Timeout.Infinite, cancellationToken);
        throw new InvalidOperationException("an infinite delay ended");
    }

    /// <summary>Passes requests through to the network.</summary>
    public RecordingHandler()
    {
        InnerHandler = new SocketsHttpHandler { UseProxy = false, AllowAutoRedirect = false, UseCookies = false };
    }

    public IReadOnlyList<Recorded> Requests
    {
        get
        {
            lock (_requests)
            {
                return _requests.ToArray();
            }
        }
    }

    public int Count
    {
        get
        {
            lock (_requests)
            {
                return _requests.Count;
            }
        }
    }

    public static HttpResponseMessage Status(HttpStatusCode code, string body = "") =>
        new(code) { Content = new StringContent(body) };

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var body = request.Content == null ? Array.Empty<byte>() : await request.Content.ReadAsByteArrayAsync(cancellationToken);
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var h in request.Headers.NonValidated)
        {
            headers[h.Key] = string.Join(", ", h.Value);
        }

        if (request.Content != null)
        {
            foreach (var h in request.Content.Headers.NonValidated)
            {
                headers[h.Key] = string.Join(", ", h.Value);
            }
        }

        int index;
        lock (_requests)
        {
            index = _requests.Count;
            _requests.Add(new Recorded(request.Method.Method, request.RequestUri!, headers, body));
        }

        if (_answer != null)
        {
            return await _answer(index, cancellationToken);
        }

        // The body was read above; hand the inner handler a fresh copy carrying the same headers.
        var content = new ByteArrayContent(body);
        if (request.Content != null)
        {
            foreach (var h in request.Content.Headers.NonValidated)
            {
                content.Headers.TryAddWithoutValidation(h.Key, h.Value);
            }
        }

        request.Content = content;
        return await base.SendAsync(request, cancellationToken);
    }

    public sealed record Recorded(string Method, Uri Uri, IReadOnlyDictionary<string, string> Headers, byte[] Body);
}
