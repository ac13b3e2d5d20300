using System.Globalization;
using HexPop.RewardServer.Http;
using HexPop.RewardServer.Storage;
using HexPop.Shared;
using Microsoft.Extensions.Primitives;

namespace HexPop.RewardServer.Logs;

/// <summary>
/// "/logstores/sdklog/track": the log service's web-tracking upload. Checks come in the order the
/// service applies them (version, sizes, body), and nothing is stored unless every check passes.
/// </summary>
internal sealed class TrackEndpoint(IRewardStore store, TimeProvider clock, int maxBodyBytes, ILogger logger)
{
    public const string Path = LogStoreTrack.Path;
    public const string ApiVersion = "0.6.0";
    public const string ApiVersionHeader = "x-log-apiversion";
    public const string ApiVersionQuery = "APIVersion";
    public const string BodyRawSizeHeader = "x-log-bodyrawsize";
    public const string CompressTypeHeader = "x-log-compresstype";

    public void Map(IEndpointRouteBuilder routes) => routes.MapPost(Path, HandleAsync);

    private async Task HandleAsync(HttpContext context)
    {
        HttpRequest request = context.Request;

        // Browser clients cannot set custom headers without a preflight, so they put the version in the query.
        string? version = Text(request.Headers[ApiVersionHeader]) ?? Text(request.Query[ApiVersionQuery]);
        if (version is null)
        {
            await RefuseAsync(context, 400, ServiceError.MissingApiVersion, "x-log-apiversion does not exist in http header or APIVersion in the query.");
            return;
        }
        if (version != ApiVersion)
        {
            await RefuseAsync(context, 400, ServiceError.InvalidApiVersion, $"x-log-apiversion {ServiceError.Clip(version)} is unsupported.");
            return;
        }

        // This server stores bodies as sent; a compressed one could not be read as JSON.
        if (request.Headers.TryGetValue(CompressTypeHeader, out StringValues compressType))
        {
            string type = ServiceError.Clip(compressType.ToString());
            await RefuseAsync(context, 400, ServiceError.InvalidCompressType, $"x-log-compresstype {type} is unsupported.");
            return;
        }

        long? rawSize = null;
        if (request.Headers.TryGetValue(BodyRawSizeHeader, out StringValues rawSizeValues))
        {
            if (!TryParseSize(rawSizeValues.ToString(), out long parsed))
            {
                await RefuseAsync(context, 400, ServiceError.InvalidBodyRawSize, "x-log-bodyrawsize is invalid.");
                return;
            }
            rawSize = parsed;
        }

        // Refuse an announced oversize before reading a byte of it.
        if (rawSize > maxBodyBytes || request.ContentLength > maxBodyBytes)
        {
            await RefuseTooLargeAsync(context);
            return;
        }

        byte[]? body = await BodyReader.ReadAsync(request, maxBodyBytes, context.RequestAborted);
        if (body is null)
        {
            await RefuseTooLargeAsync(context);
            return;
        }

        if (rawSize is { } announced && announced != body.Length)
        {
            await RefuseAsync(context, 400, ServiceError.InvalidBodyRawSize,
                $"x-log-bodyrawsize {announced} does not match the body's {body.Length} bytes.");
            return;
        }

        TrackBatch? batch = TrackBodyParser.Parse(body, out string error);
        if (batch is null)
        {
            await RefuseAsync(context, 400, ServiceError.PostBodyInvalid, error);
            return;
        }

        // The log service stamps web-tracking items with their arrival, not a client clock.
        await store.AppendLogItemsAsync(batch, clock.GetUtcNow().ToUnixTimeMilliseconds());
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentLength = 0;
    }

    private Task RefuseTooLargeAsync(HttpContext context) =>
        RefuseAsync(context, 413, ServiceError.PostBodyTooLarge, $"body size must not exceed {maxBodyBytes} bytes.");

    private Task RefuseAsync(HttpContext context, int status, string code, string message)
    {
        logger.LogInformation("Refused a track upload: {Code} {Message}", code, message);
        return ServiceError.WriteAsync(context, status, code, message);
    }

    // A repeated header joins with commas, so it can never pass for a single valid value.
    private static string? Text(StringValues values) => values.Count == 0 ? null : values.ToString();

    private static bool TryParseSize(string text, out long size) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out size);
}
