using System.Text.Encodings.Web;
using System.Text.Json;

namespace HexPop.RewardServer.Http;

/// <summary>Writes small JSON answers with an exact Content-Length and no caching.</summary>
internal static class JsonResponse
{
    // Relaxed escaping keeps non-ASCII readable; quotes and control characters are still escaped, and no
    // answer of this server is ever embedded in HTML unencoded.
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static async Task WriteAsync(HttpContext context, int status, Action<Utf8JsonWriter> write)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
            write(writer);

        HttpResponse response = context.Response;
        response.StatusCode = status;
        response.ContentType = "application/json; charset=utf-8";
        response.Headers.CacheControl = "no-store";
        response.ContentLength = buffer.Length;
        await response.Body.WriteAsync(buffer.GetBuffer().AsMemory(0, (int)buffer.Length), context.RequestAborted);
    }
}
