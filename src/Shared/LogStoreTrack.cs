namespace HexPop.Shared;

/// <summary>
/// Where the log store takes analytics uploads. Compiled into the game and the server alike, so the
/// address the game points its SDK at is the one the server serves.
/// </summary>
internal static class LogStoreTrack
{
    public const string Path = "/logstores/sdklog/track";

    /// <summary>The upload address of a server reached at <paramref name="baseUrl"/>.</summary>
    public static Uri UrlOf(Uri baseUrl) => new(baseUrl, Path.TrimStart('/'));
}
