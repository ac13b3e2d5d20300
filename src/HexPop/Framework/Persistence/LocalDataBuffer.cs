using System.Globalization;
using HexPop.Runtime;
using HexPop.Runtime.Storage;

namespace HexPop.Framework.Persistence;

/// <summary>
/// Write-back cache over the stored settings for values that change often. Writes touch only the cache;
/// <see cref="SaveAll"/> (run by <see cref="LocalDataBufferDriver"/>) writes every buffered entry out.
/// </summary>
public static class LocalDataBuffer
{
    private static readonly Dictionary<string, int> intDic = new();
    private static readonly Dictionary<string, float> floatDic = new();
    private static readonly Dictionary<string, string> stringDic = new();
    private static readonly Dictionary<string, bool> boolDic = new();
    private static readonly Dictionary<string, double> doubleDic = new();
    private static bool setUp;

    public static void SetInt(string key, int value)
    {
        EnsureSetUp();
        intDic[key] = value;
    }

    public static void SetFloat(string key, float value)
    {
        EnsureSetUp();
        floatDic[key] = value;
    }

    public static void SetString(string key, string value)
    {
        EnsureSetUp();
        stringDic[key] = value;
    }

    public static void SetBool(string key, bool value)
    {
        EnsureSetUp();
        boolDic[key] = value;
    }

    public static void SetDouble(string key, double value)
    {
        EnsureSetUp();
        doubleDic[key] = value;
    }

    public static int GetInt(string key, int defaultValue)
    {
        EnsureSetUp();
        if (intDic.TryGetValue(key, out var value))
        {
            return value;
        }

        if (!Settings.HasKey(key))
        {
            return defaultValue;
        }

        value = Settings.GetInt(key, defaultValue);
        intDic[key] = value;
        return value;
    }

    public static int GetInt(object obj, int defaultValue) => GetInt(KeyOf(obj), defaultValue);

    public static float GetFloat(string key, float defaultValue)
    {
        EnsureSetUp();
        if (floatDic.TryGetValue(key, out var value))
        {
            return value;
        }

        if (!Settings.HasKey(key))
        {
            return defaultValue;
        }

        value = Settings.GetFloat(key, defaultValue);
        floatDic[key] = value;
        return value;
    }

    public static string GetString(string key, string defaultValue)
    {
        EnsureSetUp();
        if (stringDic.TryGetValue(key, out var value))
        {
            return value;
        }

        if (!Settings.HasKey(key))
        {
            return defaultValue;
        }

        value = Settings.GetString(key, defaultValue);
        stringDic[key] = value;
        return value;
    }

    public static bool GetBool(string key, bool defaultValue)
    {
        EnsureSetUp();
        if (boolDic.TryGetValue(key, out var value))
        {
            return value;
        }

        if (!Settings.HasKey(key))
        {
            return defaultValue;
        }

        value = Settings.GetInt(key, defaultValue ? 1 : 0) == 1;
        boolDic[key] = value;
        return value;
    }

    public static double GetDouble(string key, double defaultValue)
    {
        EnsureSetUp();
        if (doubleDic.TryGetValue(key, out var value))
        {
            return value;
        }

        if (!Settings.HasKey(key))
        {
            return defaultValue;
        }

        var text = Settings.GetString(key, string.Empty);
        if (!TryParseDouble(text, out value))
        {
            // Not buffered: the stored text stays as it is until the key is written again.
            Log.Warning("LocalDataBuffer: stored value of " + key + " is not a number: " + text);
            return defaultValue;
        }

        doubleDic[key] = value;

        // The stored text already says this value: the save need not format it again until it changes.
        DeferredTexts.Seed(key, value, text);
        return value;
    }

    public static bool HasKey(string key)
    {
        EnsureSetUp();
        return intDic.ContainsKey(key)
            || floatDic.ContainsKey(key)
            || stringDic.ContainsKey(key)
            || boolDic.ContainsKey(key)
            || doubleDic.ContainsKey(key)
            || Settings.HasKey(key);
    }

    public static void DeleteAll()
    {
        EnsureSetUp();
        intDic.Clear();
        floatDic.Clear();
        stringDic.Clear();
        boolDic.Clear();
        doubleDic.Clear();
        DeferredTexts.ForgetAll();
        Settings.DeleteAll();
    }

    /// <summary>
    /// Forgets one key in the buffer and in the stored settings, so the next save cannot write it back (a reset
    /// of chosen keys, where <see cref="DeleteAll"/> would take everything).
    /// </summary>
    public static void DeleteKey(string key)
    {
        EnsureSetUp();
        intDic.Remove(key);
        floatDic.Remove(key);
        stringDic.Remove(key);
        boolDic.Remove(key);
        doubleDic.Remove(key);
        DeferredTexts.Forget(key);
        Settings.DeleteKey(key);
    }

    /// <summary>Writes every buffered entry, read or written, to the stored settings and makes them durable.</summary>
    public static void SaveAll()
    {
        EnsureSetUp();
        WriteAll();
    }

    /// <summary>
    /// The driver's own saves: before the buffer is in use there is nothing buffered, and setting it up from a
    /// driver that is being destroyed would only create a new driver.
    /// </summary>
    internal static void SaveIfSetUp()
    {
        if (setUp)
        {
            WriteAll();
        }
    }

    /// <summary>
    /// The periodic save: every buffered entry goes to the stored settings now, changed doubles as values the
    /// worker formats, and the store's disk write runs on that worker, so play does not wait for the disk nor
    /// make strings. Quitting, pausing and losing focus save at once.
    /// </summary>
    internal static void SaveInBackgroundIfSetUp()
    {
        if (setUp)
        {
            CopyToStore();
            BackgroundSave.Queue();
        }
    }

    private static void WriteAll()
    {
        CopyToStore();
        DeferredTexts.Flush();

        // Our store keeps changes in memory until told to save; without this a crash would lose everything
        // since start-up instead of at most one save interval.
        Settings.Save();
    }

    private static void CopyToStore()
    {
        foreach (var pair in intDic)
        {
            Settings.SetInt(pair.Key, pair.Value);
        }

        foreach (var pair in boolDic)
        {
            Settings.SetInt(pair.Key, pair.Value ? 1 : 0);
        }

        foreach (var pair in floatDic)
        {
            Settings.SetFloat(pair.Key, pair.Value);
        }

        foreach (var pair in stringDic)
        {
            Settings.SetString(pair.Key, pair.Value);
        }

        foreach (var pair in doubleDic)
        {
            DeferredTexts.Double(pair.Key, pair.Value);
        }
    }

    /// <summary>Doubles are kept as text in the invariant culture, so a player's locale never makes them unreadable.</summary>
    internal static string FormatDouble(double value) => value.ToString("R", CultureInfo.InvariantCulture);

    internal static bool TryParseDouble(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    internal static string KeyOf(object obj) => Convert.ToString(obj, CultureInfo.InvariantCulture) ?? string.Empty;

    private static void EnsureSetUp()
    {
        if (setUp)
        {
            return;
        }

        setUp = true;
        SingletonRegistry.Register(Reset);
        LocalDataBufferDriver.Instance.Init();

        // Their tables are made now: the first periodic save comes in the middle of play.
        _ = DeferredTexts.Count;
        BackgroundSave.Prepare();
    }

    private static void Reset()
    {
        BackgroundSave.WaitUntilIdle();
        intDic.Clear();
        floatDic.Clear();
        stringDic.Clear();
        boolDic.Clear();
        doubleDic.Clear();
        DeferredTexts.ForgetAll();
        setUp = false;
    }
}
