using System.Net;

namespace HexPop.TestSupport;

/// <summary>
/// Records every request that leaves the engine's HTTP client. Either answers itself (a stub) or passes
/// the request on to the real network (to a local server).
/// </summary>
public sealed class RecordingHandler : DelegatingHandler
{
    private readonly Func<int, HttpResponseMessage>? _answer;
    private readonly List<Recorded> _requests = new();

    /// <summary>Answers request number n (0-based) with <paramref name="answer"/>(n).</summary>
    public RecordingHandler(Func<int, HttpResponseMessage> answer)
    {
        _answer = answer;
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
            return _answer(index);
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
