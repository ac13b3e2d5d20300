/*
 * Turns the text of the rules file into one checked object that the request handlers read. The
 * constructor is private, so Parse is the way in: it checks the members the server relies on,
 * gathers prices through ReadItems and id lists through Strings, and keeps the config as bytes
 * through Compact. A failed check throws before an instance exists, which is how RulesFile can go
 * on serving its previous rules after a bad edit. No property is set again after construction, so
 * concurrent requests share an instance without a lock; ConfigJson hands out its own array, so
 * callers must not write to it.
 */
using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace HexPop.RewardServer.Rewards;

/// <summary>
/// One reading of the rules file: the configuration answered to "/v1/rule/get" (its "config" object,
/// sent as the answer's "data"), the games served, the block lists and the pending limit per device.
/// </summary>
internal sealed class RewardRules
{
    /// <summary>
    /// Applies when the file has no max_pending_reviews_per_device.
    /// </summary>
    public const int DefaultMaxPendingPerDevice = 3;

    private RewardRules(byte[] configJson, HashSet<string> gameIds, HashSet<string> blockedDevices, HashSet<string> blockedGames,
        int maxPending, Dictionary<string, int> itemValues)
    {
        ConfigJson = configJson;
        GameIds = gameIds;
        BlockedDeviceIds = blockedDevices;
        BlockedGameIds = blockedGames;
        MaxPendingPerDevice = maxPending;
        ItemValues = itemValues;
    }

    /// <summary>The "config" object as compact JSON, written into every granted answer as it stands.</summary>
    public byte[] ConfigJson { get; }

    /// <summary>
    /// Holds at least one id, as Parse refuses an empty list. Matching is ordinal, so case counts,
    /// here and in the block lists.
    /// </summary>
    public IReadOnlySet<string> GameIds { get; }

    /// <summary>
    /// Empty when the file omits the list. RewardEndpoints tests both block lists before GameIds,
    /// so a blocked device gets the blocked answer even for an unknown game.
    /// </summary>
    public IReadOnlySet<string> BlockedDeviceIds { get; }

    public IReadOnlySet<string> BlockedGameIds { get; }

    /// <summary>
    /// At least 1; the store receives it with each new review.
    /// </summary>
    public int MaxPendingPerDevice { get; }

    /// <summary>Each item's price in cents, by item name.</summary>
    public IReadOnlyDictionary<string, int> ItemValues { get; }

