using System.Text.Json;

namespace HexPop.RewardServer.Rewards;

/// <summary>
/// Strict reading of a request whose shape is fixed: an object must hold exactly the named members, each
/// once, of the stated type. Failures throw <see cref="RequestShapeException"/> with a short message.
/// </summary>
internal static class JsonShape
{
    /// <summary>Longest text accepted in any member; no id, version or address the SDK sends comes near it.</summary>
    public const int MaxText = 256;

    public static JsonElement Object(JsonElement parent, string name)
    {
        JsonElement value = Get(parent, name);
        if (value.ValueKind != JsonValueKind.Object)
            throw new RequestShapeException($"{name} must be an object.");
        return value;
    }

    /// <summary>Checks that <paramref name="element"/> is an object of exactly these members, none twice.</summary>
    public static void ExactMembers(JsonElement element, string where, params string[] names)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw new RequestShapeException($"{where} must be a JSON object.");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty property in element.EnumerateObject())
        {
            if (Array.IndexOf(names, property.Name) < 0)
                throw new RequestShapeException($"{where} has a member it does not take.");
            if (!seen.Add(property.Name))
                throw new RequestShapeException($"{where} has the member \"{property.Name}\" twice.");
        }
        foreach (string name in names)
        {
            if (!seen.Contains(name))
                throw new RequestShapeException($"{where} lacks the member \"{name}\".");
        }
    }

    public static string? StringOrNull(JsonElement parent, string name)
    {
        JsonElement value = Get(parent, name);
        if (value.ValueKind == JsonValueKind.Null)
            return null;
        if (value.ValueKind != JsonValueKind.String)
            throw new RequestShapeException($"{name} must be a string.");
        string text = value.GetString()!;
        if (text.Length > MaxText)
            throw new RequestShapeException($"{name} is longer than {MaxText} characters.");
        return text;
    }

    public static string String(JsonElement parent, string name) =>
        StringOrNull(parent, name) ?? throw new RequestShapeException($"{name} must be a string, not null.");

    public static long Integer(JsonElement parent, string name)
    {
        JsonElement value = Get(parent, name);
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt64(out long number))
            throw new RequestShapeException($"{name} must be a whole number.");
        return number;
    }

    private static JsonElement Get(JsonElement parent, string name) =>
        parent.TryGetProperty(name, out JsonElement value) ? value : throw new RequestShapeException($"{name} is missing.");
}

/// <summary>A request body that is not of the expected shape; the message says where, the code is the answer's error code.</summary>
internal sealed class RequestShapeException(string message, string code = Http.ServiceError.PostBodyInvalid) : Exception(message)
{
    public string Code { get; } = code;
}
