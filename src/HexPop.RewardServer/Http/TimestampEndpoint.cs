namespace HexPop.RewardServer.Http;

/// <summary>"/timestamp": the server's clock, which the reward SDK trusts over the device's.</summary>
internal static class TimestampEndpoint
{
    public const string Path = "/timestamp";

    public static void Map(IEndpointRouteBuilder routes, TimeProvider clock)
    {
        routes.MapGet(Path, context => JsonResponse.WriteAsync(context, StatusCodes.Status200OK, writer =>
        {
            writer.WriteStartObject();
            writer.WriteNumber("timestamp", clock.GetUtcNow().ToUnixTimeMilliseconds());
            writer.WriteEndObject();
        }));
    }
}
