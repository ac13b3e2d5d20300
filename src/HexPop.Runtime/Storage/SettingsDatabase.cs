using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace HexPop.Runtime.Storage;

/// <summary>
/// Opening, checking and recovering the settings database file. A damaged file is never fatal: it is
/// renamed aside for inspection, with its reason, and the game carries on with what could be read from it.
/// </summary>
internal static class SettingsDatabase
{
    // WITHOUT ROWID: the key is the only lookup, so the rows live in the key's own b-tree. The value
    // column has no declared type so every value keeps the storage class it was written with.
    private const string CreateTableSql =
        "CREATE TABLE IF NOT EXISTS settings (key TEXT NOT NULL PRIMARY KEY, type TEXT NOT NULL, value) WITHOUT ROWID";

    private static readonly string[] ExpectedColumns = { "key", "type", "value" };

    /// <summary>What opening found and did.</summary>
    internal sealed class OpenOutcome
    {
        /// <summary>The writable connection, or null when the store cannot write for now.</summary>
        public SqliteConnection? Connection;

        /// <summary>True when a file exists (or was salvaged) but cannot be written: saves wait for it.</summary>
        public bool ReadOnly;

        public string? Damage;

        public string? MovedAsidePath;

        public int Salvaged;

        /// <summary>The file lacks what was loaded (recovered entries not yet written): all of it is to be saved.</summary>
        public bool WriteAllWhenWritable;
    }

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    /// <summary>
    /// Opens (creating if needed) the database at <paramref name="path"/> and loads its values into
    /// <paramref name="into"/>. A damaged file or journal is moved aside with its reason and every row
    /// SQLite can still read is carried into a fresh file; a file that cannot be written is read from a
    /// copy, so the player's progress shows although it cannot be saved for now.
    /// </summary>
    public static OpenOutcome Open(string path, SettingsMap into, Action<string> logError)
    {
        var outcome = new OpenOutcome();
        string? folderProblem = EnsureFolder(path);
        if (folderProblem is not null)
        {
            logError($"Settings folder for {path} cannot be used ({folderProblem}); settings will not be saved this session.");
            return outcome;
        }

        // Before SQLite sees it: SQLite would quietly drop a damaged journal's frames and later delete it.
        string? damage = SaveFileCheck.FindDamage(path);
        if (damage is null)
        {
            SqliteConnection? connection = null;
            try
            {
                connection = Connect(path, OpenWaitMilliseconds);
                damage = FindDamage(connection);
                if (damage is null)
                {
                    Prepare(connection);
                    Load(connection, into, logError);
                    KeepCheckpointOnClose(connection);
                    outcome.Connection = connection;
                    return outcome;
                }
            }
            catch (SqliteException e) when (IsDamage(e))
            {
                damage = e.Message;
            }
            catch (SqliteException e)
            {
                // Read-only, locked, out of space or no permission: the file may well be fine, so leave it be
                // and show what it holds.
                connection?.Dispose();
                into.Clear();
                outcome.ReadOnly = true;
                ReadOnlyLoad(path, into, logError);
                logError($"Settings file {path} cannot be written ({e.Message}); progress is loaded but not saved until it can be.");
                return outcome;
            }
            connection?.Dispose();
        }

        into.Clear();
        outcome.Damage = damage;
        var salvaged = new SettingsMap();
        // The damage line below says what was recovered; the reading's own complaints would only repeat it.
        outcome.Salvaged = Math.Max(0, SettingsSalvage.ReadCopy(path, salvaged, null));
        outcome.MovedAsidePath = DamagedSaveFiles.MoveAside(path, damage, logError);
        if (outcome.MovedAsidePath is null)
        {
            salvaged.CopyTo(into);
            outcome.ReadOnly = true;
            logError($"Settings file {path} is damaged ({damage}) and cannot be moved aside; {outcome.Salvaged} entries recovered, nothing will be saved this session.");
            return outcome;
        }

        logError($"Settings file {path} is damaged ({damage}); moved it to {outcome.MovedAsidePath} and recovered {outcome.Salvaged} entries into a fresh file.");
        try
        {
            SqliteConnection fresh = Connect(path, OpenWaitMilliseconds);
            try
            {
                Prepare(fresh);
                WriteAll(fresh, salvaged);
                KeepCheckpointOnClose(fresh);
            }
            catch
            {
                fresh.Dispose();
                throw;
            }
            salvaged.CopyTo(into);
            outcome.Connection = fresh;
        }
        catch (SqliteException e)
        {
            salvaged.CopyTo(into);
            outcome.ReadOnly = true;
            outcome.WriteAllWhenWritable = true;
            logError($"Settings file {path} cannot be started afresh ({e.Message}); the recovered entries are kept in memory until it can.");
        }
        return outcome;
    }

