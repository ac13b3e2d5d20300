using System.Buffers;
using System.Globalization;
using System.IO.Compression;
using System.Net.Http.Headers;
using System.Text;

namespace HexPop.Runtime.Net;

public sealed partial class HttpRequest
{
    /// <summary>Redirect hops a GET may take before the last answer is taken as final.</summary>
    internal const int RedirectLimit = 32;

    private async Task ExchangeAsync(HttpClient client, Uri uri, KeyValuePair<string, string>[] headers, TimeSpan timeout)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(_abort.Token);
        deadline.CancelAfter(timeout);
        var token = deadline.Token;
        long code = 0;
        try
        {
            var redirects = 0;
            while (true)
            {
                using var message = BuildMessage(uri, headers, redirects > 0);
                using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
                code = (long)response.StatusCode;

                var next = Method == HttpMethod.Get ? RedirectTarget(uri, response) : null;
                if (next != null && redirects < RedirectLimit)
                {
                    redirects++;
                    uri = next;
                    continue;
                }

                var answerHeaders = CollectHeaders(response);
                var success = code is >= 200 and <= 299;
                var error = success ? null : next != null ? "Redirect limit exceeded" : StatusLine(response);
                if (!ReadsBody)
                {
                    // The status is the whole answer; disposing the response leaves the body unread.
                    Complete(success ? HttpRequestResult.Success : HttpRequestResult.ProtocolError, code, error, null, answerHeaders);
                    return;
                }

                var (body, whole) = await ReadBodyAsync(response.Content, answerHeaders, token).ConfigureAwait(false);
                if (success && !whole)
                {
                    Complete(HttpRequestResult.BodyTooLarge, code, "Response body exceeds " + MaxResponseBytes.ToString(CultureInfo.InvariantCulture) + " bytes", null, answerHeaders);
                    return;
                }

                // Decoded here, off the main thread, so reading the text there costs nothing. An error answer
                // keeps what fits under the cap; its status says what matters.
                var text = Encoding.UTF8.GetString(body);
                Complete(success ? HttpRequestResult.Success : HttpRequestResult.ProtocolError, code, error, body, answerHeaders, text);
                return;
            }
        }
        catch (OperationCanceledException) when (_abort.IsCancellationRequested)
        {
            // Abort already published the outcome.
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            Complete(HttpRequestResult.Timeout, code, "Request timeout", null, null);
        }
        catch (HttpRequestException ex)
        {
            Complete(HttpRequestResult.ConnectionError, code, DescribeFailure(ex), null, null);
        }
        catch (InvalidDataException)
        {
            Complete(HttpRequestResult.ConnectionError, code, "Failed to decode the response body", null, null);
        }
        catch (IOException)
        {
            Complete(HttpRequestResult.ConnectionError, code, "Failed to receive data", null, null);
        }
        catch (Exception ex)
        {
            // Whatever else went wrong still has to end the request, or its frame task would wait forever.
            Complete(HttpRequestResult.ConnectionError, code, "Unknown Error: " + ex.Message, null, null);
        }
    }

    private HttpRequestMessage BuildMessage(Uri uri, KeyValuePair<string, string>[] headers, bool redirected)
    {
        var message = new HttpRequestMessage(Method, uri);
        if (Body != null)
        {
            message.Content = new ByteArrayContent(Body);
        }

        foreach (var (name, value) in headers)
        {
            // As HttpClient does on its own redirects: credentials meant for the first address stay there.
            if (redirected && string.Equals(name, "Authorization", StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            if (message.Headers.TryAddWithoutValidation(name, value))
            {
                continue;
            }

            // Content-Type and its kin belong to the body; added raw so the exact text goes on the wire.
            message.Content ??= new ByteArrayContent(Array.Empty<byte>());
            message.Content.Headers.Remove(name);
            message.Content.Headers.TryAddWithoutValidation(name, value);
        }

        if (Decompress && !message.Headers.Contains("Accept-Encoding"))
        {
            message.Headers.TryAddWithoutValidation("Accept-Encoding", "gzip, deflate, br");
        }

        return message;
    }

    /// <summary>
    /// The body, read no further than <see cref="MaxResponseBytes"/> (after decoding, when asked to decode);
    /// whole is false when there was more. A declared length over the cap is not read at all.
    /// </summary>
    private async Task<(byte[] Body, bool Whole)> ReadBodyAsync(HttpContent content, Dictionary<string, string> headers, CancellationToken token)
    {
        var cap = Math.Max(0, MaxResponseBytes);
        var coding = Decompress && content.Headers.ContentEncoding.Count == 1 ? content.Headers.ContentEncoding.First() : null;
        var declared = content.Headers.ContentLength;
        if (coding == null && declared > cap)
        {
            return (Array.Empty<byte>(), false);
        }

        await using var raw = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var stream = coding == null ? raw : Decoder(raw, coding);
        if (!ReferenceEquals(stream, raw))
        {
            // What the caller reads is the decoded body; the transport's description of it no longer fits.
            headers.Remove("Content-Encoding");
            headers.Remove("Content-Length");
        }

        var into = new MemoryStream((int)Math.Min(cap, Math.Min(declared ?? 16 * 1024, 1024 * 1024)));
        var chunk = ArrayPool<byte>.Shared.Rent(16 * 1024);
        try
        {
            while (true)
            {
                var n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
                if (n == 0)
                {
                    return (into.ToArray(), true);
                }

                var room = cap - into.Length;
                if (n > room)
                {
                    into.Write(chunk, 0, (int)room);
                    return (into.ToArray(), false);
                }

                into.Write(chunk, 0, n);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
            if (!ReferenceEquals(stream, raw))
            {
                await stream.DisposeAsync().ConfigureAwait(false);
            }
        }
    }

    private static Stream Decoder(Stream encoded, string encoding) => encoding.Trim().ToLowerInvariant() switch
    {
        "gzip" or "x-gzip" => new GZipStream(encoded, CompressionMode.Decompress, leaveOpen: true),
        "deflate" => new ZLibStream(encoded, CompressionMode.Decompress, leaveOpen: true),
        "br" => new BrotliStream(encoded, CompressionMode.Decompress, leaveOpen: true),

        // "identity", or a coding we cannot undo (so also a chain of several): the bytes as they came.
        _ => encoded,
    };

    private static Uri? RedirectTarget(Uri current, HttpResponseMessage response)
    {
        var status = (int)response.StatusCode;
        if (status is not (301 or 302 or 303 or 307 or 308) || response.Headers.Location == null)
        {
            return null;
        }

        var target = response.Headers.Location.IsAbsoluteUri
            ? response.Headers.Location
            : new Uri(current, response.Headers.Location);
        if (target.Scheme != Uri.UriSchemeHttp && target.Scheme != Uri.UriSchemeHttps)
        {
            return null;
        }

        // Never from HTTPS down to plain HTTP, the same rule HttpClient applies.
        if (current.Scheme == Uri.UriSchemeHttps && target.Scheme == Uri.UriSchemeHttp)
        {
            return null;
        }

        return target;
    }

    private static Dictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        Add(headers, response.Headers);
        Add(headers, response.Content.Headers);
        return headers;

        static void Add(Dictionary<string, string> into, HttpHeaders from)
        {
            foreach (var header in from.NonValidated)
            {
                into[header.Key] = string.Join(", ", header.Value);
            }
        }
    }

    private static string StatusLine(HttpResponseMessage response)
    {
        var reason = response.ReasonPhrase;
        var line = "HTTP/" + response.Version.ToString(2) + " " + (int)response.StatusCode;
        return string.IsNullOrEmpty(reason) ? line : line + " " + reason;
    }

    private static string DescribeFailure(HttpRequestException ex) => ex.HttpRequestError switch
    {
        HttpRequestError.NameResolutionError => "Cannot resolve destination host",
        HttpRequestError.ConnectionError => "Cannot connect to destination host",
        HttpRequestError.SecureConnectionError => "Unable to complete SSL connection",
        HttpRequestError.ResponseEnded => "Received no data in response",
        HttpRequestError.InvalidResponse => "Received an invalid response",
        HttpRequestError.ProxyTunnelError => "Cannot connect to proxy",
        _ => ex.InnerException is IOException ? "Failed to receive data" : "Unknown Error: " + ex.Message,
    };
}
