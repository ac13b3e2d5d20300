using HexPop.RewardServer.Storage;

namespace HexPop.RewardServer.Http;

/// <summary>
/// Last line of defence: whatever a handler throws, and whatever refusal the framework made with a bare
/// status, the client gets an error in the service's shape and the server keeps running. The path is the
/// client's text (an operator route carries a review id), so it is logged only through <see cref="ClientText"/>.
/// </summary>
internal sealed class RequestGuard(RequestDelegate next, ILogger<RequestGuard> logger)
{
    /// <summary>Kestrel's refusal messages run longer than ids do; they may quote the request line.</summary>
    private const int KestrelMessageLength = 200;

    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context);
            // A refusal that only set a status (no route, a wrong method) gets the error body too.
            HttpResponse response = context.Response;
            if (response.StatusCode >= 400 && !response.HasStarted && response.ContentLength is null && string.IsNullOrEmpty(response.ContentType))
            {
                (string code, string message) = ServiceError.ForStatus(response.StatusCode);
                await ServiceError.WriteAsync(context, response.StatusCode, code, message);
            }
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client went away; nobody is left to answer.
        }
        catch (StoreUnavailableException e)
        {
            // The database is opening or could not be opened; its reason was logged once where the open gave up.
            logger.LogInformation("Answered 503 to {Path}: {Message}", ClientText.Show(context.Request.Path.Value), e.Message);
            if (!context.Response.HasStarted)
            {
                context.Response.Clear();
                context.Response.Headers.RetryAfter = "1";
                (string code, string message) = ServiceError.ForStatus(StatusCodes.Status503ServiceUnavailable);
                await ServiceError.WriteAsync(context, StatusCodes.Status503ServiceUnavailable, code, message);
            }
        }
        catch (BadHttpRequestException e)
        {
            // Malformed framing, a body over Kestrel's limit, a client that stalls: the request is at fault.
            logger.LogInformation("Refused a malformed request to {Path}: {Message}", ClientText.Show(context.Request.Path.Value), ClientText.Show(e.Message, KestrelMessageLength));
            if (!context.Response.HasStarted)
            {
                context.Response.Clear();
                (string code, string message) = ServiceError.ForStatus(e.StatusCode);
                await ServiceError.WriteAsync(context, e.StatusCode, code, message);
            }
        }
        catch (Exception e)
        {
            logger.LogWarning(e, "Request to {Path} failed", ClientText.Show(context.Request.Path.Value));
            if (!context.Response.HasStarted)
            {
                context.Response.Clear();
                await ServiceError.WriteAsync(context, StatusCodes.Status500InternalServerError, ServiceError.InternalServerError, "The server could not handle the request.");
            }
            else
            {
                // Half an answer must not pass for a whole one.
                context.Abort();
            }
        }
    }
}
