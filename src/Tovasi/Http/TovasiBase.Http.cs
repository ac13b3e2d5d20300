using System.Collections;
using System.Net;
using HexPop.Runtime;
using HexPop.Runtime.Net;

namespace TovasiNS;

public static partial class TovasiBase
{
    /// <summary>Starts on <paramref name="host"/> one attempt at the request; exactly one of the callbacks runs, on the main thread.</summary>
    public static void HttpSend(Component? host, HttpBean bean, SuccessDelegate success, FailDelegate fail)
    {
        if (!Component.IsAlive(host) || !host!.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        host.StartTask(SendHttp(bean, success, fail));
    }

    public static void HttpSendWithRetry(
        Component? host,
        HttpBean bean,
        int retryTimes,
        int retryInterval,
        HttpRetryManager.RetrySuccessDelegate success,
        HttpRetryManager.RetryFailDelegate fail,
        HttpRetryManager.LastRun last)
    {
        new HttpRetryManager(host, bean, retryTimes, retryInterval, success, fail, last).Send();
    }

    /// <summary>
    /// Whether requests may go to <paramref name="url"/>: HTTPS anywhere, plain HTTP only to this machine,
    /// because analytics carry device identifiers that must not cross a network unencrypted.
    /// </summary>
    public static bool IsAllowedUrl(string? url, out string reason)
    {
        if (string.IsNullOrEmpty(url))
        {
            reason = "no address is set";
            return false;
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            reason = url + " is not an http or https address";
            return false;
        }

        if (uri.Scheme == Uri.UriSchemeHttp && !IsLoopback(uri))
        {
            reason = url + " uses plain http to a remote host; https is required";
            return false;
        }

        reason = string.Empty;
        return true;
    }

    private static bool IsLoopback(Uri uri)
    {
        if (uri.IsLoopback)
        {
            return true;
        }

        return IPAddress.TryParse(uri.IdnHost, out var address) && IPAddress.IsLoopback(address);
    }

    private static IEnumerator SendHttp(HttpBean bean, SuccessDelegate success, FailDelegate fail)
    {
        var request = Prepare(bean, fail);
        if (request == null)
        {
            yield break;
        }

        using (request)
        {
            yield return request.Send();
            Report(bean, request, success, fail);
        }
    }

    /// <summary>
    /// The same attempt as the frame task, for work kept off the main thread: the callbacks run on
    /// whichever thread finishes the exchange. Whatever goes wrong on the way, one of them runs.
    /// </summary>
    internal static async Task SendHttpAsync(HttpBean bean, SuccessDelegate success, FailDelegate fail)
    {
        var answered = false;
        try
        {
            var request = Prepare(bean, Fail);
            if (request == null)
            {
                return;
            }

            using (request)
            {
                await request.Send().WhenDone().ConfigureAwait(false);
                Report(bean, request, Success, Fail);
            }
        }
        catch (Exception ex) when (!answered)
        {
            HexPop.Runtime.Log.Error("http request failed: " + bean.method + " " + bean.url + ": " + ex.Message);
            fail(0, "request failed: " + ex.Message);
        }

        void Success(string text)
        {
            answered = true;
            success(text);
        }

        void Fail(long code, string message)
        {
            answered = true;
            fail(code, message);
        }
    }

    /// <summary>The engine request for one attempt, or null after telling <paramref name="fail"/> why there is none.</summary>
    private static HttpRequest? Prepare(HttpBean bean, FailDelegate fail)
    {
        string refusal;
        if (!IsAllowedUrl(bean.url, out var reason))
        {
            refusal = "refused to send: " + reason;
        }
        else
        {
            try
            {
                return bean.GetWebRequest();
            }
            catch (ArgumentException ex)
            {
                // A header with a line break or an empty name: the request cannot be built at all.
                refusal = "request cannot be built: " + ex.Message;
            }
        }

        HexPop.Runtime.Log.Error("http request failed: " + bean.method + " " + bean.url);
        HexPop.Runtime.Log.Error(refusal);
        fail(0, refusal);
        return null;
    }

    /// <summary>Tells exactly one callback how the attempt ended; a fault before either is told as a failure.</summary>
    private static void Report(HttpBean bean, HttpRequest request, SuccessDelegate success, FailDelegate fail)
    {
        var told = false;
        try
        {
            // Only transport failures and 4xx/5xx count as errors; any other answer is the caller's to judge.
            var failed = request.Result != HttpRequestResult.Success
                && (request.Result != HttpRequestResult.ProtocolError || request.ResponseCode >= 400);
            if (failed)
            {
                var error = request.Error ?? string.Empty;
                HexPop.Runtime.Log.Info("http request failed: " + bean.method + " " + bean.url + " " + request.ResponseCode);
                HexPop.Runtime.Log.Info(error);
                told = true;
                fail(request.ResponseCode, error);
            }
            else
            {
                var text = request.ResponseText;
                told = true;
                success(text);
            }
        }
        catch (Exception ex) when (!told)
        {
            fail(request.ResponseCode, "request failed: " + ex.Message);
        }
    }
}
