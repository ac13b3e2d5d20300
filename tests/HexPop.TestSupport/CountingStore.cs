using HexPop.Runtime.Storage;

namespace HexPop.TestSupport;

/// <summary>An in-memory settings store that counts its flushes, to see which changes are made durable.</summary>
public sealed class CountingStore : ISettingsStore
{
    private readonly MemorySettingsStore _inner = new();

    private int _saves;

    public int Saves => Volatile.Read(ref _saves);

    /// <summary>The managed thread of the last save: a save may run on a worker.</summary>
    public int LastSaveThread { get; private set; }

    /// <summary>What the store tells the player about the save; null by default.</summary>
    public string? Notice { get; set; }

    public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => _inner.GetFloat(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);

    public void SetInt(string key, int value) => _inner.SetInt(key, value);

    public void SetFloat(string key, float value) => _inner.SetFloat(key, value);

    public void SetString(string key, string value) => _inner.SetString(key, value);

    public bool HasKey(string key) => _inner.HasKey(key);

    public void DeleteKey(string key) => _inner.DeleteKey(key);

    public void DeleteAll() => _inner.DeleteAll();

    public bool Save()
    {
        LastSaveThread = Environment.CurrentManagedThreadId;
        Interlocked.Increment(ref _saves);
        return true;
    }

    /// <summary>Waits until <see cref="Saves"/> reaches <paramref name="count"/>; false when it does not within 5 s.</summary>
    public bool WaitForSaves(int count) => SpinWait.SpinUntil(() => Saves >= count, TimeSpan.FromSeconds(5));
}
