using System.Text.Json;

namespace HexPop.RewardServer.Rewards;

/// <summary>The members of a rule request the server decides by; the rest is checked for shape only.</summary>
internal sealed record RuleRequest(string? DeviceId, string? GameId)
{
    private static readonly string[] TopMembers =
        ["device_id", "idfa", "isVPN", "timezone", "channel", "device_info", "package_info", "sdk_version", "timestamp"];

    private static readonly string[] DeviceMembers = ["country", "language", "brand", "model", "system", "system_ver"];

    private static readonly string[] PackageMembers = ["pn", "game_version", "game_id"];

    /// <summary>Every member name of the request, the ones a parse error may name.</summary>
    public static readonly IReadOnlySet<string> MemberNames = new HashSet<string>([.. TopMembers, .. DeviceMembers, .. PackageMembers], StringComparer.Ordinal);

    /// <exception cref="RequestShapeException">The body is not a rule request.</exception>
    public static RuleRequest Read(JsonElement root)
    {
        JsonShape.ExactMembers(root, "The request", TopMembers);
        // The identity members come from the host and may be null; the SDK's own ones are always text.
        string? deviceId = JsonShape.StringOrNull(root, "device_id");
        JsonShape.StringOrNull(root, "idfa");
        JsonShape.String(root, "isVPN");
        JsonShape.StringOrNull(root, "timezone");
        JsonShape.StringOrNull(root, "channel");
        JsonShape.String(root, "sdk_version");
        string timestamp = JsonShape.String(root, "timestamp");
        if (timestamp.Length is 0 or > 19 || !timestamp.All(char.IsAsciiDigit))
            throw new RequestShapeException("timestamp must be a string of decimal digits.");

        JsonElement device = JsonShape.Object(root, "device_info");
        JsonShape.ExactMembers(device, "device_info", DeviceMembers);
        foreach (string name in DeviceMembers)
            JsonShape.StringOrNull(device, name);

        JsonElement package = JsonShape.Object(root, "package_info");
        JsonShape.ExactMembers(package, "package_info", PackageMembers);
        JsonShape.StringOrNull(package, "pn");
        JsonShape.StringOrNull(package, "game_version");
        return new RuleRequest(deviceId, JsonShape.StringOrNull(package, "game_id"));
    }
}
