/*
 * Decides from a font's bytes whether it may be loaded, answering null or a phrase for the first
 * problem met. FindProblem reads the table directory, then the glyph counts and offsets, and hands
 * the results to CheckGlyphs and, if that finds nothing, to CheckCmap. The order matters: later
 * steps slice and index on the strength of earlier tests, so a new read needs its bound tested
 * before it. Sums and products built from 32-bit fields are computed in 64 bits, so a huge value
 * cannot wrap around and pass. No state is kept between calls.
 */
using System.Buffers.Binary;

namespace HexPop.Desktop.Graphics;

/// <summary>
/// Checks a TrueType file before the rasteriser sees it. The rasteriser trusts every offset and count in
/// the file, so a truncated or garbled font makes it read outside the file and takes the process down;
/// here every table it reads is found inside the file and every structure it walks inside its table.
/// </summary>
public static class FontFileCheck
{
    /// <summary>
    /// Levels of parts allowed below a glyph. A chain of eight composites ending in a simple glyph
    /// reaches level 8 and passes; a ninth composite is refused.
    /// </summary>
    private const int MaxComponentDepth = 8;

    /// <summary>Null when the font may be handed to the rasteriser; otherwise what is wrong with it.</summary>
    public static string? FindProblem(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12)
            return "too short to be a font";
        uint version = BinaryPrimitives.ReadUInt32BigEndian(font);
        if (version == 0x74746366)
            return "a font collection (.ttc), which cannot be read";
        if (version != 0x00010000 && version != 0x74727565)
            return "not a TrueType font";
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        // The header takes 12 bytes and each directory record 16, so 10 tables need 172 bytes.
        if (tables == 0 || 12 + (tables * 16) > font.Length)
            return "its table directory runs past the end of the file";

        var found = new Dictionary<string, (int Offset, int Length)>(StringComparer.Ordinal);
        for (int i = 0; i < tables; i++)
        {
            ReadOnlySpan<byte> record = font.Slice(12 + (i * 16), 16);
            string tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            uint offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            uint length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            // Passing this also proves that both values fit an int, which the casts below rely on.
            if ((ulong)offset + length > (ulong)font.Length)
                return $"its '{tag.Trim()}' table runs past the end of the file";
            // When a tag occurs twice, the later record replaces the earlier one.
            found[tag] = ((int)offset, (int)length);
        }

        foreach (string required in new[] { "cmap", "head", "hhea", "hmtx", "maxp", "loca", "glyf" })
        {
            if (!found.ContainsKey(required))
                return $"it has no '{required}' table";
        }

        ReadOnlySpan<byte> head = Table(font, found["head"]);
        ReadOnlySpan<byte> maxp = Table(font, found["maxp"]);
        ReadOnlySpan<byte> hhea = Table(font, found["hhea"]);
        // These minimums cover the fixed positions read below: 50 in head, 4 in maxp and 34 in
        // hhea.
        if (head.Length < 54 || maxp.Length < 6 || hhea.Length < 36)
            return "its header tables are cut short";
        int glyphs = BinaryPrimitives.ReadUInt16BigEndian(maxp[4..]);
        int metrics = BinaryPrimitives.ReadUInt16BigEndian(hhea[34..]);
        // More metrics than glyphs would make the remainder in the next size test negative and
        // shrink the length it asks for.
        if (glyphs == 0 || metrics == 0 || metrics > glyphs)
            return "its glyph counts do not add up";
        // A full metric takes 4 bytes and each glyph beyond them 2: 10 glyphs with 4 metrics need
        // 16 + 12 = 28 bytes.
        if (Table(font, found["hmtx"]).Length < (metrics * 4) + ((glyphs - metrics) * 2))
            return "its 'hmtx' table is cut short";

        bool longOffsets = BinaryPrimitives.ReadInt16BigEndian(head[50..]) != 0;
        ReadOnlySpan<byte> loca = Table(font, found["loca"]);
        ReadOnlySpan<byte> glyf = Table(font, found["glyf"]);
        // There is one offset more than there are glyphs, because a glyph ends where the next one
        // starts.
        if (loca.Length < (glyphs + 1) * (longOffsets ? 4 : 2))
            return "its 'loca' table is cut short";
        var starts = new int[glyphs + 1];
        for (int i = 0; i <= glyphs; i++)
        {
            // Short entries store half the byte offset, so a stored 50 means byte 100.
            long at = longOffsets ? BinaryPrimitives.ReadUInt32BigEndian(loca[(i * 4)..]) : BinaryPrimitives.ReadUInt16BigEndian(loca[(i * 2)..]) * 2L;
            // Offsets that never fall and stay within the table make every slice taken in
            // CheckGlyphs valid. Equal neighbours are allowed and mean an empty glyph.
            if (at > glyf.Length || (i > 0 && at < starts[i - 1]))
                return $"glyph {i} lies outside its 'glyf' table";
            starts[i] = (int)at;
        }

