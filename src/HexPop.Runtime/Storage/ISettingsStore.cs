namespace HexPop.Runtime.Storage;

/// <summary>
/// The engine's persistent key-value store of integers, floats and strings.
/// </summary>
/// <remarks>
/// A key holds one value of one type at a time; setting it with another type replaces the old value.
/// A getter of another type than the stored one returns its default (no conversion is attempted), while
/// <see cref="HasKey"/> still reports the key. Sets are visible to gets at once; <see cref="Save"/>
/// makes everything set or deleted so far durable in one step.
/// </remarks>
public interface ISettingsStore
{
    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    /// <summary>Whether the key holds a value of any type.</summary>
    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>
    /// Makes every change so far durable, all or nothing. Returns false (and has logged why) when they
    /// could not be written; they stay pending and the next call tries again.
    /// </summary>
    bool Save();

    /// <summary>A short line for the player about the state of the save (repaired, read-only), or null.</summary>
    string? Notice => null;

    /// <summary>"Progress is not being saved: ..." while saves fail after a good open; null once one lands.</summary>
    string? SaveProblem => null;

    /// <summary>Tries a failed save again when it is due; called every frame, so it must be cheap otherwise.</summary>
    void RetryFailedSave()
    {
    }

    /// <summary>Real seconds until <see cref="RetryFailedSave"/> would try again; infinite while no save failed.</summary>
    double FailedSaveRetryIn => double.PositiveInfinity;

    /// <summary>The last save before the process ends; may wait a little longer for a busy file.</summary>
    bool SaveBeforeExit() => Save();
}
