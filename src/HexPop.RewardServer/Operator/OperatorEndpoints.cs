using System.Globalization;
using System.Text.Json;
using HexPop.RewardServer.Http;
using HexPop.RewardServer.Logs;
using Microsoft.Net.Http.Headers;

namespace HexPop.RewardServer.Operator;

/// <summary>
/// Read-only pages for the server's operator. The stored events hold device ids, so every page asks for
/// the operator token; without a configured token the routes do not exist at all.
/// </summary>
internal sealed class OperatorEndpoints(LogStore store, OperatorToken token, ILogger logger)
{
    public const string EventsPath = "/operator/events";
    public const int DefaultLimit = 50;
    public const int MaxLimit = 1000;

    public void Map(IEndpointRouteBuilder routes) => routes.MapGet(EventsPath, EventsAsync);

    private async Task EventsAsync(HttpContext context)
    {
        context.Response.Headers["X-Content-Type-Options"] = "nosniff";
        context.Response.Headers["Referrer-Policy"] = "no-referrer";
        if (!token.Admits(context.Request))
        {
            logger.LogInformation("Refused an operator request without a valid token from {Address}", context.Connection.RemoteIpAddress);
            context.Response.Headers.WWWAuthenticate = "Bearer";
            await ServiceError.WriteAsync(context, StatusCodes.Status401Unauthorized, ServiceError.Unauthorized, "The operator token is missing or wrong.");
            return;
        }

        int limit = DefaultLimit;
        string? limitText = context.Request.Query["limit"].Count == 0 ? null : context.Request.Query["limit"].ToString();
        if (limitText is not null && (!int.TryParse(limitText, NumberStyles.None, CultureInfo.InvariantCulture, out limit) || limit < 1))
        {
            await ServiceError.WriteAsync(context, StatusCodes.Status400BadRequest, ServiceError.ParameterInvalid, "limit must be a positive integer.");
            return;
        }
        limit = Math.Min(limit, MaxLimit);

        IReadOnlyList<StoredLogItem> items = store.Newest(limit);
        long total = store.CountItems();
        if (WantsHtml(context.Request))
        {
            context.Response.ContentType = "text/html; charset=utf-8";
            context.Response.Headers.CacheControl = "no-store";
            // The page is static text: no script, no outside resources.
            context.Response.Headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'";
            await context.Response.WriteAsync(EventsPage.Render(items, total), context.RequestAborted);
            return;
        }

        await JsonResponse.WriteAsync(context, StatusCodes.Status200OK, writer => WriteJson(writer, items, total));
    }

    private static bool WantsHtml(HttpRequest request)
    {
        foreach (MediaTypeHeaderValue type in request.GetTypedHeaders().Accept)
        {
            if (type.MediaType.Equals("text/html", StringComparison.OrdinalIgnoreCase))
                return true;
        }
        return false;
    }

    private static void WriteJson(Utf8JsonWriter writer, IReadOnlyList<StoredLogItem> items, long total)
    {
        writer.WriteStartObject();
        writer.WriteNumber("total", total);
        writer.WriteStartArray("items");
        foreach (StoredLogItem item in items)
        {
            writer.WriteStartObject();
            writer.WriteNumber("id", item.Id);
            writer.WriteNumber("arrivalMs", item.ArrivalUnixMs);
            writer.WriteString("topic", item.Topic);
            writer.WriteString("source", item.Source);
            WritePairs(writer, "tags", item.Tags);
            WritePairs(writer, "fields", item.Fields);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        writer.WriteEndObject();
    }

    private static void WritePairs(Utf8JsonWriter writer, string name, IEnumerable<KeyValuePair<string, string>> pairs)
    {
        writer.WriteStartObject(name);
        foreach (KeyValuePair<string, string> pair in pairs)
            writer.WriteString(pair.Key, pair.Value);
        writer.WriteEndObject();
    }
}
