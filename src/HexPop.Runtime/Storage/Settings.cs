namespace HexPop.Runtime.Storage;

/// <summary>
/// The stored settings the game code talks to. Until the host installs the file-backed store with
/// <see cref="Use"/>, values live in a memory store. A singleton reset puts a fresh memory store back,
/// so values never leak from one test into the next.
/// </summary>
public static class Settings
{
    private static ISettingsStore? store;

    public static ISettingsStore Store => Volatile.Read(ref store) ?? CreateDefault();

    /// <summary>Makes <paramref name="newStore"/> the current store. The caller keeps owning (and disposing) both.</summary>
    public static void Use(ISettingsStore newStore)
    {
        ArgumentNullException.ThrowIfNull(newStore);
        if (Interlocked.Exchange(ref store, newStore) is null)
            SingletonRegistry.Register(Reset);
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Makes every change so far durable; false when the store could not write them (logged).</summary>
    public static bool Save() => Store.Save();

    /// <inheritdoc cref="ISettingsStore.Notice"/>
    public static string? Notice => Store.Notice;

    /// <inheritdoc cref="ISettingsStore.SaveProblem"/>
    public static string? SaveProblem => Store.SaveProblem;

    /// <inheritdoc cref="ISettingsStore.RetryFailedSave"/>
    public static void RetryFailedSave() => Store.RetryFailedSave();

    /// <inheritdoc cref="ISettingsStore.FailedSaveRetryIn"/>
    public static double FailedSaveRetryIn => Store.FailedSaveRetryIn;

    private static ISettingsStore CreateDefault()
    {
        var fresh = new MemorySettingsStore();
        ISettingsStore? current = Interlocked.CompareExchange(ref store, fresh, null);
        if (current is not null)
            return current;
        SingletonRegistry.Register(Reset);
        return fresh;
    }

    private static void Reset() => Volatile.Write(ref store, null);
}
