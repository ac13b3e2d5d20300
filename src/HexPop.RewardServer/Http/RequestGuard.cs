namespace HexPop.RewardServer.Http;

/// <summary>
/// Last line of defence: whatever a handler throws, the client gets an error in the service's shape
/// and the server keeps running.
/// </summary>
internal sealed class RequestGuard(RequestDelegate next, ILogger<RequestGuard> logger)
{
    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client went away; nobody is left to answer.
        }
        catch (BadHttpRequestException e)
        {
            // Malformed framing, a body over Kestrel's limit, a client that stalls: the request is at fault.
            logger.LogInformation("Refused a malformed request to {Path}: {Message}", context.Request.Path, e.Message);
            if (!context.Response.HasStarted)
            {
                context.Response.Clear();
                string code = e.StatusCode == StatusCodes.Status413PayloadTooLarge ? ServiceError.PostBodyTooLarge : ServiceError.PostBodyInvalid;
                await ServiceError.WriteAsync(context, e.StatusCode, code, "The request could not be read.");
            }
        }
        catch (Exception e)
        {
            logger.LogWarning(e, "Request to {Path} failed", context.Request.Path);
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