    /// <summary>
    /// A writable connection to a file that was unwritable at open, or null while it still is (or has turned
    /// out damaged, which the next start handles). Nothing is loaded: the store writes what it has pending.
    /// </summary>
    public static SqliteConnection? TryReopen(string path)
    {
        if (EnsureFolder(path) is not null || SaveFileCheck.FindDamage(path) is not null)
            return null;
        SqliteConnection? connection = null;
        try
        {
            connection = Connect(path, ReopenWaitMilliseconds);
            if (FindDamage(connection) is not null)
            {
                connection.Dispose();
                return null;
            }
            Prepare(connection);
            KeepCheckpointOnClose(connection);
            return connection;
        }
        catch (SqliteException)
        {
            connection?.Dispose();
            return null;
        }
    }

    private static string? EnsureFolder(string path)
    {
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e.Message;
        }
    }

    /// <summary>Rows read from a copy of an unwritable file; falls back to reading it in place, journal aside.</summary>
    private static int ReadOnlyLoad(string path, SettingsMap into, Action<string> logError)
    {
        int rows = SettingsSalvage.ReadCopy(path, into, logError);
        if (rows >= 0)
            return rows;
        into.Clear();
        try
        {
            // Immutable: SQLite neither locks nor writes anything, not even a -shm beside the file.
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = "file:" + Uri.EscapeDataString(Path.GetFullPath(path)).Replace("%2F", "/", StringComparison.Ordinal) + "?immutable=1",
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = false,
                DefaultTimeout = 1,
            }.ToString());
            connection.Open();
            Load(connection, into, logError);
            if (File.Exists(path + "-wal") && new FileInfo(path + "-wal").Length > 0)
                logError($"Settings journal {path}-wal could not be read; the latest saves may be missing from what is shown.");
            return into.Count;
        }
        catch (SqliteException e)
        {
            into.Clear();
            logError($"Settings file {path} cannot be read either ({e.Message}).");
            return 0;
        }
    }

    /// <summary>Writes every value of <paramref name="values"/> in one transaction.</summary>
    private static void WriteAll(SqliteConnection connection, SettingsMap values)
    {
        using SqliteTransaction transaction = connection.BeginTransaction();
        using SqliteCommand upsert = connection.CreateCommand();
        upsert.Transaction = transaction;
        upsert.CommandText = UpsertSql;
        SqliteParameter key = upsert.Parameters.Add("$key", SqliteType.Text);
        SqliteParameter type = upsert.Parameters.Add("$type", SqliteType.Text);
        SqliteParameter value = upsert.Parameters.Add("$value", SqliteType.Blob);
        foreach (KeyValuePair<string, SettingValue> pair in values.Entries)
        {
            key.Value = pair.Key;
            type.Value = pair.Value.KindName;
            value.Value = pair.Value.DbValue;
            value.SqliteType = pair.Value.Kind == SettingKind.Int ? SqliteType.Integer : SqliteType.Text;
            upsert.ExecuteNonQuery();
        }
        transaction.Commit();
    }

    internal const string UpsertSql =
        "INSERT INTO settings (key, type, value) VALUES ($key, $type, $value) " +
        "ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value";

    // While a file is being checked, closing must not checkpoint: that would write a damaged journal into
    // the file and delete the journal. Once the file is known good, a clean close tidies up as usual.
    private static void KeepCheckpointOnClose(SqliteConnection connection) =>
        raw.sqlite3_db_config(connection.Handle, raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, 0, out _);

    private static SqliteConnection Connect(string path, int waitMilliseconds)
    {
        // No pooling: the file must really be closed on Dispose so it can be renamed or reopened elsewhere.
        string connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            // Seconds; the library's own retry on a busy file. Writes use the store's shorter wait instead.
            DefaultTimeout = 1,
        }.ToString();
        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            raw.sqlite3_db_config(connection.Handle, raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, 1, out _);
            WaitUntilReadable(connection, waitMilliseconds);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
        return connection;
    }

    /// <summary>
    /// Waits a little for a program that holds the file exclusively. The library's own retry counts in whole
    /// seconds and would hold the start for as long.
    /// </summary>
    private static void WaitUntilReadable(SqliteConnection connection, int waitMilliseconds)
    {
        int waited = 0;
        int rc;
        while ((rc = raw.sqlite3_exec(connection.Handle, "SELECT count(*) FROM sqlite_master")) is raw.SQLITE_BUSY or raw.SQLITE_LOCKED
               && waited < waitMilliseconds)
        {
            Thread.Sleep(10);
            waited += 10;
        }
        // Anything else (damage included) is reported by the statements that follow, with its full message.
        if (rc is raw.SQLITE_BUSY or raw.SQLITE_LOCKED)
            throw new SqliteException($"the file is locked by another program (waited {waited} ms)", rc);
    }

    // At start a held file is read from a copy instead, and the store reopens it later off the frame.
    private const int OpenWaitMilliseconds = 20;
    private const int ReopenWaitMilliseconds = 100;

    /// <summary>A description of what is wrong with the file, or null when it can be used.</summary>
    private static string? FindDamage(SqliteConnection connection)
    {
        using (SqliteCommand check = connection.CreateCommand())
        {
            check.CommandText = "PRAGMA integrity_check";
            using SqliteDataReader reader = check.ExecuteReader();
            if (reader.Read())
            {
                string first = reader.GetString(0);
                if (first != "ok")
                    return "integrity check failed: " + first;
            }
        }

        using SqliteCommand columns = connection.CreateCommand();
        columns.CommandText = "PRAGMA table_info(settings)";
        using SqliteDataReader info = columns.ExecuteReader();
        int count = 0;
        bool layoutOk = true;
        while (info.Read())
        {
            string name = info.GetString(1);
            bool isKey = info.GetInt64(5) != 0;
            if (count >= ExpectedColumns.Length || name != ExpectedColumns[count] || isKey != (count == 0))
                layoutOk = false;
            count++;
        }
        // No table at all is a new file (or one killed before its first commit): Prepare creates it.
        if (count == 0 || (layoutOk && count == ExpectedColumns.Length))
            return null;
        return "the settings table has an unexpected layout";
    }

    private static void Prepare(SqliteConnection connection)
    {
        // WAL with FULL sync: a commit is on disk before Save returns, and a process killed mid-write
        // leaves at worst an uncommitted tail that the next open discards.
        Execute(connection, "PRAGMA journal_mode=WAL");
        Execute(connection, "PRAGMA synchronous=FULL");
        Execute(connection, CreateTableSql);
    }

    private static void Load(SqliteConnection connection, SettingsMap into, Action<string> logError)
    {
        using SqliteCommand select = connection.CreateCommand();
        select.CommandText = "SELECT key, type, value FROM settings";
        using SqliteDataReader reader = select.ExecuteReader();
        while (reader.Read())
        {
            object key = reader.GetValue(0);
            object kind = reader.GetValue(1);
            object value = reader.GetValue(2);
            if (key is string k && kind is string t && SettingValue.TryFromDb(t, value, out SettingValue setting))
                into.Set(k, setting);
            else
                logError($"Settings entry '{key}' of type '{kind}' holds an unreadable value and is ignored.");
        }
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static bool IsDamage(SqliteException e)
    {
        int primary = e.SqliteErrorCode & 0xFF;
        return primary == SqliteCorrupt || primary == SqliteNotADatabase;
    }
}
