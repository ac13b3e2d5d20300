using System.Globalization;
using HexPop.Runtime.Storage;

namespace Pelio;

/// <summary>
/// The SDK's values in the stored settings, every key under one prefix, plus a registry of each key it
/// ever wrote so that a full snapshot can go to the server. Writes are not flushed: callers call
/// <see cref="Save"/> where a value must survive.
/// </summary>
public static class PelioStore
{
    public const string keyPrefix = "PELIO_SDK_";

    public const string ALL_KEYS = "PELIO_SDK_all_keys";

    public const int TypeInt = 1;

    public const int TypeString = 2;

    public const int TypeFloat = 3;

    public static void SetInt(string name, int value)
    {
        var key = keyPrefix + name;
        Settings.SetInt(key, value);
        RecordKey(key, TypeInt);
    }

    public static void SetString(string name, string? value)
    {
        var key = keyPrefix + name;
        Settings.SetString(key, value ?? string.Empty);
        RecordKey(key, TypeString);
    }

    public static void AddInt(string name, int delta)
    {
        var key = keyPrefix + name;
        Settings.SetInt(key, Settings.GetInt(key, 0) + delta);
        RecordKey(key, TypeInt);
    }

    public static int GetInt(string name) => GetInt(name, 0);

    public static int GetInt(string name, int defaultValue) => Settings.GetInt(keyPrefix + name, defaultValue);

    public static string GetString(string name, string defaultValue) => Settings.GetString(keyPrefix + name, defaultValue ?? string.Empty);

    public static bool Save() => Settings.Save();

    /// <summary>
    /// Every registered value as text, in registry order, keyed by the registry entry itself (type
    /// suffix included, "PELIO_SDK_cash_amount-1"). An entry this format cannot read is left out.
    /// </summary>
    public static OrderedDictionary<string, string> GetAll()
    {
        var all = new OrderedDictionary<string, string>();
        var registry = Settings.GetString(ALL_KEYS, string.Empty);
        foreach (var part in registry.Split(','))
        {
            if (part.Length == 0)
            {
                continue;
            }

            // The type digit follows the last "-", so a name with a dash of its own still reads.
            var dash = part.LastIndexOf('-');
            if (dash <= 0 || !int.TryParse(part.AsSpan(dash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var type))
            {
                PelioBase.Log("skip unreadable key entry " + part);
                continue;
            }

            var key = part[..dash];
            switch (type)
            {
                case TypeInt:
                    all[part] = Settings.GetInt(key, 0).ToString(CultureInfo.InvariantCulture);
                    break;
                case TypeString:
                    all[part] = Settings.GetString(key, string.Empty);
                    break;
                case TypeFloat:
                    all[part] = Settings.GetFloat(key, 0f).ToString(CultureInfo.InvariantCulture);
                    break;
            }
        }

        return all;
    }

    /// <summary>Appends "key-type," to the registry the first time that entry is written.</summary>
    public static void RecordKey(string key, int type)
    {
        PelioBase.Log("add key " + key);
        var entry = key + "-" + type.ToString(CultureInfo.InvariantCulture) + ",";
        var registry = Settings.GetString(ALL_KEYS, string.Empty);
        if (Contains(registry, entry))
        {
            return;
        }

        var next = registry + entry;
        PelioBase.Log("save " + ALL_KEYS + " " + next);
        Settings.SetString(ALL_KEYS, next);
    }

    // A whole entry, not just its text inside a longer key: "PELIO_SDK_day-1," must not hide behind
    // "PELIO_SDK_PELIO_SDK_day-1,".
    private static bool Contains(string registry, string entry)
    {
        var at = registry.IndexOf(entry, StringComparison.Ordinal);
        while (at >= 0)
        {
            if (at == 0 || registry[at - 1] == ',')
            {
                return true;
            }

            at = registry.IndexOf(entry, at + 1, StringComparison.Ordinal);
        }

        return false;
    }
}
