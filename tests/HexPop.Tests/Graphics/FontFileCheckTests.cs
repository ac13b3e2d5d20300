/*
 * Feeds intact and deliberately damaged font files to FontFileCheck and FontLibrary. FindProblem
 * returns null for a usable font and otherwise a text with the reason, which the tests match by a
 * fragment. Damaged builds each kind of broken file from a copy of the bundled regular face, using
 * TableOffset to find the table it scrambles. Random changes use fixed seeds, so a failure repeats
 * on the next run.
 */
using System.Buffers.Binary;
using HexPop.Desktop.Graphics;
using HexPop.Hosting;
using HexPop.Runtime;
using HexPop.TestSupport;

namespace HexPop.Tests.Graphics;

/// <summary>
/// Fonts as a bad copy, a cut download or a wrong file leave them: each is refused before the rasteriser
/// (which trusts every offset in the file) could read outside it, and the font library falls back with one
/// warning instead of taking the process down.
/// </summary>
public sealed class FontFileCheckTests : WorldTest
{
    public enum Damage
    {
        Truncated,
        Garbage,
        TableOutsideFile,
        GlyphOffsetsScrambled,
        NotAFont,
    }

    /// <summary>
    /// Read once and shared by the tests, so whoever alters the bytes must work on a clone.
    /// </summary>
    private static readonly byte[] Regular = File.ReadAllBytes(Path.Combine(GameHost.FontFolder, FontLibrary.RegularFile));

    [Theory]
    [InlineData(FontLibrary.RegularFile)]
    [InlineData(FontLibrary.BoldFile)]
    public void The_bundled_faces_pass(string file) =>
        Assert.Null(FontFileCheck.FindProblem(File.ReadAllBytes(Path.Combine(GameHost.FontFolder, file))));

    [Fact]
    public void An_installed_cjk_font_passes_when_there_is_one()
    {
        // The result depends on the machine: without such a font the test passes with nothing
        // checked.
        var cjk = FontLibrary.FindCjkFont(new[] { "/usr/share/fonts" }, useOverride: false);
        if (cjk != null)
        {
            Assert.Null(FontFileCheck.FindProblem(File.ReadAllBytes(cjk)));
        }
    }

    [Theory]
    [InlineData(Damage.Truncated, "past the end")]
    [InlineData(Damage.Garbage, "not a TrueType font")]
    [InlineData(Damage.TableOutsideFile, "past the end")]
    [InlineData(Damage.GlyphOffsetsScrambled, "glyph")]
    [InlineData(Damage.NotAFont, "not a TrueType font")]
    public void A_damaged_font_is_refused_with_its_reason(Damage damage, string reason) =>
        Assert.Contains(reason, FontFileCheck.FindProblem(Damaged(damage)));

    [Fact]
    public void Random_bytes_changed_anywhere_never_make_the_check_itself_fail()
    {
        var random = new Random(11);
        for (var round = 0; round < 300; round++)
        {
            var font = (byte[])Regular.Clone();
            // Mostly in the directory and the small tables at the front, where one byte moves everything.
            for (var i = 0; i < 4; i++)
            {
                // Even rounds change up to four bytes within the first 4096, odd rounds anywhere
                // in the file.
                var at = round % 2 == 0 ? random.Next(Math.Min(font.Length, 4096)) : random.Next(font.Length);
                font[at] = (byte)random.Next(256);
            }

            // The answers are ignored, as a changed byte may well leave a usable font; the test
            // fails if either call throws. The second call also cuts the file to a random length,
            // which can be zero.
            _ = FontFileCheck.FindProblem(font);
            _ = FontFileCheck.FindProblem(font.AsSpan(0, random.Next(font.Length)));
        }
    }

    [Theory]
    [InlineData(Damage.Truncated)]
    [InlineData(Damage.Garbage)]
    [InlineData(Damage.GlyphOffsetsScrambled)]
    public void A_damaged_bundled_face_is_one_warning_and_the_other_face_stands_in(Damage damage)
    {
        var folder = Directory.CreateTempSubdirectory("hexpop-fonts-").FullName;
        try
        {
            var broken = Path.Combine(folder, FontLibrary.RegularFile);
            File.WriteAllBytes(broken, Damaged(damage));
            File.Copy(Path.Combine(GameHost.FontFolder, FontLibrary.BoldFile), Path.Combine(folder, FontLibrary.BoldFile));

            // No fallback folders are given, so the bold face is the one left to stand in. The
            // library is disposed at the end of the try block, before the folder is deleted.
            using var fonts = FontLibrary.Load(folder, Array.Empty<string>());
            Assert.True(fonts.HasText);
            Assert.NotNull(fonts.Get(false, 26));
            var warning = Assert.Single(LogCapture.Lines, l => l.Level >= LogLevel.Warning);
            Assert.Contains(broken + " is damaged", warning.Message);
            Assert.Contains("using the bold face", warning.Message);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    internal static byte[] Damaged(Damage damage)
    {
        var font = (byte[])Regular.Clone();
        switch (damage)
        {
            case Damage.Truncated:
                return font[..(font.Length / 2)];
            case Damage.Garbage:
                new Random(3).NextBytes(font);
                return font;
            // A 12-byte header comes before the table records, and a record holds its offset 8
            // bytes in, so the write lands on bytes 20 to 23.
            case Damage.TableOutsideFile:
                // The first table's offset moved past the end of the file.
                BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(12 + 8), (uint)font.Length);
                return font;
            case Damage.GlyphOffsetsScrambled:
                // Overwrites the first 256 bytes of the table that says where each glyph starts,
                // leaving the header and table records valid so the check has to look at the
                // glyphs.
                new Random(5).NextBytes(font.AsSpan(TableOffset(font, "loca"), 256));
                return font;
            // NotAFont: a web error page saved under a font's name.
            default:
                return "<!DOCTYPE html><html><body>404 Not Found</body></html>"u8.ToArray();
        }
    }

    /// <summary>
    /// Walks the table records: the count is at byte 4, and record i starts at 12 + 16 * i with a
    /// four-letter tag, its offset 8 bytes further on. For i = 2 the tag is at 44 and the offset at
    /// 52. Numbers are big-endian, and a missing tag throws.
    /// </summary>
    private static int TableOffset(byte[] font, string tag)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < tables; i++)
        {
            if (System.Text.Encoding.ASCII.GetString(font, 12 + (i * 16), 4) == tag)
            {
                return (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(12 + (i * 16) + 8));
            }
        }

        throw new InvalidOperationException("no " + tag);
    }
}
