using System.Globalization;
using Microsoft.Data.Sqlite;

namespace HexPop.Runtime.Storage;

/// <summary>
/// Opening, checking and recovering the settings database file. A damaged file is never fatal: it is
/// renamed aside for inspection and the game carries on with empty settings.
/// </summary>
internal static class SettingsDatabase
{
    // WITHOUT ROWID: the key is the only lookup, so the rows live in the key's own b-tree. The value
    // column has no declared type so every value keeps the storage class it was written with.
    private const string CreateTableSql =
        "CREATE TABLE IF NOT EXISTS settings (key TEXT NOT NULL PRIMARY KEY, type TEXT NOT NULL, value) WITHOUT ROWID";

    private static readonly string[] ExpectedColumns = { "key", "type", "value" };
    private static readonly string[] CompanionSuffixes = { "-wal", "-shm", "-journal" };

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    /// <summary>
    /// Opens (creating if needed) the database at <paramref name="path"/> and loads its values into
    /// <paramref name="into"/>. Returns null when no usable file can be had; the caller then runs in memory.
    /// </summary>
    public static SqliteConnection? Open(string path, SettingsMap into, Action<string> logError, out string? movedAsidePath)
    {
        movedAsidePath = null;
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            logError($"Settings folder for {path} cannot be created ({e.Message}); settings will not be saved this session.");
            return null;
        }

        for (int attempt = 0; ; attempt++)
        {
            SqliteConnection? connection = null;
            string damage;
            try
            {
                connection = Connect(path);
                string? problem = FindDamage(connection);
                if (problem is null)
                {
                    Prepare(connection);
                    Load(connection, into, logError);
                    return connection;
                }
                damage = problem;
            }
            catch (SqliteException e) when (IsDamage(e))
            {
                damage = e.Message;
            }
            catch (SqliteException e)
            {
                // Locked, read-only, missing permissions, out of space: the file may well be fine, so leave it be.
                connection?.Dispose();
                into.Clear();
                logError($"Settings file {path} cannot be opened ({e.Message}); settings will not be saved this session.");
                return null;
            }

            connection?.Dispose();
            into.Clear();
            if (attempt > 0)
            {
                logError($"Settings file {path} is still unusable after moving the damaged one aside ({damage}); settings will not be saved this session.");
                return null;
            }

            movedAsidePath = MoveAside(path, logError);
            if (movedAsidePath is null)
            {
                logError($"Settings file {path} is damaged ({damage}) and cannot be moved aside; settings will not be saved this session.");
                return null;
            }
            logError($"Settings file {path} is damaged ({damage}); moved it to {movedAsidePath} and started with empty settings.");
        }
    }

    private static SqliteConnection Connect(string path)
    {
        // No pooling: the file must really be closed on Dispose so it can be renamed or reopened elsewhere.
        string connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString();
        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
        }
        catch
        {
            connection.Dispose();
            throw;
        }
        return connection;
    }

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

    /// <summary>Renames the file (and its journal files) to "name.corrupt-UTC"; null when that fails.</summary>
    private static string? MoveAside(string path, Action<string> logError)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        string target = path + ".corrupt-" + stamp;
        for (int n = 1; File.Exists(target) || Directory.Exists(target); n++)
            target = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);

        try
        {
            if (File.Exists(path))
                File.Move(path, target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logError($"Cannot move damaged settings file {path} aside: {e.Message}");
            return null;
        }

        // A journal left beside the fresh file would be replayed into it, so it goes along with the damaged one.
        foreach (string suffix in CompanionSuffixes)
        {
            string companion = path + suffix;
            try
            {
                if (File.Exists(companion))
                    File.Move(companion, target + suffix);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                logError($"Cannot move {companion} aside: {e.Message}");
                return null;
            }
        }
        return target;
    }
}