    /// <summary>Reads and checks the file's text; throws <see cref="InvalidDataException"/> saying what is wrong.</summary>
    public static RewardRules Parse(string text)
    {
        JsonDocument document;
        try
        {
            // Skipped comments do not become part of the document, so they never reach ConfigJson.
            document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("not valid JSON: " + e.Message, e);
        }

        // Elements are views into the document and fail once it is disposed, so whatever outlives
        // this block must be copied out as strings, numbers or bytes.
        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("the file must hold a JSON object");

            JsonElement config = Member(root, "config", JsonValueKind.Object);
            // An empty array passes, and then every review is answered with item not found.
            Dictionary<string, int> items = ReadItems(Member(config, "items", JsonValueKind.Array));
            // Results dropped here are checks of presence and kind only; what these members
            // contain goes to the client as written.
            Member(config, "pop_rules", JsonValueKind.Array);
            JsonElement cashRule = Member(config, "cash_rule", JsonValueKind.Object);
            Member(cashRule, "name", JsonValueKind.String);
            Member(cashRule, "params", JsonValueKind.Array);
            JsonElement global = Member(config, "global_config", JsonValueKind.Object);
            // Member accepts a single kind, so this one, which may also be null, is tested by
            // hand; leaving it out is still refused.
            if (!global.TryGetProperty("config_version", out JsonElement version) || version.ValueKind is not (JsonValueKind.String or JsonValueKind.Null))
                throw new InvalidDataException("config.global_config.config_version must be a string or null");

            HashSet<string> games = Strings(root, "game_ids", required: true);
            if (games.Count == 0)
                throw new InvalidDataException("game_ids must name at least one game");

            int maxPending = DefaultMaxPendingPerDevice;
            // Only an absent member keeps the default: null, 0 and 2.5 are all refused.
            if (root.TryGetProperty("max_pending_reviews_per_device", out JsonElement pending))
            {
                // The kind first: asked of a string, TryGetInt32 throws instead of answering false.
                if (pending.ValueKind != JsonValueKind.Number || !pending.TryGetInt32(out maxPending) || maxPending < 1)
                    throw new InvalidDataException("max_pending_reviews_per_device must be a positive integer");
            }

            return new RewardRules(
                Compact(config),
                games,
                Strings(root, "blocked_device_ids", required: false),
                Strings(root, "blocked_game_ids", required: false),
                maxPending,
                items);
        }
    }

    // Written by the writer itself, not the serializer: the same compact, escaped bytes, with no reflection for
    // the ahead-of-time compiler to trim.
    private static byte[] Compact(JsonElement element)
    {
        var buffer = new ArrayBufferWriter<byte>();
        // Disposing the writer flushes it, so the buffer must be read only after this block.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            element.WriteTo(writer);
        }
        return buffer.WrittenSpan.ToArray();
    }

    private static Dictionary<string, int> ReadItems(JsonElement items)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (JsonElement item in items.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("every item must be an object");
            string name = Member(item, "name", JsonValueKind.String).GetString()!;
            // The SDK reads the price from a string of decimal digits.
            string valueText = Member(item, "value", JsonValueKind.String).GetString()!;
            // NumberStyles.None takes digits alone: "500" gives 500, while "+500", " 500", "5.00"
            // and anything above 2147483647 fail to parse, and "0" fails the range test.
            if (!int.TryParse(valueText, NumberStyles.None, CultureInfo.InvariantCulture, out int value) || value < 1)
                throw new InvalidDataException($"item {name}: value must be a positive whole number of cents written as a string");
            foreach (JsonElement condition in Member(item, "item_conditions", JsonValueKind.Array).EnumerateArray())
            {
                // The object test must come first, because looking up a property on another kind
                // throws InvalidOperationException, which RulesFile does not catch.
                if (condition.ValueKind != JsonValueKind.Object || !Member(condition, "param", JsonValueKind.Number).TryGetInt32(out _))
                    throw new InvalidDataException($"item {name}: every condition needs an integer param");
                Member(condition, "name", JsonValueKind.String);
                Member(condition, "text_id", JsonValueKind.String);
                Member(condition, "op", JsonValueKind.String);
            }
            // Reviews find their price by name alone, so two entries with one name would leave it
            // ambiguous.
            if (!values.TryAdd(name, value))
                throw new InvalidDataException($"item {name} appears twice");
        }
        return values;
    }

    /// <summary>
    /// The parent must already be known to be an object; a missing member and one of the wrong kind
    /// give the same message.
    /// </summary>
    private static JsonElement Member(JsonElement parent, string name, JsonValueKind kind)
    {
        if (!parent.TryGetProperty(name, out JsonElement value) || value.ValueKind != kind)
            throw new InvalidDataException($"{name} must be a JSON {kind.ToString().ToLowerInvariant()}");
        return value;
    }

    /// <summary>
    /// An absent optional list becomes an empty set, but one that is present must be an array of
    /// strings, so null is refused. Repeated entries collapse into one.
    /// </summary>
    private static HashSet<string> Strings(JsonElement root, string name, bool required)
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        if (!root.TryGetProperty(name, out JsonElement array))
        {
            if (required)
                throw new InvalidDataException(name + " is missing");
            return set;
        }
        if (array.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException(name + " must be an array of strings");
        foreach (JsonElement entry in array.EnumerateArray())
        {
            if (entry.ValueKind != JsonValueKind.String)
                throw new InvalidDataException(name + " must be an array of strings");
            set.Add(entry.GetString()!);
        }
        return set;
    }
}
