using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace HexPop.Runtime.Storage;

/// <summary>Why a save did not land: the line for the log and the few words the player sees.</summary>
internal readonly record struct SaveFailure(string Detail, string Reason)
{
    public const string Unwritable = "the data folder cannot be written";
    public const string Locked = "the save is held by another program";
    public const string DiskFull = "the disk is full";

    /// <summary>The player's words for a SQLite result code.</summary>
    public static SaveFailure FromCode(int code, string detail) => (code & 0xFF) switch
    {
        raw.SQLITE_BUSY or raw.SQLITE_LOCKED => new SaveFailure(detail, Locked),
        raw.SQLITE_FULL => new SaveFailure(detail, DiskFull),
        raw.SQLITE_IOERR when detail.Contains("full", StringComparison.OrdinalIgnoreCase) => new SaveFailure(detail, DiskFull),
        raw.SQLITE_IOERR => new SaveFailure(detail, "the disk cannot be written"),
        _ => new SaveFailure(detail, Unwritable),
    };
}

/// <summary>One save's changes written to the file in one transaction.</summary>
internal static class SettingsWriter
{
    private const int WaitStepMilliseconds = 5;

    /// <summary>Writes <paramref name="changes"/> (a null value deletes its key); null when they landed.</summary>
    public static SaveFailure? Write(SqliteConnection db, Dictionary<string, SettingValue?> changes, bool deleteAll, TimeSpan lockWait, out TimeSpan waited)
    {
        try
        {
            return WriteOrThrow(db, changes, deleteAll, lockWait, out waited);
        }
        catch (SqliteException e)
        {
            // The transaction rolled back; the caller keeps the changes for the next try.
            waited = TimeSpan.Zero;
            Rollback(db);
            return SaveFailure.FromCode(e.SqliteErrorCode, e.Message);
        }
    }

    private static SaveFailure? WriteOrThrow(SqliteConnection db, Dictionary<string, SettingValue?> changes, bool deleteAll, TimeSpan lockWait, out TimeSpan waited)
    {
        // The library's own busy retry counts in whole seconds; taking the write lock here, a few
        // milliseconds at a time, keeps the wait to the budget (none at all on a frame).
        int spent = 0;
        int budget = (int)lockWait.TotalMilliseconds;
        int rc;
        while ((rc = raw.sqlite3_exec(db.Handle, "BEGIN IMMEDIATE")) is raw.SQLITE_BUSY or raw.SQLITE_LOCKED && spent < budget)
        {
            Thread.Sleep(WaitStepMilliseconds);
            spent += WaitStepMilliseconds;
        }
        waited = TimeSpan.FromMilliseconds(spent);
        if (rc is raw.SQLITE_BUSY or raw.SQLITE_LOCKED)
            return new SaveFailure($"the file is locked by another program, waited {spent} ms", SaveFailure.Locked);
        if (rc != raw.SQLITE_OK)
            return SaveFailure.FromCode(rc, raw.sqlite3_errmsg(db.Handle).utf8_to_string());

        if (deleteAll)
        {
            using SqliteCommand clear = db.CreateCommand();
            clear.CommandText = "DELETE FROM settings";
            clear.ExecuteNonQuery();
        }

        using SqliteCommand upsert = db.CreateCommand();
        upsert.CommandText = SettingsDatabase.UpsertSql;
        SqliteParameter upsertKey = upsert.Parameters.Add("$key", SqliteType.Text);
        SqliteParameter upsertType = upsert.Parameters.Add("$type", SqliteType.Text);
        SqliteParameter upsertValue = upsert.Parameters.Add("$value", SqliteType.Blob);

        using SqliteCommand delete = db.CreateCommand();
        delete.CommandText = "DELETE FROM settings WHERE key = $key";
        SqliteParameter deleteKey = delete.Parameters.Add("$key", SqliteType.Text);

        foreach (KeyValuePair<string, SettingValue?> change in changes)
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
            return SaveFailure.FromCode(rc, message);
        }
        return null;
    }

    private static void Rollback(SqliteConnection db)
    {
        // Fails harmlessly when SQLite has already rolled back on its own (a full disk does that).
        raw.sqlite3_exec(db.Handle, "ROLLBACK");
    }
}
