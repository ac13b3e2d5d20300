using System.Collections;
using System.Text;
using HexPop.Runtime;
using HexPop.Runtime.Net;

namespace Pelio;

public static partial class PelioBase
{
    public const int GetTimeoutSeconds = 5;

    public const int PostTimeoutSeconds = 15;

    public const string JsonContentType = "application/json;charset=utf-8";

    public delegate void SuccessDelegate(string result);

    public delegate void FailDelegate(long code, string errorMsg);

    /// <summary>Starts a GET on <paramref name="host"/>; exactly one callback runs, on the main thread.</summary>
    public static void HttpGET(Component? host, string url, SuccessDelegate success, FailDelegate fail)
    {
        Start(host, url, Get(url, success, fail), fail);
    }

    /// <summary>
    /// Starts a JSON POST of <paramref name="jsonBody"/> on <paramref name="host"/>, signed with
    /// MD5(body + <paramref name="secret"/>) in the "sign" header when a key is given. Exactly one
    /// callback runs, on the main thread. Only the signature is logged, never the key.
    /// </summary>
    public static void HttpPostJson(Component? host, string url, string jsonBody, string? secret, SuccessDelegate success, FailDelegate fail)
    {
        Start(host, url, PostJson(url, jsonBody, secret, success, fail), fail);
    }

    private static void Start(Component? host, string? url, IEnumerator routine, FailDelegate fail)
    {
        if (!Component.IsAlive(host) || !host!.SceneObject.ActiveInHierarchy)
        {
            // No frame task could ever end this request, so the caller hears of it now rather than never.
            HexPop.Runtime.Log.Info("pelio: http request failed");
            HexPop.Runtime.Log.Info(prefix + "no live host for " + url);
            fail(0, "no live host for the request");
            return;
        }

        host.StartTask(routine);
    }

    private static IEnumerator Get(string url, SuccessDelegate success, FailDelegate fail)
    {
        using var request = HttpRequest.Get(url ?? string.Empty);
        request.Timeout = GetTimeoutSeconds;
        yield return request.Send();
        Finish(request, logAlways: true, success, fail);
    }

    private static IEnumerator PostJson(string url, string jsonBody, string? secret, SuccessDelegate success, FailDelegate fail)
    {
        jsonBody ??= string.Empty;
        using var request = HttpRequest.Post(url ?? string.Empty, Encoding.UTF8.GetBytes(jsonBody), null);
        if (secret != null)
        {
            var sign = MD5(jsonBody + secret);
            HexPop.Runtime.Log.Info("sign is " + sign);
            request.SetRequestHeader("sign", sign);
        }

        request.SetRequestHeader("Content-Type", JsonContentType);
        request.Timeout = PostTimeoutSeconds;
        yield return request.Send();
        Finish(request, logAlways: false, success, fail);
    }

    /// <summary>
    /// Tells exactly one callback how the request ended. A body that came with an error status is still an
    /// error: the caller must not read it as an answer. A fault before either callback is told as a failure.
    /// </summary>
    private static void Finish(HttpRequest request, bool logAlways, SuccessDelegate success, FailDelegate fail)
    {
        var told = false;
        try
        {
            if (request.Result != HttpRequestResult.Success)
            {
                var error = request.Error ?? string.Empty;
                if (logAlways)
                {
                    HexPop.Runtime.Log.Info("pelio: http request failed");
                    HexPop.Runtime.Log.Info(prefix + error);
                }
                else
                {
                    Log("pelio: http request failed");
                    Log(prefix + error);
                }

                told = true;
                fail(request.ResponseCode, error);
                return;
            }

            var text = request.ResponseText;
            told = true;
            success(text);
        }
        catch (Exception ex) when (!told)
        {
            fail(request.ResponseCode, "request failed: " + ex.Message);
        }
    }
}
