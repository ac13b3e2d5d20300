using System.Buffers.Binary;

namespace HexPop.Runtime.Storage;

/// <summary>
/// A SQLite write-ahead log read frame by frame, without SQLite: which frames belong to the log's current
/// pass, which of them check out, and where the commits are. SQLite itself stops at the first frame that
/// does not check out; this keeps looking, so a damaged log can be told from a cut one and the intact frames
/// past a bad one can still be salvaged.
/// </summary>
internal sealed class WalLog
{
    public const int HeaderSize = 32;
    public const int FrameHeaderSize = 24;
    public const uint MagicLittleEndian = 0x377f0682;
    public const uint MagicBigEndian = 0x377f0683;
    public const uint Version = 3007000;

    // A log restarted after a checkpoint keeps its file and adds one to the first salt, so frames of earlier
    // passes carry a first salt a little below the current one. Anything else there was never written by SQLite.
    private const uint OldPassWindow = 1u << 20;

    /// <summary>One whole frame of the file.</summary>
    public readonly struct Frame
    {
        public Frame(int offset, uint page, uint commitSize, FrameKind kind, bool inChain)
        {
            Offset = offset;
            Page = page;
            CommitSize = commitSize;
            Kind = kind;
            InChain = inChain;
        }

        public int Offset { get; }

        public uint Page { get; }

        /// <summary>The database's size in pages after this frame's commit; 0 for a frame inside a transaction.</summary>
        public uint CommitSize { get; }

        public FrameKind Kind { get; }

        /// <summary>Part of the unbroken run of good frames from the start: what SQLite itself reads.</summary>
        public bool InChain { get; }
    }

    public enum FrameKind
    {
        /// <summary>Of the current pass, and its checksum (from the frame before it) holds.</summary>
        Good,
        /// <summary>Of the current pass, but its contents do not match its checksum.</summary>
        Bad,
        /// <summary>Left from an earlier pass over the file, or zeros: meaningless, and harmless.</summary>
        Stale,
        /// <summary>Bytes that no pass of SQLite could have written.</summary>
        Garbage,
    }

    private WalLog(int pageSize, List<Frame> frames, int tailLength, FrameKind tailKind)
    {
        PageSize = pageSize;
        Frames = frames;
        TailLength = tailLength;
        TailKind = tailKind;
    }

    public int PageSize { get; }

    public IReadOnlyList<Frame> Frames { get; }

    /// <summary>Bytes after the last whole frame (a frame a kill cut short), and what its header looks like.</summary>
    public int TailLength { get; }

    public FrameKind TailKind { get; }

    /// <summary>Null when the header itself cannot be read (short, bad magic, version, page size or checksum).</summary>
    public static WalLog? Parse(ReadOnlySpan<byte> wal)
    {
        if (HeaderProblem(wal) is not null)
            return null;
        bool bigEndianSums = BinaryPrimitives.ReadUInt32BigEndian(wal) == MagicBigEndian;
        int pageSize = PageSizeOf(wal);
        uint salt1 = BinaryPrimitives.ReadUInt32BigEndian(wal[16..]);
        uint salt2 = BinaryPrimitives.ReadUInt32BigEndian(wal[20..]);
        uint s0 = BinaryPrimitives.ReadUInt32BigEndian(wal[24..]);
        uint s1 = BinaryPrimitives.ReadUInt32BigEndian(wal[28..]);
        int frameSize = FrameHeaderSize + pageSize;

        var frames = new List<Frame>();
        bool chain = true;
        int offset = HeaderSize;
        for (; offset + frameSize <= wal.Length; offset += frameSize)
        {
            ReadOnlySpan<byte> header = wal.Slice(offset, FrameHeaderSize);
            FrameKind kind = KindOf(header, salt1, salt2);
            if (kind == FrameKind.Good)
            {
                // Each frame's checksum continues from the one stored in the frame before it, so a frame is
                // checked against that stored value: one bad frame does not condemn every frame after it.
                uint c0 = s0, c1 = s1;
                Checksum(header[..8], bigEndianSums, ref c0, ref c1);
                Checksum(wal.Slice(offset + FrameHeaderSize, pageSize), bigEndianSums, ref c0, ref c1);
                s0 = BinaryPrimitives.ReadUInt32BigEndian(header[16..]);
                s1 = BinaryPrimitives.ReadUInt32BigEndian(header[20..]);
                if (c0 != s0 || c1 != s1)
                    kind = FrameKind.Bad;
            }
            chain &= kind == FrameKind.Good;
            frames.Add(new Frame(offset, BinaryPrimitives.ReadUInt32BigEndian(header), BinaryPrimitives.ReadUInt32BigEndian(header[4..]), kind, chain));
        }

        int tail = wal.Length - offset;
        FrameKind tailKind = tail >= 16 ? KindOf(wal.Slice(offset, Math.Min(tail, FrameHeaderSize)), salt1, salt2) : FrameKind.Stale;
        return new WalLog(pageSize, frames, tail, tailKind);
    }

