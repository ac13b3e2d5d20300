using System.Text;
using HexPop.Runtime.Net;

namespace TovasiNS;

public enum HttpMethod
{
    GET = 0,
    POST = 1,
    POSTJSON = 2,
}

/// <summary>One request as the SDK describes it; turned into a fresh engine request for every attempt.</summary>
public sealed class HttpBean
{
    public const string DefaultContentType = "application/json;charset=utf-8";

    /// <summary>Seconds each attempt may take before it counts as failed.</summary>
    public const int TimeoutSeconds = 5;

    public HttpMethod method;
    public string url;
    public string? rawbody;
    public Dictionary<string, string>? headers;

    /// <summary>
    /// False when the caller judges the answer by its status alone: no byte of the body is read, however
    /// much of it a server (or anything on the way) sends. Not part of the request itself.
    /// </summary>
    internal bool ReadsAnswer { get; init; } = true;

    public HttpBean(HttpMethod method, string url, string? rawbody)
        : this(method, url, rawbody, null)
    {
    }

    public HttpBean(HttpMethod method, string url, string? rawbody, Dictionary<string, string>? headers)
    {
        this.method = method;
        this.url = url;
        this.rawbody = rawbody;
        this.headers = headers;
    }

    /// <summary>Builds the engine request; a caller's header wins over the default content type.</summary>
    /// <exception cref="ArgumentException">A header name is empty or a header holds a line break.</exception>
    public HttpRequest GetWebRequest()
    {
        HttpRequest request;
        if (method == HttpMethod.GET)
        {
            request = HttpRequest.Get(url);
        }
        else
        {
            request = HttpRequest.Post(url, Encoding.UTF8.GetBytes(rawbody ?? string.Empty), DefaultContentType);
        }

        if (headers != null)
        {
            foreach (var header in headers)
            {
                request.SetRequestHeader(header.Key, header.Value);
            }
        }

        request.Timeout = TimeoutSeconds;
        request.ReadsBody = ReadsAnswer;
        return request;
    }
}
