namespace HexPop.Runtime.Net;

/// <summary>How an <see cref="HttpRequest"/> ended.</summary>
public enum HttpRequestResult
{
    /// <summary>Not sent yet, or still waiting for the answer.</summary>
    InProgress = 0,

    /// <summary>A 2xx answer arrived in full.</summary>
    Success = 1,

    /// <summary>No usable answer: refused connection, unknown host, broken or malformed exchange.</summary>
    ConnectionError = 2,

    /// <summary>The server answered with a status outside 2xx; the body is still readable.</summary>
    ProtocolError = 3,

    /// <summary>The request's time-out passed before the answer was complete.</summary>
    Timeout = 4,

    /// <summary>Ended by <see cref="HttpRequest.Abort"/> or <see cref="HttpRequest.Dispose"/>.</summary>
    Aborted = 5,

    /// <summary>A 2xx answer whose body passed <see cref="HttpRequest.MaxResponseBytes"/>; its status is kept, its body dropped.</summary>
    BodyTooLarge = 6,
}
