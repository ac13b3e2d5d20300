namespace HexPop.Runtime.Storage;

/// <summary>
/// The checks made on the save's files before SQLite opens them. SQLite treats a damaged journal as one a
/// kill cut short, and a journal beside an empty file as left over from nothing: it drops the frames and
/// later deletes the journal, and the progress in it is gone without a word.
/// </summary>
internal static class SaveFileCheck
{
    private const int DatabaseHeaderSize = 100;

    /// <summary>Null when the files can be handed to SQLite; otherwise what is wrong with them.</summary>
    public static string? FindDamage(string path)
    {
        string wal = path + "-wal";
        long walLength = LengthOf(wal);
        if (walLength <= 0)
            return null;
        // The file gets its first page before the journal gets its first frame, and keeps it.
        long databaseLength = LengthOf(path);
        if (databaseLength < 0)
            return "the save file is missing beside its journal";
        if (databaseLength < DatabaseHeaderSize)
            return $"the save file is cut short ({databaseLength} bytes) beside its journal";
        if (!HasDatabaseHeader(path))
            return "the save file's header is damaged";
        return WalInspector.FindDamage(wal);
    }

    private static long LengthOf(string file)
    {
        try
        {
            var info = new FileInfo(file);
            return info.Exists ? info.Length : -1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return -1;
        }
    }

    private static bool HasDatabaseHeader(string path)
    {
        try
        {
            using FileStream file = File.OpenRead(path);
            Span<byte> magic = stackalloc byte[16];
            return file.ReadAtLeast(magic, magic.Length, throwOnEndOfStream: false) == magic.Length
                && magic.SequenceEqual("SQLite format 3\0"u8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable is SQLite's to report, with its own message.
            return true;
        }
    }
}
