/*
 * Takes the place of the network under an HTTP client: SendAsync copies the request into a Sent
 * record, then answers with the status and body given at construction. Requests returns a snapshot
 * under the same lock that guards adding, so a test may read it while requests still arrive on
 * other threads.
 */
using System.Net;

namespace Pelio.Tests;

/// <summary>Answers every request that leaves the engine's HTTP client with one fixed reply, and keeps what it was sent.</summary>
public sealed class StubHandler : HttpMessageHandler
{
    private readonly HttpStatusCode _status;
    private readonly string _body;
    private readonly List<Sent> _sent = new();

    public StubHandler(HttpStatusCode status, string body)
    {
        _status = status;
        _body = body;
    }

    public Sent[] Requests
    {
        get
        {
            lock (_sent)
            {
                return _sent.ToArray();
            }
        }
    }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        // The bytes are copied now, since the caller may dispose the request and its content once
        // the call ends.
        var body = request.Content == null ? Array.Empty<byte>() : await request.Content.ReadAsByteArrayAsync(cancellationToken);
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        // NonValidated gives header values as they were set, without parsing or normalising them.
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

        // Taken after the body has been awaited, because C# does not allow an await inside a lock.
        lock (_sent)
        {
            _sent.Add(new Sent(request.Method.Method, request.RequestUri!, headers, body));
        }

        return new HttpResponseMessage(_status) { Content = new StringContent(_body) };
    }

    public sealed record Sent(string Method, Uri Uri, IReadOnlyDictionary<string, string> Headers, byte[] Body);
}
