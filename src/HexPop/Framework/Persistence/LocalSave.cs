/*
 * Passes reads and writes straight to the stored settings; the overloads taking an object borrow
 * only LocalDataBuffer's rule for making a key. SignMgr keeps its day count and last sign-in date
 * through here.
 */
using HexPop.Runtime.Storage;

namespace HexPop.Framework.Persistence;

/// <summary>Immediate wrappers over the stored settings for values that change rarely. Bools are 1 and 0.</summary>
public static class LocalSave
{
    public static int GetInt(string key, int defaultValue) => Settings.GetInt(key, defaultValue);

    public static int GetInt(object obj, int defaultValue) => Settings.GetInt(LocalDataBuffer.KeyOf(obj), defaultValue);

    public static float GetFloat(string key, float defaultValue) => Settings.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue) => Settings.GetString(key, defaultValue);

    /// <summary>
    /// Only a stored 1 reads as true, so a key holding 2 gives false whatever the default. The
    /// default becomes 1 or 0 first, so an absent key returns the caller's own value.
    /// </summary>
    public static bool GetBool(string key, bool defaultValue) => Settings.GetInt(key, defaultValue ? 1 : 0) == 1;

    public static void SetInt(string key, int value) => Settings.SetInt(key, value);

    public static void SetInt(object obj, int value) => Settings.SetInt(LocalDataBuffer.KeyOf(obj), value);

    public static void SetFloat(string key, float value) => Settings.SetFloat(key, value);

    public static void SetString(string key, string value) => Settings.SetString(key, value);

    public static void SetBool(string key, bool value) => Settings.SetInt(key, value ? 1 : 0);

    public static bool HasKey(string key) => Settings.HasKey(key);

    public static void DeleteAll() => Settings.DeleteAll();
}
