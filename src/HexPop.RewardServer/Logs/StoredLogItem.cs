namespace HexPop.RewardServer.Logs;

/// <summary>
/// One log item as the store keeps it: its fields in upload order, the time it reached the server,
/// and the topic, source and tags of the upload it came in.
/// </summary>
public sealed record StoredLogItem(
    long Id,
    long ArrivalUnixMs,
    string? Topic,
    string? Source,
    IReadOnlyDictionary<string, string> Tags,
    IReadOnlyList<KeyValuePair<string, string>> Fields,
    string ItemJson)
{
    public DateTimeOffset ArrivalTime => DateTimeOffset.FromUnixTimeMilliseconds(ArrivalUnixMs);

    /// <summary>The value of one field, or null when the item has no such field.</summary>
    public string? Get(string key)
    {
        foreach (KeyValuePair<string, string> field in Fields)
        {
            if (field.Key == key)
                return field.Value;
        }
        return null;
    }
}
