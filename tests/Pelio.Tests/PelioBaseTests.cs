/*
 * Pins the exact results of the static helpers in PelioBase: money text, comparison operators,
 * email check, MD5, debug log, time conversion and the file cache. The pure helpers are covered by
 * tables of inputs and results. The others depend on shared state, namely the debug flag,
 * ManualClock and the temporary DataFolder, which each test arranges for itself. Log lines are
 * read back from LogCapture, and they appear only while the debug flag is set.
 */
using HexPop.Runtime;

namespace Pelio.Tests;

public sealed class PelioBaseTests : PelioTest
{
    /// <summary>
    /// Between -99 and -1 the whole dollars are 0, and integer division loses the sign: -5 / 100 is
    /// 0, yet the text must be "-0.05". int.MinValue has no positive counterpart in an int, so
    /// simply negating the cents would overflow.
    /// </summary>
    [Theory]
    [InlineData(0, "0.00")]
    [InlineData(7, "0.07")]
    [InlineData(99, "0.99")]
    [InlineData(100, "1.00")]
    [InlineData(1205, "12.05")]
    [InlineData(99_999, "999.99")]
    [InlineData(-5, "-0.05")]
    [InlineData(-99, "-0.99")]
    [InlineData(-100, "-1.00")]
    [InlineData(-150, "-1.50")]
    [InlineData(int.MinValue, "-21474836.48")]
    public void CentToString_writes_dollars_with_two_decimals_and_keeps_every_sign(int cents, string expected)
    {
        Assert.Equal(expected, PelioBase.CentToString(cents));
    }

    /// <summary>
    /// lessThan and moreThan include equality, less and more do not: 5 against 5 is true for
    /// lessThan and false for less. Other spellings, another case, an empty string and null all
    /// give false and do not throw.
    /// </summary>
    [Theory]
    [InlineData(5, "lessThan", 5, true)]
    [InlineData(4, "lessThan", 5, true)]
    [InlineData(6, "lessThan", 5, false)]
    [InlineData(5, "moreThan", 5, true)]
    [InlineData(6, "moreThan", 5, true)]
    [InlineData(4, "moreThan", 5, false)]
    [InlineData(5, "less", 5, false)]
    [InlineData(4, "less", 5, true)]
    [InlineData(5, "more", 5, false)]
    [InlineData(6, "more", 5, true)]
    [InlineData(5, "equal", 5, true)]
    [InlineData(4, "equal", 5, false)]
    [InlineData(5, "LessThan", 5, false)]
    [InlineData(5, "EQUAL", 5, false)]
    [InlineData(6, "MORE", 5, false)]
    [InlineData(5, "", 5, false)]
    [InlineData(5, null, 5, false)]
    public void JudgeOp_knows_exactly_five_case_sensitive_operators(int ori, string? op, int value, bool expected)
    {
        Assert.Equal(expected, PelioBase.JudgeOp(ori, op, value));
    }

    /// <summary>
    /// The trailing newline row matters because in .NET a pattern ending in $ also matches just
    /// before a final newline. The last label may have four letters (info) but not six (travel),
    /// and a plus sign in the name is refused.
    /// </summary>
    [Theory]
    [InlineData("john.doe-x_1@mail.example.com", true)]
    [InlineData("a@b.co", true)]
    [InlineData("user@example.info", true)]
    [InlineData("user@[127.0.0.1]", true)]
    [InlineData("user@localhost", false)]
    [InlineData("", false)]
    [InlineData("first+tag@example.com", false)]
    [InlineData("user@example.travel", false)]
    [InlineData("user@example.com\n", false)]
    [InlineData("us er@example.com", false)]
    [InlineData(null, false)]
    public void CheckEmail_accepts_only_a_whole_address_of_the_accepted_shape(string? text, bool expected)
    {
        Assert.Equal(expected, PelioBase.CheckEmail(text));
    }

