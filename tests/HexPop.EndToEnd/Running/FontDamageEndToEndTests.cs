/*
 * Starts the game offscreen with a font damaged in one of three ways, either in place of the
 * bundled file or as the font named by HEXPOP_CJK_FONT. Damaged makes the bytes from the good
 * bundled font, and the test then checks the exit code, the screenshot and the log lines that
 * mention the broken path.
 */
using System.Buffers.Binary;
using HexPop.EndToEnd.Support;

namespace HexPop.EndToEnd.Running;

/// <summary>
/// The built game with a damaged font, bundled or configured: it once died in the rasteriser before its
/// window opened (exit 134), at every start. Now it starts and draws, with one warning naming the file.
/// </summary>
public sealed class FontDamageEndToEndTests
{
    public enum Damage
    {
        Truncated,
        Garbage,
        TableOutsideFile,
    }

    [Theory]
    [InlineData(Damage.Truncated, true)]
    [InlineData(Damage.Garbage, true)]
    [InlineData(Damage.TableOutsideFile, true)]
    [InlineData(Damage.Truncated, false)]
    [InlineData(Damage.Garbage, false)]
    [InlineData(Damage.TableOutsideFile, false)]
    public void A_damaged_font_is_one_warning_and_the_game_starts_and_draws(Damage damage, bool bundled)
    {
        var good = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Content", "Fonts", "DejaVuSans.ttf"));
        var env = Offscreen.Env();
        string dll;
        string broken;
        if (bundled)
        {
            // The damaged font goes into a copy of the game, and that copy's dll is run, so the
            // build used by other tests keeps its good font.
            var copy = GameCopy.WithFont("DejaVuSans.ttf", Damaged(good, damage));
            dll = Path.Combine(copy, "HexPop.dll");
            broken = Path.Combine(copy, "Content", "Fonts", "DejaVuSans.ttf");
        }
        else
        {
            dll = GameProcess.GameDll;
            broken = TempFiles.NewFile("cjk.ttf");
            File.WriteAllBytes(broken, Damaged(good, damage));
            env["HEXPOP_CJK_FONT"] = broken;
        }

        var shot = TempFiles.NewFile("font.png");
        using var game = GameProcess.Run(new[] { "--frames", "20", "--screenshot", shot, "--mute", "--no-server" }, env, dll: dll);

        Assert.True(game.ExitCode == 0, game.Describe());
        Assert.True(File.Exists(shot), game.Describe());
        var lines = (game.Stdout + game.Stderr).Split('\n');
        var about = lines.Where(l => l.Contains(broken, StringComparison.Ordinal)).ToArray();
        Assert.True(about.Length == 1 && about[0].StartsWith("[warn] ", StringComparison.Ordinal) && about[0].Contains("damaged", StringComparison.Ordinal), game.Describe());
        // No other log line, recognised by its opening bracket, may mention a font: the damage
        // must not be reported a second time in words that leave out the path.
        Assert.DoesNotContain(lines, l => l.Contains("font", StringComparison.OrdinalIgnoreCase) && l != about[0] && l.StartsWith('['));
    }

    private static byte[] Damaged(byte[] good, Damage damage)
    {
        var font = (byte[])good.Clone();
        switch (damage)
        {
            case Damage.Truncated:
                return font[..(font.Length / 3)];
            case Damage.Garbage:
                // The fixed seed gives the same garbage on each run, so a failure can be repeated.
                new Random(9).NextBytes(font);
                return font;
            default:
                // A TrueType file starts with a 12-byte header followed by table records; 8 bytes
                // into a record, after tag and checksum, is the table's offset. The first table is
                // thus placed 4096 bytes past the end while the rest of the file stays intact.
                BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(12 + 8), (uint)font.Length + 4096);
                return font;
        }
    }
}
