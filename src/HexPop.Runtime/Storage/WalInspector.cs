using System.Buffers.Binary;

namespace HexPop.Runtime.Storage;

/// <summary>
/// Reads a SQLite write-ahead log the way SQLite's own recovery does, to tell a log that was merely cut
/// short by a kill from one that was damaged afterwards. SQLite treats both alike and silently drops
/// everything from the first bad frame on, so without this check a damaged log looks like a new install.
/// </summary>
internal static class WalInspector
{
    private const int HeaderSize = WalLog.HeaderSize;
    private const int FrameHeaderSize = WalLog.FrameHeaderSize;
    private const uint MagicLittleEndian = WalLog.MagicLittleEndian;
    private const uint MagicBigEndian = WalLog.MagicBigEndian;
    private const uint Version = WalLog.Version;

    /// <summary>
    /// Null when the log is absent, empty or ends in nothing worse than an unfinished write; otherwise
    /// a short description of the damage. Reading problems count as no damage: SQLite will report them.
    /// </summary>
    public static string? FindDamage(string walPath)
    {
        byte[] wal;
        try
        {
            if (!File.Exists(walPath))
                return null;
            wal = File.ReadAllBytes(walPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        return FindDamage(wal);
    }

    internal static string? FindDamage(ReadOnlySpan<byte> wal)
    {
        if (wal.Length == 0)
            return null;
        // SQLite writes the header in one piece before any frame and never shortens a log below it, so a
        // log shorter than that was cut by something else, and whatever it held is gone from it.
        if (WalLog.HeaderProblem(wal) is { } headerProblem)
            return headerProblem;
        WalLog log = WalLog.Parse(wal)!;

        // A kill leaves at most one unfinished frame at the end of the current pass, followed by nothing or
        // by frames of an earlier pass. Frames of the current pass after a bad one were written after it, so
        // the bad one is no unfinished write; bytes no pass could have written are damage wherever they are.
        int firstBroken = -1;
        for (int i = 0; i < log.Frames.Count; i++)
        {
            WalLog.Frame frame = log.Frames[i];
            if (frame.Kind == WalLog.FrameKind.Garbage)
                return $"the journal holds unreadable bytes at frame {i + 1}";
            if (frame.Kind == WalLog.FrameKind.Good && firstBroken >= 0)
                return $"the journal is damaged at frame {firstBroken + 1}; later frames would be lost";
            if (frame.Kind != WalLog.FrameKind.Good && firstBroken < 0)
                firstBroken = i;
        }
        if (log.TailLength > 0)
        {
            if (log.TailKind == WalLog.FrameKind.Garbage)
                return "the journal ends in unreadable bytes";
            if (log.TailKind == WalLog.FrameKind.Good && firstBroken >= 0)
                return $"the journal is damaged at frame {firstBroken + 1}; later frames would be lost";
        }
        return null;
    }

    /// <summary>
    /// A damaged header rebuilt from the first frame, which repeats the salts and whose checksum proves the
    /// guess right; null when no guess fits (then SQLite ignores the log, as it would anyway). Everything
    /// but the checkpoint counter can be rebuilt; that one is kept from the damaged header.
    /// </summary>
    public static byte[]? RepairHeader(ReadOnlySpan<byte> wal, int pageSizeHint)
    {
        if (wal.Length < HeaderSize + FrameHeaderSize + 512)
            return null;
        var candidates = new List<int> { pageSizeHint };
        for (int size = 512; size <= 65536; size *= 2)
        {
            if (size != pageSizeHint)
                candidates.Add(size);
        }

        ReadOnlySpan<byte> frame = wal.Slice(HeaderSize, FrameHeaderSize);
        byte[] header = wal[..HeaderSize].ToArray();
        foreach (int pageSize in candidates)
        {
            if (pageSize < 512 || HeaderSize + FrameHeaderSize + pageSize > wal.Length)
                continue;
            foreach (uint magic in new[] { MagicLittleEndian, MagicBigEndian })
            {
                BinaryPrimitives.WriteUInt32BigEndian(header, magic);
                BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), Version);
                BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(8), pageSize == 65536 ? 1u : (uint)pageSize);
                frame.Slice(8, 8).CopyTo(header.AsSpan(16));
                uint s0 = 0, s1 = 0;
                bool bigEndian = magic == MagicBigEndian;
                Checksum(header.AsSpan(0, 24), bigEndian, ref s0, ref s1);
                BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(24), s0);
                BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(28), s1);
                Checksum(frame[..8], bigEndian, ref s0, ref s1);
                Checksum(wal.Slice(HeaderSize + FrameHeaderSize, pageSize), bigEndian, ref s0, ref s1);
                if (s0 == BinaryPrimitives.ReadUInt32BigEndian(frame[16..]) && s1 == BinaryPrimitives.ReadUInt32BigEndian(frame[20..]))
                    return header;
            }
        }
        return null;
    }

    internal static bool HeaderIsDamaged(ReadOnlySpan<byte> wal) =>
        FindDamage(wal) is { } damage && damage.StartsWith("the journal's header", StringComparison.Ordinal);

    private static void Checksum(ReadOnlySpan<byte> data, bool bigEndian, ref uint s0, ref uint s1) =>
        WalLog.Checksum(data, bigEndian, ref s0, ref s1);
}
