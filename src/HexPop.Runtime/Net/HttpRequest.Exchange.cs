using System.Net.Http.Headers;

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

                var body = await response.Content.ReadAsByteArrayAsync(token).ConfigureAwait(false);
                var answerHeaders = CollectHeaders(response);
                if (code is >= 200 and <= 299)
                {
                    Complete(HttpRequestResult.Success, code, null, body, answerHeaders);
                }
                else
                {
                    var error = next != null ? "Redirect limit exceeded" : StatusLine(response);
                    Complete(HttpRequestResult.ProtocolError, code, error, body, answerHeaders);
                }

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

        return message;
    }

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