    /// <summary>What is wrong with the header, or null when it holds.</summary>
    public static string? HeaderProblem(ReadOnlySpan<byte> wal)
    {
        if (wal.Length < HeaderSize)
            return $"the journal is shorter than its header ({wal.Length} bytes)";
        uint magic = BinaryPrimitives.ReadUInt32BigEndian(wal);
        if (magic != MagicLittleEndian && magic != MagicBigEndian)
            return "the journal's header is damaged (bad magic number)";
        if (BinaryPrimitives.ReadUInt32BigEndian(wal[4..]) != Version)
            return "the journal's header is damaged (unknown version)";
        uint pageSize = (uint)PageSizeOf(wal);
        if (pageSize < 512 || pageSize > 65536 || (pageSize & (pageSize - 1)) != 0)
            return "the journal's header is damaged (bad page size)";
        uint s0 = 0, s1 = 0;
        Checksum(wal[..24], magic == MagicBigEndian, ref s0, ref s1);
        if (s0 != BinaryPrimitives.ReadUInt32BigEndian(wal[24..]) || s1 != BinaryPrimitives.ReadUInt32BigEndian(wal[28..]))
            return "the journal's header is damaged (checksum mismatch)";
        return null;
    }

    /// <summary>The page of a frame.</summary>
    public ReadOnlySpan<byte> PageOf(ReadOnlySpan<byte> wal, Frame frame) => wal.Slice(frame.Offset + FrameHeaderSize, PageSize);

    private static int PageSizeOf(ReadOnlySpan<byte> wal)
    {
        uint size = BinaryPrimitives.ReadUInt32BigEndian(wal[8..]);
        return size == 1 ? 65536 : (int)Math.Min(size, int.MaxValue);
    }

    private static FrameKind KindOf(ReadOnlySpan<byte> frameHeader, uint salt1, uint salt2)
    {
        uint frameSalt1 = BinaryPrimitives.ReadUInt32BigEndian(frameHeader[8..]);
        uint frameSalt2 = BinaryPrimitives.ReadUInt32BigEndian(frameHeader[12..]);
        if (frameSalt1 == salt1 && frameSalt2 == salt2)
            return FrameKind.Good;
        // A power cut can leave zeroed blocks; they hold nothing.
        if (frameHeader[..16].IndexOfAnyExcept((byte)0) < 0)
            return FrameKind.Stale;
        uint age = unchecked(salt1 - frameSalt1);
        return age is > 0 and <= OldPassWindow ? FrameKind.Stale : FrameKind.Garbage;
    }

    // SQLite's log checksum: pairs of 32-bit words in the byte order the magic number names.
    internal static void Checksum(ReadOnlySpan<byte> data, bool bigEndian, ref uint s0, ref uint s1)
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
