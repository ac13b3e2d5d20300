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
/// (read-only folder, full disk, locked file) is still loaded; Save then reports false, warns once and
/// tries again later, so nothing is dropped. A busy file is waited for briefly, never for long on the
/// frame. Dispose does not save: unsaved changes are lost exactly as if the process had been killed, so
/// the host calls Save on quit.
/// </remarks>
public sealed class SqliteSettingsStore : ISettingsStore, IDisposable
{
    private const string UpsertSql = SettingsDatabase.UpsertSql;

    /// <summary>The longest a save waits for another program's lock on the frame it runs in.</summary>
    public static readonly TimeSpan FrameWaitBudget = TimeSpan.FromMilliseconds(100);

    /// <summary>The longest the save at exit waits: there is no later try after it.</summary>
    public static readonly TimeSpan ExitWaitBudget = TimeSpan.FromSeconds(2);

    private const int WaitStepMilliseconds = 10;

    // Saves that come in a burst (several callers in one frame) share one wait: within this long after a
    // save found the file locked, the next only tries once, so a frame never adds up several waits.
    private const int BurstMilliseconds = 250;

    private readonly object gate = new();
    private readonly Action<string> logError;
    private readonly SettingsMap map = new();
    // Changes since the last successful save; a null value marks a deleted key.
    // Sized for a game's keys, so the first saves of a fresh install do not grow it mid-play.
    private readonly Dictionary<string, SettingValue?> pending = new(SettingsMap.ExpectedKeys, StringComparer.Ordinal);
    private bool pendingDeleteAll;
    private SqliteConnection? connection;
    private bool disposed;
    // Set while saves fail; cleared by the next one that succeeds. One warning per such stretch.
    private bool failing;
    private long nextRetryAt;
    private long lastLockedAt = long.MinValue / 2;
    private readonly bool folderUsable;

    public SqliteSettingsStore(string path)
        : this(path, null)
    {
    }

    /// <param name="path">The database file; its folder is created when missing.</param>
    /// <param name="logError">Receives error lines; by default they go to the engine's storage log.</param>
    public SqliteSettingsStore(string path, Action<string>? logError)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FilePath = path;
        // Looked up per message so the host can repoint the storage log after stores exist.
        this.logError = logError ?? (message => StorageLog.Error(message));
        SettingsDatabase.OpenOutcome outcome = SettingsDatabase.Open(path, map, this.logError);
        connection = outcome.Connection;
        MovedAsidePath = outcome.MovedAsidePath;
        IsReadOnly = connection is null;
        folderUsable = outcome.ReadOnly || connection is not null;
        Notice = MakeNotice(outcome);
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
    public string? Notice { get; private set; }

    /// <summary>True while the file cannot be written; saves are refused and retried.</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>How long the last save was made to wait for the file's lock (the store's own bounded wait).</summary>
    public TimeSpan LastSaveWait { get; private set; }

