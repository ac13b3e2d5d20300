using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace HexPop.Runtime.Storage;

/// <summary>
/// The settings store on a SQLite file. Every value is held in memory; changes since the last
/// <see cref="Save"/> exist only there and are written together, in one transaction, by the next Save.
/// </summary>
/// <remarks>
/// Opening never throws because of the file: a damaged file is moved aside, what can be read of it is
/// carried into a fresh one and <see cref="Notice"/> tells the player. A file that cannot be written
/// (read-only folder, full disk, locked file) is still loaded; Save then reports false, warns once, shows
/// <see cref="SaveProblem"/> and tries again later on a worker, so nothing is dropped. Values live apart from
/// the file: reads and writes never wait for a save, and a save made on the frame never waits for another
/// program's lock nor reopens the file; the retries that may wait run off the frame.
/// Dispose does not save: unsaved changes are lost exactly as if the process had been killed, so the host
/// calls Save on quit.
/// </remarks>
public sealed partial class SqliteSettingsStore : ISettingsStore, IDisposable
{
    /// <summary>The longest a retry off the frame waits for another program's lock.</summary>
    public static readonly TimeSpan RetryWaitBudget = TimeSpan.FromMilliseconds(100);

    /// <summary>The longest the save at exit waits: there is no later try after it.</summary>
    public static readonly TimeSpan ExitWaitBudget = TimeSpan.FromSeconds(2);

    // Guards the values and the pending changes; held only for moments, never across disk work.
    private readonly object gate = new();
    // Guards the connection; held while a save writes (and waits for the file).
    private readonly object writeGate = new();
    private readonly Action<string> logError;
    private readonly Action<string> logInfo;
    private readonly SettingsMap map = new();
    // Changes since the last successful save; a null value marks a deleted key.
    // Sized for a game's keys, so the first saves of a fresh install do not grow it mid-play.
    private Dictionary<string, SettingValue?> pending = new(SettingsMap.ExpectedKeys, StringComparer.Ordinal);
    // The changes a save is writing; swapped with pending so values can change meanwhile.
    private Dictionary<string, SettingValue?> writing = new(SettingsMap.ExpectedKeys, StringComparer.Ordinal);
    private bool pendingDeleteAll;
    private SqliteConnection? connection;
    private bool disposed;
    // Set while saves fail; cleared by the next one that succeeds. One warning per such stretch.
    private bool failing;
    private long nextRetryAt;
    private int backgroundQueued;
    private int saveAgain;
    private readonly bool folderUsable;
    private string? notice;
    private string? saveProblem;

    public SqliteSettingsStore(string path)
        : this(path, null)
    {
    }

    /// <param name="path">The database file; its folder is created when missing.</param>
    /// <param name="logError">Receives error lines; by default they go to the engine's storage log.</param>
    /// <param name="logInfo">Receives the line that saves landed again; by default the engine's storage log.</param>
    public SqliteSettingsStore(string path, Action<string>? logError, Action<string>? logInfo = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FilePath = path;
        // Looked up per message so the host can repoint the storage log after stores exist.
        this.logError = logError ?? (message => StorageLog.Error(message));
        this.logInfo = logInfo ?? (message => StorageLog.Info(message));
        SettingsDatabase.OpenOutcome outcome = SettingsDatabase.Open(path, map, this.logError);
        connection = outcome.Connection;
        MovedAsidePath = outcome.MovedAsidePath;
        IsReadOnly = connection is null;
        folderUsable = outcome.ReadOnly || connection is not null;
        notice = MakeNotice(outcome);
        if (outcome.WriteAllWhenWritable)
        {
            foreach (KeyValuePair<string, SettingValue> pair in map.Entries)
                pending[pair.Key] = pair.Value;
        }
    }

    /// <summary>
    /// A short line for the player about the save, or null when all is well: a damaged file that was
    /// repaired, or a folder that cannot be written.
    /// </summary>
    public string? Notice => Volatile.Read(ref notice);

    /// <summary>
    /// "Progress is not being saved: ..." while saves fail after the save was loaded, null once one lands.
    /// Read every frame by the in-game notice, so it is a plain field read.
    /// </summary>
    public string? SaveProblem => Volatile.Read(ref saveProblem);

    /// <summary>True while the file cannot be written; saves are refused and retried.</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>How long the last save waited for the file's lock (the store's own bounded wait).</summary>
    public TimeSpan LastSaveWait { get; private set; }

