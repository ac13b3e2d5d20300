using System.Buffers.Binary;

namespace HexPop.Runtime.Storage;

/// <summary>
/// Reads a SQLite write-ahead log the way SQLite's own recovery does, to tell a log that was merely cut
/// short by a kill from one that was damaged afterwards. SQLite treats both alike and silently drops
/// everything from the first bad frame on, so without this check a damaged log looks like a new install.
/// </summary>
internal static class WalInspector
{
    private const int HeaderSize = 32;
    private const int FrameHeaderSize = 24;
    private const uint MagicLittleEndian = 0x377f0682;
    private const uint MagicBigEndian = 0x377f0683;
    private const uint Version = 3007000;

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
        // SQLite writes the header in one piece before any frame, so a short file held no commit.
        if (wal.Length < HeaderSize)
            return null;

        uint magic = BinaryPrimitives.ReadUInt32BigEndian(wal);
        if (magic != MagicLittleEndian && magic != MagicBigEndian)
            return "the journal's header is damaged (bad magic number)";
        bool bigEndianSums = magic == MagicBigEndian;
        if (BinaryPrimitives.ReadUInt32BigEndian(wal[4..]) != Version)
            return "the journal's header is damaged (unknown version)";
        uint pageSize = BinaryPrimitives.ReadUInt32BigEndian(wal[8..]);
        if (pageSize == 1)
            pageSize = 65536;
        if (pageSize < 512 || pageSize > 65536 || (pageSize & (pageSize - 1)) != 0)
            return "the journal's header is damaged (bad page size)";

        uint s0 = 0, s1 = 0;
        Checksum(wal[..24], bigEndianSums, ref s0, ref s1);
        if (s0 != BinaryPrimitives.ReadUInt32BigEndian(wal[24..]) || s1 != BinaryPrimitives.ReadUInt32BigEndian(wal[28..]))
            return "the journal's header is damaged (checksum mismatch)";

        uint salt1 = BinaryPrimitives.ReadUInt32BigEndian(wal[16..]);
        uint salt2 = BinaryPrimitives.ReadUInt32BigEndian(wal[20..]);
        int frameSize = FrameHeaderSize + (int)pageSize;
        int frame = 0;
        int offset = HeaderSize;
        for (; offset + frameSize <= wal.Length; offset += frameSize, frame++)
        {
            ReadOnlySpan<byte> header = wal.Slice(offset, FrameHeaderSize);
            if (!SaltsMatch(header, salt1, salt2))
                break;
            Checksum(header[..8], bigEndianSums, ref s0, ref s1);
            Checksum(wal.Slice(offset + FrameHeaderSize, (int)pageSize), bigEndianSums, ref s0, ref s1);
            if (s0 != BinaryPrimitives.ReadUInt32BigEndian(header[16..]) || s1 != BinaryPrimitives.ReadUInt32BigEndian(header[20..]))
                break;
        }

        // Frames of the current log after the first bad one were written after it, so the bad one did not
        // come from a kill mid-write: something changed the file later. Frames with older salts are
        // leftovers of an earlier pass over the log and mean nothing.
        int bad = frame;
        for (offset += frameSize, frame++; offset + frameSize <= wal.Length; offset += frameSize, frame++)
        {
            if (SaltsMatch(wal.Slice(offset, FrameHeaderSize), salt1, salt2))
                return $"the journal is damaged at frame {bad + 1}; later frames would be lost";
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

    private static bool SaltsMatch(ReadOnlySpan<byte> frameHeader, uint salt1, uint salt2) =>
        BinaryPrimitives.ReadUInt32BigEndian(frameHeader[8..]) == salt1
        && BinaryPrimitives.ReadUInt32BigEndian(frameHeader[12..]) == salt2;

    // SQLite's log checksum: pairs of 32-bit words in the byte order the magic number names.
    private static void Checksum(ReadOnlySpan<byte> data, bool bigEndian, ref uint s0, ref uint s1)
    {
        for (int i = 0; i + 8 <= data.Length; i += 8)
        {
            uint x0 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[i..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[i..]);
            uint x1 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[(i + 4)..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[(i + 4)..]);
            unchecked
            {
                s0 += x0 + s1;
                s1 += x1 + s0;
            }
        }
    }
}