    /// <summary>Least time between tries after a save failed; the next <see cref="RetryFailedSave"/> tries again.</summary>
    public TimeSpan RetryInterval { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>True when a save has failed and its changes still wait to be written.</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            lock (gate) return pendingDeleteAll || pending.Count > 0;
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
    public bool IsPersistent
    {
        get
        {
            lock (gate) return connection is not null;
        }
    }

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

    public bool Save() => Save(FrameWaitBudget);

    /// <summary>
    /// Saves, waiting at most <paramref name="lockWait"/> for another program's lock on the file. On failure
    /// the changes stay pending for <see cref="RetryFailedSave"/> or the next save.
    /// </summary>
    public bool Save(TimeSpan lockWait)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            LastSaveWait = TimeSpan.Zero;
            if (!pendingDeleteAll && pending.Count == 0)
                return true;
            if (connection is null && folderUsable)
            {
                connection = SettingsDatabase.TryReopen(FilePath);
                if (connection is not null)
                {
                    IsReadOnly = false;
                    Notice = null;
                }
            }
            if (connection is null)
                return Failed($"Settings not saved: {FilePath} cannot be written, changes are kept in memory and tried again later.");

            if (lockWait <= FrameWaitBudget && Environment.TickCount64 - lastLockedAt < BurstMilliseconds)
                lockWait = TimeSpan.Zero;

            string? problem;
            try
            {
                problem = Write(connection, lockWait);
            }
            catch (SqliteException e)
            {
                // The transaction rolled back; keeping the changes pending lets the next Save retry them all.
                problem = e.Message;
                Rollback(connection);
            }
            if (problem is not null)
                return Failed($"Settings not saved to {FilePath} ({problem}); changes are kept in memory and tried again later.");

            if (failing)
                logError($"Settings saved to {FilePath} again.");
            failing = false;
            pending.Clear();
            pendingDeleteAll = false;
            return true;
        }
    }

    /// <summary>Tries a failed save again once <see cref="RetryInterval"/> has passed; cheap to call every frame.</summary>
    public void RetryFailedSave()
    {
        // Called every frame: a save running on another thread holds the gate, and all is well far more
        // often than not, so the common case is told without waiting for it.
        if (!Volatile.Read(ref failing))
            return;
        lock (gate)
        {
            if (disposed || !failing || Environment.TickCount64 < nextRetryAt)
                return;
        }
        Save();
    }

    /// <summary>The last save: waits longer for a lock, and says plainly when progress is lost after all.</summary>
    public bool SaveBeforeExit()
    {
        if (Save(ExitWaitBudget))
            return true;
        logError($"Progress since the last save could not be written to {FilePath} and is lost.");
        return false;
    }

    private bool Failed(string message)
    {
        if (!failing)
            logError(message);
        failing = true;
        nextRetryAt = Environment.TickCount64 + (long)RetryInterval.TotalMilliseconds;
        return false;
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
                return;
            disposed = true;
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

    /// <summary>Writes the pending changes in one transaction; the reason when the file's lock could not be had.</summary>
    private string? Write(SqliteConnection db, TimeSpan lockWait)
    {
        // The library's own busy retry counts in whole seconds; taking the write lock here, a few
        // milliseconds at a time, keeps the wait to the budget and tells exactly how long it was.
        int waited = 0;
        int budget = (int)lockWait.TotalMilliseconds;
        int rc;
        while ((rc = raw.sqlite3_exec(db.Handle, "BEGIN IMMEDIATE")) is raw.SQLITE_BUSY or raw.SQLITE_LOCKED && waited < budget)
        {
            Thread.Sleep(WaitStepMilliseconds);
            waited += WaitStepMilliseconds;
        }
        LastSaveWait = TimeSpan.FromMilliseconds(waited);
        if (rc is raw.SQLITE_BUSY or raw.SQLITE_LOCKED)
        {
            lastLockedAt = Environment.TickCount64;
            return $"the file is locked by another program, waited {waited} ms";
        }
        if (rc != raw.SQLITE_OK)
            return raw.sqlite3_errmsg(db.Handle).utf8_to_string();

        if (pendingDeleteAll)
        {
            using SqliteCommand clear = db.CreateCommand();
            clear.CommandText = "DELETE FROM settings";
            clear.ExecuteNonQuery();
        }

        using SqliteCommand upsert = db.CreateCommand();
        upsert.CommandText = UpsertSql;
        SqliteParameter upsertKey = upsert.Parameters.Add("$key", SqliteType.Text);
        SqliteParameter upsertType = upsert.Parameters.Add("$type", SqliteType.Text);
        SqliteParameter upsertValue = upsert.Parameters.Add("$value", SqliteType.Blob);

        using SqliteCommand delete = db.CreateCommand();
        delete.CommandText = "DELETE FROM settings WHERE key = $key";
        SqliteParameter deleteKey = delete.Parameters.Add("$key", SqliteType.Text);

        foreach (KeyValuePair<string, SettingValue?> change in pending)
        {
            if (change.Value is SettingValue value)
            {
                upsertKey.Value = change.Key;
                upsertType.Value = value.KindName;
                upsertValue.Value = value.DbValue;
                upsertValue.SqliteType = value.Kind == SettingKind.Int ? SqliteType.Integer : SqliteType.Text;
                upsert.ExecuteNonQuery();
            }
            else
            {
                deleteKey.Value = change.Key;
                delete.ExecuteNonQuery();
            }
        }

        rc = raw.sqlite3_exec(db.Handle, "COMMIT");
        if (rc != raw.SQLITE_OK)
        {
            string message = raw.sqlite3_errmsg(db.Handle).utf8_to_string();
            Rollback(db);
            return message;
        }
        return null;
    }

    private static void Rollback(SqliteConnection db)
    {
        // Fails harmlessly when SQLite has already rolled back on its own (a full disk does that).
        raw.sqlite3_exec(db.Handle, "ROLLBACK");
    }
}
