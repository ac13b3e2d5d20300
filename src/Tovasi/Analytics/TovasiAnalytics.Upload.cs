using System.Globalization;
using System.Text;
using HexPop.Runtime;

namespace TovasiNS;

public sealed partial class TovasiAnalytics
{
    public const string ApiVersion = "0.6.0";
    public const int Attempts = 3;
    public const int RetryIntervalSeconds = 5;

    private const int MaxCachedBuilder = 1024 * 1024;

    // One builder shared by the upload threads; a second batch written at the same time makes its own.
    private static StringBuilder? cachedBuilder;

    /// <summary>Writes the body and starts the upload with its attempts off the main thread; any thread.</summary>
    public void SendHttp(List<TovasiLogItem> batch, Component host)
    {
        var body = BuildJson(batch);
        var byteCount = Encoding.UTF8.GetByteCount(body);
        if (TovasiBase.debug)
        {
            TovasiBase.Log(postUrl + " " + body + " " + body.Length.ToString(CultureInfo.InvariantCulture));
        }

        var headers = new Dictionary<string, string>(2)
        {
            ["x-log-apiversion"] = ApiVersion,

            // The writer escapes everything outside printable ASCII, so characters and bytes agree; the
            // byte count is what the log store checks.
            ["x-log-bodyrawsize"] = byteCount.ToString(CultureInfo.InvariantCulture),
        };
        // The log store's answer carries nothing the upload uses; only its status counts.
        var bean = new HttpBean(HttpMethod.POSTJSON, postUrl, body, headers) { ReadsAnswer = false };
        new HttpRetryManager(host, bean, Attempts, RetryIntervalSeconds, SendSuccess, SendFail, _uploader.FinishHandler) { Scheduler = _uploader }.Send();
    }

    /// <summary>{"__logs__":[...]} with one object per item, in order, written without whitespace.</summary>
    public string BuildJson(List<TovasiLogItem> batch)
    {
        var sb = Interlocked.Exchange(ref cachedBuilder, null) ?? new StringBuilder(16 * 1024);
        sb.Clear();
        sb.Append("{\"__logs__\":[");
        for (var i = 0; i < batch.Count; i++)
        {
            if (i > 0)
            {
                sb.Append(',');
            }

            batch[i].ToMap();
            batch[i].WriteTo(sb);
        }

        sb.Append("]}");
        var text = sb.ToString();
        if (sb.Capacity <= MaxCachedBuilder)
        {
            Volatile.Write(ref cachedBuilder, sb);
        }

        return text;
    }

    /// <summary>Any answer that is not an error counts as delivered; its content is not examined.</summary>
    public bool SendSuccess(string result)
    {
        TovasiBase.Log("send log success");
        return true;
    }

    /// <summary>The batch is given up after its last attempt; its items are not queued again.</summary>
    public void SendFail(long code, string message)
    {
        TovasiBase.Log("send log fail");
    }

    /// <summary>Main thread: makes the next frame check again, so waiting items follow without a cool-down.</summary>
    public void LastRun(bool isSuccess)
    {
        sendCoolDown = -1.0f;
    }
}