        return CheckGlyphs(glyf, starts) ?? CheckCmap(Table(font, found["cmap"]));
    }

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> font, (int Offset, int Length) at) => font.Slice(at.Offset, at.Length);

    private static string? CheckGlyphs(ReadOnlySpan<byte> glyf, int[] starts)
    {
        int glyphs = starts.Length - 1;
        // Components per composite glyph, for the depth check after every glyph's own structure holds.
        var components = new List<int>?[glyphs];
        for (int g = 0; g < glyphs; g++)
        {
            ReadOnlySpan<byte> glyph = glyf[starts[g]..starts[g + 1]];
            // A glyph without an outline, such as a space, has no bytes. Its components entry
            // stays null, which Depth takes for a leaf.
            if (glyph.Length == 0)
                continue;
            if (glyph.Length < 10)
                return $"glyph {g} is cut short";
            int contours = BinaryPrimitives.ReadInt16BigEndian(glyph);
            // A negative contour count marks a composite. Its list is stored before the call and
            // filled during the walk, while simple glyphs leave null.
            string? problem = contours >= 0 ? CheckSimpleGlyph(glyph, contours) : CheckCompositeGlyph(glyph, glyphs, components[g] = new List<int>());
            if (problem is not null)
                return $"glyph {g} {problem}";
        }

        // The rasteriser follows components recursively: a loop would never end.
        var depth = new int[glyphs];
        for (int g = 0; g < glyphs; g++)
        {
            if (Depth(g, components, depth, 0) > MaxComponentDepth)
                return $"glyph {g} nests its parts too deep";
        }
        return null;
    }

    /// <summary>
    /// Returns the deepest level reached from a glyph met at the given level. Part numbers must
    /// already be known to exist, as CheckCompositeGlyph ensures. A glyph that contains itself
    /// descends until level 9, where the limit stops it and the caller sees a value above 8.
    /// </summary>
    private static int Depth(int glyph, List<int>?[] components, int[] depth, int level)
    {
        if (components[glyph] is not { } parts || level > MaxComponentDepth)
            return level;
        // The stored value is the glyph's own height, independent of where it is met: height 2 met
        // at level 3 gives 5. Zero can mean "not known yet" because a composite has at least one
        // part.
        if (depth[glyph] != 0)
            return level + depth[glyph];
        int deepest = level;
        foreach (int part in parts)
            deepest = Math.Max(deepest, Depth(part, components, depth, level + 1));
        // A walk cut off by the limit has not measured the true height, so it is not stored.
        if (deepest <= MaxComponentDepth)
            depth[glyph] = deepest - level;
        return deepest;
    }

    private static string? CheckSimpleGlyph(ReadOnlySpan<byte> glyph, int contours)
    {
        int at = 10 + (contours * 2);
        if (at + 2 > glyph.Length)
            return "is cut short";
        int points = 0;
        for (int c = 0; c < contours; c++)
        {
            // The last point's index plus one is the running point count: ends 3 and 7 give 4,
            // then 8 points.
            int end = BinaryPrimitives.ReadUInt16BigEndian(glyph[(10 + (c * 2))..]) + 1;
            if (end < points)
                return "has its contours out of order";
            points = end;
        }
        // Skips the instruction length and the instructions. The result may lie past the end; the
        // flag loop or the final test catches that.
        at += 2 + BinaryPrimitives.ReadUInt16BigEndian(glyph[(at)..]);

        // Flags, each with an optional repeat count, then the x and y coordinates they size.
        int xBytes = 0, yBytes = 0;
        for (int p = 0; p < points;)
        {
            if (at >= glyph.Length)
                return "is cut short";
            byte flag = glyph[at++];
            int repeat = 1;
            if ((flag & 0x08) != 0)
            {
                if (at >= glyph.Length)
                    return "is cut short";
                repeat += glyph[at++];
            }
            // The one-byte bit is tested first, since the second bit means "no bytes" only without
            // it. Flag 0x12 gives 1 byte for x and 2 for y; repeated to three points, 3 and 6.
            int xSize = (flag & 0x02) != 0 ? 1 : (flag & 0x10) != 0 ? 0 : 2;
            int ySize = (flag & 0x04) != 0 ? 1 : (flag & 0x20) != 0 ? 0 : 2;
            xBytes += xSize * repeat;
            yBytes += ySize * repeat;
            p += repeat;
        }
        return at + xBytes + yBytes > glyph.Length ? "is cut short" : null;
    }

    private static string? CheckCompositeGlyph(ReadOnlySpan<byte> glyph, int glyphs, List<int> parts)
    {
        int at = 10;
        ushort flags;
        do
        {
            if (at + 4 > glyph.Length)
                return "is cut short";
            flags = BinaryPrimitives.ReadUInt16BigEndian(glyph[at..]);
            int part = BinaryPrimitives.ReadUInt16BigEndian(glyph[(at + 2)..]);
            if (part >= glyphs)
                return "is made of a glyph that does not exist";
            parts.Add(part);
            // Two arguments of a word or a byte each, then an optional transform of 2, 4 or 8
            // bytes. Flags 0x0021 take 4 + 4 bytes and announce another part, so a first record at
            // 10 is followed by one at 18.
            at += 4 + ((flags & 0x0001) != 0 ? 4 : 2);
            at += (flags & 0x0008) != 0 ? 2 : (flags & 0x0040) != 0 ? 4 : (flags & 0x0080) != 0 ? 8 : 0;
        }
        while ((flags & 0x0020) != 0);
        // The loop tests just the four fixed bytes of a part, so the last part's arguments and
        // transform are tested here.
        return at > glyph.Length ? "is cut short" : null;
    }

    /// <summary>Every character map's subtable lies in the table and its arrays in the subtable.</summary>
    private static string? CheckCmap(ReadOnlySpan<byte> cmap)
    {
        if (cmap.Length < 4)
            return "its 'cmap' table is cut short";
        int count = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        if (4 + (count * 8) > cmap.Length)
            return "its 'cmap' table is cut short";
        for (int i = 0; i < count; i++)
        {
            uint offset = BinaryPrimitives.ReadUInt32BigEndian(cmap[(4 + (i * 8) + 4)..]);
            if (offset + 4L > cmap.Length)
                return "a character map lies outside its 'cmap' table";
            // The slice runs to the end of the whole table, so the checks below are bounded by
            // that and not by the subtable's declared length. Formats not listed are passed
            // unexamined.
            ReadOnlySpan<byte> sub = cmap[(int)offset..];
            int format = BinaryPrimitives.ReadUInt16BigEndian(sub);
            string? problem = format switch
            {
                0 => sub.Length < 262 ? "is cut short" : null,
                4 => CheckFormat4(sub),
                6 => CheckFormat6(sub),
                12 or 13 => CheckFormat12(sub),
                _ => null,
            };
            if (problem is not null)
                return $"its character map (format {format}) {problem}";
        }
        return null;
    }

    private static string? CheckFormat4(ReadOnlySpan<byte> sub)
    {
        if (sub.Length < 14)
            return "is cut short";
        int length = Math.Min(BinaryPrimitives.ReadUInt16BigEndian(sub[2..]), sub.Length);
        int segments = BinaryPrimitives.ReadUInt16BigEndian(sub[6..]) / 2;
        // Four parallel arrays, with two spare bytes after the first. Two segments put them at 14,
        // 20, 24 and 28, ending at 32.
        int ends = 14, starts = ends + (segments * 2) + 2, deltas = starts + (segments * 2), ranges = deltas + (segments * 2);
        if (segments == 0 || ranges + (segments * 2) > length)
            return "is cut short";
        for (int s = 0; s < segments; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(sub[(ends + (s * 2))..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(sub[(starts + (s * 2))..]);
            int range = BinaryPrimitives.ReadUInt16BigEndian(sub[(ranges + (s * 2))..]);
            // A zero range offset means the glyph id comes from the delta alone, with no array to
            // read.
            if (range == 0 || start > end)
                continue;
            // The glyph ids of the segment's characters, read relative to its own range offset.
            long last = ranges + (s * 2) + range + ((end - start) * 2L) + 2;
            // With two segments, the first having range offset 4 and characters 65 to 67, the last
            // id ends at 28 + 4 + 4 + 2 = 38.
            if (last > sub.Length)
                return "points outside itself";
        }
        return null;
    }

    /// <summary>
    /// A 10-byte header and 2 bytes per glyph id: 5 ids need 20 bytes.
    /// </summary>
    private static string? CheckFormat6(ReadOnlySpan<byte> sub) =>
        sub.Length < 10 || 10 + (BinaryPrimitives.ReadUInt16BigEndian(sub[8..]) * 2) > sub.Length ? "is cut short" : null;

    /// <summary>
    /// A 16-byte header and 12 bytes per group; the group count is a full 32-bit value, hence the
    /// long product.
    /// </summary>
    private static string? CheckFormat12(ReadOnlySpan<byte> sub) =>
        sub.Length < 16 || 16 + (BinaryPrimitives.ReadUInt32BigEndian(sub[12..]) * 12L) > sub.Length ? "is cut short" : null;
}
