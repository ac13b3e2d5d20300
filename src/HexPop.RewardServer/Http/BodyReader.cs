namespace HexPop.RewardServer.Http;

/// <summary>Reads a request body whole, up to a limit.</summary>
internal static class BodyReader
{
    /// <summary>The whole body, or null once it grows past <paramref name="maxBytes"/> (a chunked upload announces no length).</summary>
    public static async Task<byte[]?> ReadAsync(HttpRequest request, int maxBytes, CancellationToken cancel)
    {
        if (request.ContentLength > maxBytes)
            return null;

        int capacity = (int)Math.Min(request.ContentLength ?? 4096, maxBytes);
        using var buffer = new MemoryStream(capacity);
        byte[] chunk = new byte[16 * 1024];
        try
        {
            int read;
            while ((read = await request.Body.ReadAsync(chunk, cancel)) > 0)
            {
                if (buffer.Length + read > maxBytes)
                    return null;
                buffer.Write(chunk, 0, read);
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return null;
        }
        catch (IOException e) when (!cancel.IsCancellationRequested)
        {
            // Kestrel reports some broken framing (a chunk size past 64 bits) as a plain I/O error: still the request's fault.
            throw new BadHttpRequestException("The request body could not be read.", StatusCodes.Status400BadRequest, e);
        }
        return buffer.ToArray();
    }
}
