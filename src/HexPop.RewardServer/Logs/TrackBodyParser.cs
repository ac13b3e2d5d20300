using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace HexPop.RewardServer.Logs;

/// <summary>One accepted upload: its log items as compact JSON objects, and the group's topic, source and tags.</summary>
public sealed record TrackBatch(string? Topic, string? Source, string? TagsJson, IReadOnlyList<string> ItemsJson);

/// <summary>
/// Checks a web-tracking body, {"__logs__": [{...}, ...]} with optional "__topic__", "__source__" and
/// "__tags__". Every log value and tag value must be a string, as the log service keeps only text fields.
/// The item count is bounded and an item must have a field: within the size limit alone, a body of "{}"
/// items would be a million empty rows. Topic and source are stored as they come, so they may hold no
/// control character (PostgreSQL cannot store a NUL); items and tags are stored as JSON, which escapes them.
/// </summary>
internal static class TrackBodyParser
{
    /// <summary>Most items in one upload: the log service's own limit for a log group; the SDK sends at most 100.</summary>
    public const int MaxItems = 4096;

    private const string LogsKey = "__logs__";
    private const string TopicKey = "__topic__";
    private const string SourceKey = "__source__";
    private const string TagsKey = "__tags__";

    private static readonly IReadOnlySet<string> TopKeys = new HashSet<string>([LogsKey, TopicKey, SourceKey, TagsKey], StringComparer.Ordinal);

    private static readonly JsonWriterOptions StoredForm = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Returns the batch, or null with <paramref name="error"/> saying what is wrong.</summary>
    public static TrackBatch? Parse(ReadOnlyMemory<byte> body, out string error)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(body);
            return Read(document.RootElement, out error);
        }
        catch (JsonException e)
        {
            error = Http.JsonSyntaxError.Describe(body.Span, e, TopKeys);
            return null;
        }
        catch (InvalidOperationException)
        {
            // A string escape that is valid JSON syntax but no valid text, such as a lone surrogate.
            error = "The body holds a string that is not valid text.";
            return null;
        }
    }

    private static TrackBatch? Read(JsonElement root, out string error)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            error = "The body must be a JSON object.";
            return null;
        }

        JsonElement? logs = null;
        string? topic = null, source = null, tagsJson = null;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty property in root.EnumerateObject())
        {
            if (!seen.Add(property.Name))
            {
                error = $"The key {Quote(property.Name)} appears twice.";
                return null;
            }
            switch (property.Name)
            {
                case LogsKey:
                    logs = property.Value;
                    break;
                case TopicKey:
                    if (!TryGetString(property.Value, out topic) || Http.ClientText.HasControlCharacter(topic!))
                    {
                        error = "__topic__ must be a string without control characters.";
                        return null;
                    }
                    break;
                case SourceKey:
                    if (!TryGetString(property.Value, out source) || Http.ClientText.HasControlCharacter(source!))
                    {
                        error = "__source__ must be a string without control characters.";
                        return null;
                    }
                    break;
                case TagsKey:
                    tagsJson = WriteStringObject(property.Value, "__tags__", out error);
                    if (tagsJson is null)
                        return null;
                    break;
                default:
                    error = $"Unknown key {Quote(property.Name)}: the body holds only __logs__, __topic__, __source__ and __tags__.";
                    return null;
            }
        }

        if (logs is not { } logArray)
        {
            error = "__logs__ is missing.";
            return null;
        }
        if (logArray.ValueKind != JsonValueKind.Array)
        {
            error = "__logs__ must be an array.";
            return null;
        }

        int count = logArray.GetArrayLength();
        if (count > MaxItems)
        {
            error = $"__logs__ holds {count} items; at most {MaxItems} are accepted in one upload.";
            return null;
        }

        var items = new List<string>(count);
        int index = 0;
        foreach (JsonElement item in logArray.EnumerateArray())
        {
            if (item.ValueKind == JsonValueKind.Object && !item.EnumerateObject().MoveNext())
            {
                error = $"__logs__[{index}] has no fields.";
                return null;
            }
            string? itemJson = WriteStringObject(item, $"__logs__[{index}]", out error);
            if (itemJson is null)
                return null;
            items.Add(itemJson);
            index++;
        }

        error = "";
        return new TrackBatch(topic, source, tagsJson, items);
    }

    /// <summary>An object whose values are all strings, rewritten compactly in its own key order.</summary>
    private static string? WriteStringObject(JsonElement element, string where, out string error)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            error = $"{where} must be an object.";
            return null;
        }

        var buffer = new ArrayBufferWriter<byte>();
        var keys = new HashSet<string>(StringComparer.Ordinal);
        using (var writer = new Utf8JsonWriter(buffer, StoredForm))
        {
            writer.WriteStartObject();
            foreach (JsonProperty property in element.EnumerateObject())
            {
                if (!keys.Add(property.Name))
                {
                    error = $"{where} has the key {Quote(property.Name)} twice.";
                    return null;
                }
                if (!TryGetString(property.Value, out string? value))
                {
                    error = $"{where}.{Quote(property.Name)} must be a string.";
                    return null;
                }
                writer.WriteString(property.Name, value);
            }
            writer.WriteEndObject();
        }

        error = "";
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static bool TryGetString(JsonElement element, out string? value)
    {
        value = element.ValueKind == JsonValueKind.String ? element.GetString() : null;
        return value is not null;
    }

    private static string Quote(string key) => "\"" + Http.ServiceError.Clip(key) + "\"";
}
