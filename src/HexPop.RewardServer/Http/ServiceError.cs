namespace HexPop.RewardServer.Http;

/// <summary>
/// Error answers in the log service's own shape, {"errorCode": ..., "errorMessage": ...}, so a client
/// written against the real service reads ours the same way.
/// </summary>
internal static class ServiceError
{
    public const string MissingApiVersion = "MissingAPIVersion";
    public const string InvalidApiVersion = "InvalidAPIVersion";
    public const string InvalidBodyRawSize = "InvalidBodyRawSize";
    public const string InvalidCompressType = "InvalidCompressType";
    public const string PostBodyInvalid = "PostBodyInvalid";
    public const string PostBodyTooLarge = "PostBodyTooLarge";
    public const string ParameterInvalid = "ParameterInvalid";
    public const string Unauthorized = "Unauthorized";
    public const string InternalServerError = "InternalServerError";
    public const string SignatureInvalid = "SignatureInvalid";
    public const string ItemNotFound = "ItemNotFound";
    public const string ReviewNotFound = "ReviewNotFound";
    public const string ReviewFinal = "ReviewFinal";
    public const string NotFound = "NotFound";
    public const string MethodNotAllowed = "MethodNotAllowed";
    public const string RequestTimeout = "RequestTimeout";
    public const string ServiceUnavailable = "ServiceUnavailable";
    public const string RequestInvalid = "RequestInvalid";
    public const string RequestHeaderTooLarge = "RequestHeaderTooLarge";
    public const string HttpVersionNotSupported = "HttpVersionNotSupported";

    /// <summary>The code and message for a refusal that only has a status: no route, a wrong method, framing the server could not read.</summary>
    public static (string Code, string Message) ForStatus(int status) => status switch
    {
        StatusCodes.Status404NotFound => (NotFound, "There is nothing at this path."),
        StatusCodes.Status405MethodNotAllowed => (MethodNotAllowed, "This path does not take this method."),
        StatusCodes.Status408RequestTimeout => (RequestTimeout, "The request did not arrive in time."),
        StatusCodes.Status413PayloadTooLarge => (PostBodyTooLarge, "The request body is too large."),
        StatusCodes.Status431RequestHeaderFieldsTooLarge => (RequestHeaderTooLarge, "The request's headers are too large."),
        StatusCodes.Status503ServiceUnavailable => (ServiceUnavailable, "The server cannot answer now; try again later."),
        StatusCodes.Status505HttpVersionNotsupported => (HttpVersionNotSupported, "Only HTTP/1.0 and HTTP/1.1 are served."),
        >= 500 => (InternalServerError, "The server could not handle the request."),
        _ => (PostBodyInvalid, "The request could not be read."),
    };

    /// <summary>The error body alone, for answers written below the application (see <see cref="ConnectionRefusals"/>).</summary>
    public static byte[] Body(string code, string message)
    {
        using var buffer = new MemoryStream();
        using (var writer = new System.Text.Json.Utf8JsonWriter(buffer))
            Write(writer, code, message);
        return buffer.ToArray();
    }

    public static Task WriteAsync(HttpContext context, int status, string code, string message) =>
        JsonResponse.WriteAsync(context, status, writer => Write(writer, code, message));

    private static void Write(System.Text.Json.Utf8JsonWriter writer, string code, string message)
    {
        writer.WriteStartObject();
        writer.WriteString("errorCode", code);
        writer.WriteString("errorMessage", message);
        writer.WriteEndObject();
    }

    /// <summary>Client-supplied text echoed in a message: cut short so an error can never be large, and escaped (see <see cref="ClientText"/>).</summary>
    public static string Clip(string text) => ClientText.Show(text);

    /// <summary>
    /// <paramref name="text"/> cut to at most <paramref name="length"/> characters plus <paramref name="mark"/>;
    /// never between the halves of a surrogate pair, which no JSON writer could encode.
    /// </summary>
    public static string Cut(string text, int length, string mark)
    {
        if (text.Length <= length)
            return text;
        int cut = char.IsHighSurrogate(text[length - 1]) ? length - 1 : length;
        return string.Concat(text.AsSpan(0, cut), mark);
    }
}
