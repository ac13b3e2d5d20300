using Microsoft.Data.Sqlite;

namespace HexPop.Runtime.Storage;

/// <summary>
/// Reads whatever rows SQLite can still read from a settings file (and its journal) without touching it:
/// the files are copied to a scratch folder first, because opening them in place would let SQLite
/// replay, checkpoint or delete the journal, which is the very evidence worth keeping.
/// </summary>
internal static class SettingsSalvage
{
    /// <summary>
    /// Rows read into <paramref name="into"/>, or -1 when nothing could be read at all (the reason is logged).
    /// A damaged tree is walked from both ends, so the rows on either side of a bad page are kept.
    /// </summary>
    public static int ReadCopy(string databasePath, SettingsMap into, Action<string>? logError)
    {
        if (!File.Exists(databasePath) && !File.Exists(databasePath + "-wal"))
            return 0;

        string scratch = Path.Combine(Path.GetTempPath(), "hexpop-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            string copy = Path.Combine(scratch, "settings.db");
            try
            {
                Directory.CreateDirectory(scratch);
                if (File.Exists(databasePath))
                    File.Copy(databasePath, copy);
                if (File.Exists(databasePath + "-wal"))
                {
                    File.Copy(databasePath + "-wal", copy + "-wal");
                    RepairJournalHeader(copy);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                logError?.Invoke($"Settings file {databasePath} cannot be copied for reading ({e.Message}).");
                return -1;
            }
            // The journal's own frames first: SQLite reads none past a bad frame, and none at all beside an
            // empty or headerless file.
            var fromJournal = new SettingsMap();
            ReadJournalImage(databasePath, Path.Combine(scratch, "image.db"), fromJournal);
            int rows = ReadRows(copy, into, fromJournal.Count > 0 ? null : logError);
            if (fromJournal.Count == 0)
                return rows;
            // Newer than anything the file alone holds.
            fromJournal.CopyTo(into);
            return into.Count;
        }
        finally
        {
            try
            {
                if (Directory.Exists(scratch))
                    Directory.Delete(scratch, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A scratch copy left in the temp folder harms nothing.
            }
        }
    }

    /// <summary>SQLite skips a log whose header is bad, frames and all; a header rebuilt from the frames keeps them.</summary>
    private static void RepairJournalHeader(string copy)
    {
        byte[] wal = File.ReadAllBytes(copy + "-wal");
        if (!WalInspector.HeaderIsDamaged(wal))
            return;
        byte[]? header = WalInspector.RepairHeader(wal, PageSizeOf(copy));
        if (header is null)
            return;
        using FileStream file = File.Open(copy + "-wal", FileMode.Open, FileAccess.Write);
        file.Write(header);
    }

    private static int PageSizeOf(string database)
    {
        try
        {
            using FileStream file = File.OpenRead(database);
            Span<byte> header = stackalloc byte[18];
            if (file.Read(header) < 18)
                return 4096;
            int size = (header[16] << 8) | header[17];
            return size == 1 ? 65536 : size;
        }
        catch (IOException)
        {
            return 4096;
        }
    }

    private static void ReadJournalImage(string databasePath, string imagePath, SettingsMap into)
    {
        byte[]? image;
        try
        {
            if (!File.Exists(databasePath + "-wal"))
                return;
            byte[] wal = File.ReadAllBytes(databasePath + "-wal");
            byte[] database = File.Exists(databasePath) ? File.ReadAllBytes(databasePath) : Array.Empty<byte>();
            image = JournalImage.Build(database, wal);
            if (image is null)
                return;
            File.WriteAllBytes(imagePath, image);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        // Its problems are the damage already being reported; whatever it yields is a bonus.
        ReadRows(imagePath, into, null);
    }

    private static int ReadRows(string path, SettingsMap into, Action<string>? logError)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        string? firstProblem = null;
        try
        {
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = SqliteOpenMode.ReadWrite,
                Pooling = false,
                DefaultTimeout = 1,
            }.ToString());
            connection.Open();
            foreach (string order in new[] { "ASC", "DESC" })
            {
                string? problem = Scan(connection, order, into, seen, logError);
                firstProblem ??= problem;
                if (problem is null)
                    break;
            }
        }
        catch (SqliteException e)
        {
            firstProblem ??= e.Message;
        }

        if (into.Count == 0 && firstProblem is not null)
        {
            logError?.Invoke($"No settings could be read from {path}: {firstProblem}");
            return -1;
        }
        return into.Count;
    }

    /// <summary>Reads rows in key order until the end or the first error, which it returns.</summary>
    private static string? Scan(SqliteConnection connection, string order, SettingsMap into, HashSet<string> seen, Action<string>? logError)
    {
        try
        {
            using SqliteCommand select = connection.CreateCommand();
            select.CommandText = "SELECT key, type, value FROM settings ORDER BY key " + order;
            using SqliteDataReader reader = select.ExecuteReader();
            while (reader.Read())
            {
                object key = reader.GetValue(0);
                object kind = reader.GetValue(1);
                object value = reader.GetValue(2);
                if (key is not string k || !seen.Add(k))
                    continue;
                if (kind is string t && SettingValue.TryFromDb(t, value, out SettingValue setting))
                    into.Set(k, setting);
                else
                    logError?.Invoke($"Settings entry '{key}' of type '{kind}' holds an unreadable value and is ignored.");
            }
            return null;
        }
        catch (SqliteException e)
        {
            return e.Message;
        }
    }
}
