namespace HexPop.Runtime.Storage;

/// <summary>
/// The database as the journal's last good commit left it, built page by page from the file and every intact
/// frame of the journal up to that commit, also the frames past a damaged one that SQLite itself would drop.
/// It needs no readable database file: the journal of a game that never checkpointed holds all of it.
/// </summary>
internal static class JournalImage
{
    private static ReadOnlySpan<byte> FileMagic => "SQLite format 3\0"u8;

    /// <summary>The image's bytes, or null when the journal holds no commit to build from.</summary>
    public static byte[]? Build(ReadOnlySpan<byte> database, byte[] wal)
    {
        if (WalLog.HeaderProblem(wal) is not null)
        {
            byte[]? header = WalInspector.RepairHeader(wal, PageSizeOf(database));
            if (header is null)
                return null;
            wal = (byte[])wal.Clone();
            header.CopyTo(wal, 0);
        }
        WalLog? log = WalLog.Parse(wal);
        if (log is null)
            return null;

        int lastCommit = -1;
        for (int i = 0; i < log.Frames.Count; i++)
        {
            if (log.Frames[i].Kind == WalLog.FrameKind.Good && log.Frames[i].CommitSize > 0)
                lastCommit = i;
        }
        if (lastCommit < 0)
            return null;

        long size = (long)log.Frames[lastCommit].CommitSize * log.PageSize;
        if (size > int.MaxValue)
            return null;
        var image = new byte[size];
        database[..(int)Math.Min(database.Length, size)].CopyTo(image);
        // In order, so each page ends as its latest intact frame left it.
        for (int i = 0; i <= lastCommit; i++)
        {
            WalLog.Frame frame = log.Frames[i];
            if (frame.Kind != WalLog.FrameKind.Good || frame.Page == 0 || (long)frame.Page * log.PageSize > size)
                continue;
            log.PageOf(wal, frame).CopyTo(image.AsSpan((int)((frame.Page - 1) * (long)log.PageSize)));
        }
        if (!image.AsSpan().StartsWith(FileMagic))
            return null;
        // A rollback-journal file: SQLite then reads it as it stands and looks for no journal beside it.
        image[18] = 1;
        image[19] = 1;
        return image;
    }

    private static int PageSizeOf(ReadOnlySpan<byte> database)
    {
        if (database.Length < 18 || !database.StartsWith(FileMagic))
            return 4096;
        int size = (database[16] << 8) | database[17];
        return size == 1 ? 65536 : size;
    }
}