    /// <summary>
    /// The row with Chinese characters is the one that tells UTF-8 from encodings that agree with
    /// it on plain ASCII.
    /// </summary>
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("The quick brown fox jumps over the lazy dog", "9e107d9d372bb6826bd81d3542a419d6")]
    [InlineData("泡泡 $1.00", "1d2ea65bbbd7a7b9b8538bbd5ade3f97")]
    public void MD5_is_lower_case_hex_of_the_utf8_bytes(string text, string expected)
    {
        Assert.Equal(expected, PelioBase.MD5(text));
    }

    [Fact]
    public void Debug_lines_are_prefixed_and_written_only_while_the_flag_is_set()
    {
        // Logged before the flag is set, so the test also relies on debug being off at the start.
        PelioBase.Log("quiet");
        PelioBase.SetDebug(true);
        PelioBase.Log("loud");
        // Only the caption may be written. The full list is compared below, so a line carrying the
        // exception's message would fail the test.
        PelioBase.LogException("failed", new InvalidOperationException("secret detail"));
        PelioBase.debug = false;
        PelioBase.Log("quiet again");

        var lines = LogCapture.Lines.Select(l => l.Message).ToArray();
        Assert.Equal(new[] { "pelio:loud", "pelio:failed" }, lines);
    }

    [Fact]
    public void ToTimestamp_subtracts_the_epoch_read_as_local_time()
    {
        // At +8 hours Clock.Now reads 17:00 and the epoch, taken as local time, reads 08:00, so
        // the difference is the true Unix time. Clock.UtcNow reads 09:00 against the same epoch
        // and comes out 8 * 3600 = 28,800 seconds short. The 750 milliseconds are dropped.
        ManualClock.LocalOffset = TimeSpan.FromHours(8);
        ManualClock.UtcNow = new DateTime(2026, 3, 14, 9, 0, 0, 750, DateTimeKind.Utc);
        var unix = new DateTimeOffset(2026, 3, 14, 9, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds();

        Assert.Equal(unix, PelioBase.ToTimestamp(Clock.Now));
        Assert.Equal(unix - 28_800, PelioBase.ToTimestamp(Clock.UtcNow));
        // The way back does not add the local offset: the result is the UTC wall time, with no
        // kind attached.
        Assert.Equal(new DateTime(2026, 3, 14, 9, 0, 0), PelioBase.FromTimestamp((int)unix));
        Assert.Equal(DateTimeKind.Unspecified, PelioBase.FromTimestamp(0).Kind);
    }

    /// <summary>
    /// Minutes are cut towards zero, so -3:30 gives "-3" and not "-4", and zero still carries a
    /// plus sign.
    /// </summary>
    [Theory]
    [InlineData(8 * 60, "+8")]
    [InlineData(-5 * 60, "-5")]
    [InlineData(5 * 60 + 30, "+5")]
    [InlineData(-(3 * 60 + 30), "-3")]
    [InlineData(0, "+0")]
    public void GetTimeZone_gives_the_whole_hours_of_the_local_offset(int offsetMinutes, string expected)
    {
        ManualClock.LocalOffset = TimeSpan.FromMinutes(offsetMinutes);

        Assert.Equal(expected, PelioBase.GetTimeZone());
    }

    [Fact]
    public void File_cache_replaces_the_previous_text_and_reads_a_missing_file_as_null()
    {
        Assert.Null(PelioBase.LoadFile("pelio_config.dat"));

        PelioBase.SaveFile("pelio_config.dat", "a much longer first text");
        // Shorter than the first text on purpose: writing over the file without truncating it
        // would leave the old tail behind.
        PelioBase.SaveFile("pelio_config.dat", "{\"泡\":1}");

        Assert.Equal("{\"泡\":1}", PelioBase.LoadFile("pelio_config.dat"));
        Assert.Equal("{\"泡\":1}", File.ReadAllText(Path.Combine(DataFolder, "pelio_config.dat")));
        // Just the one file may remain, so a save must not leave a temporary file next to it.
        Assert.Equal(new[] { "pelio_config.dat" }, Directory.GetFiles(DataFolder).Select(Path.GetFileName).ToArray());
    }

    [Fact]
    public void File_cache_write_errors_are_logged_and_swallowed()
    {
        PelioBase.SetDebug(true);
        // The folder does not exist, so the write fails; the call must still return normally. The
        // expected line has no space between path and message.
        PelioBase.SaveFile(Path.Combine("missing", "x.dat"), "data");
        Assert.Null(PelioBase.LoadFile(Path.Combine("missing", "x.dat")));

        Assert.True(LogCapture.Contains("pelio:save file to " + Path.Combine("missing", "x.dat") + "catch exception"));
    }

    [Fact]
    public void A_missing_cache_reads_as_null_without_an_error_line()
    {
        // Debug is on because with it off no line would be written at all, and the check below
        // would prove nothing.
        PelioBase.SetDebug(true);

        Assert.Null(PelioBase.LoadFile("pelio_config.dat"));

        Assert.DoesNotContain(LogCapture.Lines, l => l.Message.Contains("catch exception", StringComparison.Ordinal));
    }
}
