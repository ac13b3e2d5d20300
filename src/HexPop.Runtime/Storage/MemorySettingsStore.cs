namespace HexPop.Runtime.Storage;

/// <summary>
/// A settings store that lives only as long as the object: the default before the host installs a
/// file-backed one, and the store tests use. <see cref="Save"/> has nothing to write and succeeds.
/// </summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    // Settings may be touched from callbacks off the main thread; a Dictionary must never see that unguarded.
    private readonly object gate = new();
    private readonly SettingsMap map = new();

    public int GetInt(string key, int defaultValue = 0)
    {
        SettingsMap.CheckKey(key);
        lock (gate) return map.GetInt(key, defaultValue);
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        SettingsMap.CheckKey(key);
        lock (gate) return map.GetFloat(key, defaultValue);
    }

    public string GetString(string key, string defaultValue = "")
    {
        SettingsMap.CheckKey(key);
        lock (gate) return map.GetString(key, defaultValue);
    }

    public void SetInt(string key, int value) => Set(key, SettingValue.OfInt(value));

    public void SetFloat(string key, float value) => Set(key, SettingValue.OfFloat(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, SettingValue.OfString(value));
    }

    public bool HasKey(string key)
    {
        SettingsMap.CheckKey(key);
        lock (gate) return map.HasKey(key);
    }

    public void DeleteKey(string key)
    {
        SettingsMap.CheckKey(key);
        lock (gate) map.Remove(key);
    }

    public void DeleteAll()
    {
        lock (gate) map.Clear();
    }

    public bool Save() => true;

    private void Set(string key, SettingValue value)
    {
        SettingsMap.CheckKey(key);
        lock (gate) map.Set(key, value);
    }
}
