using HexPop.Runtime.Json;

namespace TovasiNS;

/// <summary>Where the install came from: the ad network ("Organic" for none), campaign, ad group and creative.</summary>
public sealed partial class AttributionInfo
{
    /// <summary>Stands in for a key that a saved record does not have.</summary>
    public const string Unknown = "unknow";

    public string? network;
    public string? campaign;
    public string? adgroup;
    public string? createive;

    public AttributionInfo()
    {
    }

    public AttributionInfo(string? network, string? campaign, string? adgroup, string? createive)
    {
        this.network = network;
        this.campaign = campaign;
        this.adgroup = adgroup;
        this.createive = createive;
    }

    /// <summary>The four keys in order, each "" when its field is null or empty.</summary>
    public string ToJson() => Json.Serialize(new JsonObject(4)
    {
        ["network"] = network ?? string.Empty,
        ["campaign"] = campaign ?? string.Empty,
        ["adgroup"] = adgroup ?? string.Empty,
        ["createive"] = createive ?? string.Empty,
    });

    /// <summary>
    /// Reads a saved record: a string value as it is, a JSON null as null, a missing key as "unknow".
    /// Null when the text is not a JSON object.
    /// </summary>
    public static AttributionInfo? FromJson(string? text)
    {
        if (!Json.TryDeserialize(text, out var value, out var error) || value is not JsonObject obj)
        {
            HexPop.Runtime.Log.Error("tovasi: saved attribution is not a JSON object: " + (error.Length > 0 ? error : text));
            return null;
        }

        return new AttributionInfo(Field(obj, "network"), Field(obj, "campaign"), Field(obj, "adgroup"), Field(obj, "createive"));
    }

    public override string ToString() => ToJson();

    private static string? Field(JsonObject obj, string key)
    {
        if (!obj.TryGetValue(key, out var value))
        {
            return Unknown;
        }

        return value switch
        {
            null => null,
            string s => s,
            _ => Json.Serialize(value),
        };
    }
}
