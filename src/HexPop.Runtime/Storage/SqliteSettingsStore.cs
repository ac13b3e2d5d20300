using Microsoft.Data.Sqlite;

namespace HexPop.Runtime.Storage;

/// <summary>
/// The settings store on a SQLite file. Every value is held in memory; changes since the last
/// <see cref="Save"/> exist only there and are written together, in one transaction, by the next Save.
/// </summary>
/// <remarks>
/// Opening never throws because of the file: a damaged file is moved aside and a fresh one started, and a
/// file that cannot be opened at all (unwritable folder, locked file) leaves the store working in memory,
/// with Save reporting false. Dispose does not save: unsaved changes are lost exactly as if the process
/// had been killed, so the host calls Save on quit.
/// </remarks>
public sealed class SqliteSettingsStore : ISettingsStore, IDisposable
{
    private const string UpsertSql =
        "INSERT INTO settings (key, type, value) VALUES ($key, $type, $value) " +
        "ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value";

    private readonly object gate = new();
    private readonly Action<string> logError;
    private readonly SettingsMap map = new();
    // Changes since the last successful save; a null value marks a deleted key.
    private readonly Dictionary<string, SettingValue?> pending = new(StringComparer.Ordinal);
    private bool pendingDeleteAll;
    private SqliteConnection? connection;
    private bool disposed;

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
        connection = SettingsDatabase.Open(path, map, this.logError, out string? movedAside);
        MovedAsidePath = movedAside;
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

    public bool Save()
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (!pendingDeleteAll && pending.Count == 0)
                return true;
            if (connection is null)
            {
                logError($"Settings not saved: {FilePath} is not open, changes are kept in memory only.");
                return false;
            }

            try
            {
                Write(connection);
            }
            catch (SqliteException e)
            {
                // The transaction rolled back; keeping the changes pending lets the next Save retry them all.
                logError($"Settings not saved to {FilePath}: {e.Message}");
                return false;
            }

            pending.Clear();
            pendingDeleteAll = false;
            return true;
        }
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

    private void Write(SqliteConnection db)
    {
        using SqliteTransaction transaction = db.BeginTransaction();

        if (pendingDeleteAll)
        {
            using SqliteCommand clear = db.CreateCommand();
            clear.Transaction = transaction;
            clear.CommandText = "DELETE FROM settings";
            clear.ExecuteNonQuery();
        }

        using SqliteCommand upsert = db.CreateCommand();
        upsert.Transaction = transaction;
        upsert.CommandText = UpsertSql;
        SqliteParameter upsertKey = upsert.Parameters.Add("$key", SqliteType.Text);
        SqliteParameter upsertType = upsert.Parameters.Add("$type", SqliteType.Text);
        SqliteParameter upsertValue = upsert.Parameters.Add("$value", SqliteType.Blob);

        using SqliteCommand delete = db.CreateCommand();
        delete.Transaction = transaction;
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

        transaction.Commit();
    }
}
