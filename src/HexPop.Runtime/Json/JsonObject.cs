using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace HexPop.Runtime.Json;

/// <summary>
/// A JSON object: string keys (ordinal) mapped to JSON values, enumerated and written in insertion order.
/// Setting an existing key replaces its value in place, so the key keeps its first position; the reader
/// relies on this for duplicate keys (the last value wins, at the first key's place).
/// </summary>
public sealed class JsonObject : IDictionary<string, object?>, IReadOnlyDictionary<string, object?>
{
    private readonly OrderedDictionary<string, object?> members;

    public JsonObject()
    {
        members = new OrderedDictionary<string, object?>(StringComparer.Ordinal);
    }

    public JsonObject(int capacity)
    {
        members = new OrderedDictionary<string, object?>(capacity, StringComparer.Ordinal);
    }

    public int Count => members.Count;

    public ICollection<string> Keys => members.Keys;

    public ICollection<object?> Values => members.Values;

    IEnumerable<string> IReadOnlyDictionary<string, object?>.Keys => members.Keys;

    IEnumerable<object?> IReadOnlyDictionary<string, object?>.Values => members.Values;

    bool ICollection<KeyValuePair<string, object?>>.IsReadOnly => false;

    /// <summary>Gets a member (missing key: <see cref="KeyNotFoundException"/>) or sets one (new keys go last).</summary>
    public object? this[string key]
    {
        get => members[key];
        set => members[key] = value;
    }

    /// <summary>Adds a new member at the end; an existing key throws, as for any dictionary.</summary>
    public void Add(string key, object? value) => members.Add(key, value);

    public bool ContainsKey(string key) => members.ContainsKey(key);

    /// <summary>Removes a member; the others keep their order.</summary>
    public bool Remove(string key) => members.Remove(key);

    public bool TryGetValue(string key, out object? value) => members.TryGetValue(key, out value);

    public void Clear() => members.Clear();

    /// <summary>Enumerates in insertion order without allocating.</summary>
    public OrderedDictionary<string, object?>.Enumerator GetEnumerator() => members.GetEnumerator();

    /// <summary>True when the member exists and holds a <typeparamref name="T"/>; a JSON null is no <typeparamref name="T"/>.</summary>
    public bool TryGet<T>(string key, [MaybeNullWhen(false)] out T value)
    {
        if (members.TryGetValue(key, out var raw) && raw is T typed)
        {
            value = typed;
            return true;
        }

        value = default;
        return false;
    }

    /// <summary>A string member; missing, null or another type throws, naming the key.</summary>
    public string GetString(string key) => GetRequired<string>(key, "a string");

    /// <summary>An integer member (a JSON number without fraction or exponent that fits 64 bits).</summary>
    public long GetLong(string key) => GetRequired<long>(key, "an integer");

    public bool GetBool(string key) => GetRequired<bool>(key, "a boolean");

    public JsonObject GetObject(string key) => GetRequired<JsonObject>(key, "an object");

    public List<object?> GetArray(string key) => GetRequired<List<object?>>(key, "an array");

    /// <summary>The compact JSON text of this object.</summary>
    public override string ToString() => Json.Serialize(this);

    private T GetRequired<T>(string key, string expected)
    {
        if (!members.TryGetValue(key, out var raw))
        {
            throw new KeyNotFoundException($"JSON member \"{key}\" is missing");
        }

        if (raw is T typed)
        {
            return typed;
        }

        throw new InvalidCastException($"JSON member \"{key}\" is {Describe(raw)}, not {expected}");
    }

    private static string Describe(object? value) => value switch
    {
        null => "null",
        string => "a string",
        long => "an integer",
        double => "a non-integer number",
        bool => "a boolean",
        JsonObject => "an object",
        List<object?> => "an array",
        _ => "a " + value.GetType().Name,
    };

    void ICollection<KeyValuePair<string, object?>>.Add(KeyValuePair<string, object?> item) =>
        members.Add(item.Key, item.Value);

    bool ICollection<KeyValuePair<string, object?>>.Contains(KeyValuePair<string, object?> item) =>
        ((ICollection<KeyValuePair<string, object?>>)members).Contains(item);

    void ICollection<KeyValuePair<string, object?>>.CopyTo(KeyValuePair<string, object?>[] array, int arrayIndex) =>
        ((ICollection<KeyValuePair<string, object?>>)members).CopyTo(array, arrayIndex);

    bool ICollection<KeyValuePair<string, object?>>.Remove(KeyValuePair<string, object?> item) =>
        ((ICollection<KeyValuePair<string, object?>>)members).Remove(item);

    IEnumerator<KeyValuePair<string, object?>> IEnumerable<KeyValuePair<string, object?>>.GetEnumerator() =>
        members.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => members.GetEnumerator();
}