    /// <summary>Least time between tries after a save failed; the next <see cref="RetryFailedSave"/> tries again.</summary>
    public TimeSpan RetryInterval { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>True when a save has failed and its changes still wait to be written.</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            lock (gate) return pendingDeleteAll || pending.Count > 0 || writing.Count > 0;
        }
    }

    private static string? MakeNotice(SettingsDatabase.OpenOutcome outcome)
    {
        if (outcome.Damage is not null)
        {
            return outcome.Connection is not null
                ? $"Your save was damaged and has been repaired. {outcome.Salvaged} entries were recovered. The damaged file is kept in the data folder."
                : "Your save is damaged. The data folder cannot be written. Progress will not be saved.";
        }
        return outcome.ReadOnly
            ? "The data folder cannot be written. Your progress is shown but not saved."
            : null;
    }

    public string FilePath { get; }

    /// <summary>Where a damaged file found at open was moved to, or null.</summary>
    public string? MovedAsidePath { get; }

    /// <summary>False when the file could not be opened and the store only lives in memory.</summary>
    public bool IsPersistent => Volatile.Read(ref connection) is not null;

    public int GetInt(string key, int defaultValue = 0)
    {
        SettingsMap.CheckKey(key);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            return map.GetInt(key, defaultValue);
        }
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        SettingsMap.CheckKey(key);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            return map.GetFloat(key, defaultValue);
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        SettingsMap.CheckKey(key);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            return map.GetString(key, defaultValue);
        }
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
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            return map.HasKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        SettingsMap.CheckKey(key);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (map.Remove(key))
                pending[key] = null;
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            map.Clear();
            pending.Clear();
            pendingDeleteAll = true;
        }
    }

    /// <summary>
    /// Saves now without waiting for another program's lock: true when the changes landed, or when a save on
    /// another thread is writing and one more is queued behind it. On false they stay pending and are
    /// tried again off the frame (<see cref="RetryFailedSave"/>).
    /// </summary>
    public bool Save() => Save(TimeSpan.Zero);

    /// <summary>
    /// Saves, waiting at most <paramref name="lockWait"/> for another program's lock on the file (and as long
    /// for a save already writing). With a wait, a file unwritable at open is tried again too.
    /// </summary>
    public bool Save(TimeSpan lockWait)
    {
        lock (gate)
            ObjectDisposedException.ThrowIf(disposed, this);
        if (!Monitor.TryEnter(writeGate, lockWait))
        {
            // Its snapshot is taken, so these changes need a save of their own; off the frame.
            QueueBackgroundSave();
            return true;
        }
        try
        {
            return SaveHoldingWriteGate(lockWait);
        }
        finally
        {
            Monitor.Exit(writeGate);
        }
    }

    private bool SaveHoldingWriteGate(TimeSpan lockWait)
    {
        LastSaveWait = TimeSpan.Zero;
        bool deleteAll;
        lock (gate)
        {
            if (disposed)
                return false;
            if (!pendingDeleteAll && pending.Count == 0)
                return true;
            (pending, writing) = (writing, pending);
            deleteAll = pendingDeleteAll;
            pendingDeleteAll = false;
        }

        SqliteConnection? db = connection;
        // Reopening may wait for the file, so only a save that may wait tries it.
        if (db is null && folderUsable && lockWait > TimeSpan.Zero)
        {
            db = SettingsDatabase.TryReopen(FilePath);
            if (db is not null)
            {
                Volatile.Write(ref connection, db);
                IsReadOnly = false;
                Volatile.Write(ref notice, null);
            }
        }

        SaveFailure? failure;
        TimeSpan waited = TimeSpan.Zero;
        if (db is null)
            failure = new SaveFailure($"{FilePath} cannot be written", SaveFailure.Unwritable);
        else
            failure = SettingsWriter.Write(db, writing, deleteAll, lockWait, out waited);
        LastSaveWait = waited;

        lock (gate)
        {
            if (failure is { } problem)
            {
                KeepUnwritten(deleteAll);
                return Failed(problem, wasRetry: lockWait > TimeSpan.Zero);
            }
            writing.Clear();
            var recovered = failing;
            if (failing)
                logInfo($"Settings saved to {FilePath} again.");
            failing = false;
            Volatile.Write(ref saveProblem, null);
            if (recovered)
                LoopWake.Request(); // the frame takes the save problem's notice down; it may be asleep
            return true;
        }
    }

    /// <summary>Puts a failed save's changes back under the newer ones made meanwhile (under the gate).</summary>
    private void KeepUnwritten(bool deleteAll)
    {
        // A DeleteAll made meanwhile has already dropped these.
        if (!pendingDeleteAll)
        {
            foreach (KeyValuePair<string, SettingValue?> change in writing)
                pending.TryAdd(change.Key, change.Value);
            pendingDeleteAll = deleteAll;
        }
        writing.Clear();
    }

    /// <summary>The last save: waits longer for a lock, and says plainly when progress is lost after all.</summary>
    public bool SaveBeforeExit()
    {
        WaitForBackgroundSaves(ExitWaitBudget);
        if (Save(ExitWaitBudget) && !HasUnsavedChanges)
            return true;
        logError($"Progress since the last save could not be written to {FilePath} and is lost.");
        return false;
    }

    private bool Failed(SaveFailure failure, bool wasRetry)
    {
        // Saves made on the frame meanwhile fail at once and must not keep putting the retry off.
        if (!failing || wasRetry)
            Volatile.Write(ref nextRetryAt, Environment.TickCount64 + (long)RetryInterval.TotalMilliseconds);
        if (!failing)
            logError($"Settings not saved to {FilePath} ({failure.Detail}); changes are kept in memory and tried again later.");
        failing = true;
        if (saveProblem is null || !saveProblem.EndsWith(failure.Reason + ".", StringComparison.Ordinal))
            Volatile.Write(ref saveProblem, "Progress is not being saved: " + failure.Reason + ".");

        // A failure on a worker changes what the frame shows (the notice) and when it retries.
        LoopWake.Request();
        return false;
    }

    public void Dispose()
    {
        lock (writeGate)
        {
            lock (gate)
            {
                if (disposed)
                    return;
                disposed = true;
            }
            connection?.Dispose();
            connection = null;
        }
    }

    private void Set(string key, SettingValue value)
    {
        SettingsMap.CheckKey(key);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            map.Set(key, value);
            pending[key] = value;
        }
    }
}
