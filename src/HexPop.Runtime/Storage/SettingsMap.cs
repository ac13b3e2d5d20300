namespace HexPop.Runtime.Storage;

/// <summary>The in-memory view both stores read from; typed reads of another type give the default.</summary>
internal sealed class SettingsMap
{
    /// <summary>Keys a game stores, with room to spare: maps start this big, so a fresh install's first saves do not grow them.</summary>
    internal const int ExpectedKeys = 128;

    private readonly Dictionary<string, SettingValue> values = new(ExpectedKeys, StringComparer.Ordinal);

    public int Count => values.Count;

    public int GetInt(string key, int defaultValue) =>
        values.TryGetValue(key, out SettingValue v) && v.Kind == SettingKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue) =>
        values.TryGetValue(key, out SettingValue v) && v.Kind == SettingKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue) =>
        values.TryGetValue(key, out SettingValue v) && v.Kind == SettingKind.String ? v.Text! : defaultValue;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void Set(string key, SettingValue value) => values[key] = value;

    public bool Remove(string key) => values.Remove(key);

    public void Clear() => values.Clear();

    public IEnumerable<KeyValuePair<string, SettingValue>> Entries => values;

    public void CopyTo(SettingsMap other)
    {
        foreach (KeyValuePair<string, SettingValue> pair in values)
            other.values[pair.Key] = pair.Value;
    }

    internal static void CheckKey(string key) => ArgumentNullException.ThrowIfNull(key);
}
