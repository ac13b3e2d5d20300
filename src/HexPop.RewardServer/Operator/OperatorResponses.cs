/*
 * Sends an operator route's answer in one of three shapes: an HTML page, the service's own error,
 * or a 303 redirect. A refusal picks between the first two by the request's Accept header, and its
 * page leaves through the same writer as a normal page, so both carry the same headers. Status and
 * headers are set before the body, because they cannot change once the response has started.
 */
using HexPop.RewardServer.Http;
using HexPop.RewardServer.Operator.Pages;
using Microsoft.Net.Http.Headers;

namespace HexPop.RewardServer.Operator;

/// <summary>How the operator routes answer: HTML pages under the strict policy, or the service's JSON errors for scripts.</summary>
internal static class OperatorResponses
{
    public static Task WriteHtmlAsync(HttpContext context, string html, int status = StatusCodes.Status200OK)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/html; charset=utf-8";
        context.Response.Headers.CacheControl = "no-store";
        context.Response.Headers.ContentSecurityPolicy = OperatorHtml.ContentSecurityPolicy;
        context.Response.Headers["X-Frame-Options"] = "DENY";
        return context.Response.WriteAsync(html, context.RequestAborted);
    }

    /// <summary>A refusal: a page saying why to a browser, the service's error to a script.</summary>
    public static Task RefuseAsync(HttpContext context, int status, string code, string message, string? csrfToken)
    {
        if (WantsHtml(context.Request))
            return WriteHtmlAsync(context, MessagePage.Render(status == StatusCodes.Status400BadRequest ? "Bad request" : "Refused", message, csrfToken, isError: true), status);
        return ServiceError.WriteAsync(context, status, code, message);
    }

    /// <summary>
    /// A 303 makes the browser fetch the location with GET, so reloading the page after a form post
    /// does not post the form again.
    /// </summary>
    public static void SeeOther(HttpContext context, string location)
    {
        context.Response.StatusCode = StatusCodes.Status303SeeOther;
        context.Response.Headers.Location = location;
        context.Response.Headers.CacheControl = "no-store";
    }

    /// <summary>
    /// Only an Accept entry naming text/html counts, in any letter case; a wildcard or a missing
    /// header gives false, and the caller then gets the service's error.
    /// </summary>
    public static bool WantsHtml(HttpRequest request)
    {
        foreach (MediaTypeHeaderValue type in request.GetTypedHeaders().Accept)
        {
            if (type.MediaType.Equals("text/html", StringComparison.OrdinalIgnoreCase))
                return true;
        }
        return false;
    }

    public static string Address(HttpContext context) => context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
}
