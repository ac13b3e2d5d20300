/*
 * Feeds SettingRange raw text and checks both halves of its contract: the value returned and the
 * log lines left behind. Number handles decimals and Whole handles whole numbers, and both take
 * the setting's name, its text, a default and an inclusive range. Text that is accepted logs
 * nothing, while refused text logs one line and yields the default. The log assertions compare the
 * full list of captured lines, so they rely on the capture being empty when a case starts.
 */
using HexPop.TestSupport;

namespace HexPop.Runtime.Tests.Platform;

public sealed class SettingRangeTests : WorldTest
{
    [Theory]
    [InlineData(null, 1.5, null)]
    [InlineData(" ", 1.5, null)]
    [InlineData("0", 0.0, null)]
    [InlineData("600", 600.0, null)]
    [InlineData(" 2.5 ", 2.5, null)]
    [InlineData("1e7", 1.5, "HEXPOP_ADS_LATENCY=\"1e7\" is not a number from 0 to 600; using 1.5")]
    [InlineData("-0.1", 1.5, "HEXPOP_ADS_LATENCY=\"-0.1\" is not a number from 0 to 600; using 1.5")]
    [InlineData("NaN", 1.5, "HEXPOP_ADS_LATENCY=\"NaN\" is not a number from 0 to 600; using 1.5")]
    [InlineData("Infinity", 1.5, "HEXPOP_ADS_LATENCY=\"Infinity\" is not a number from 0 to 600; using 1.5")]
    [InlineData("1,5", 1.5, "HEXPOP_ADS_LATENCY=\"1,5\" is not a number from 0 to 600; using 1.5")]
    [InlineData("soon\nlater", 1.5, "HEXPOP_ADS_LATENCY=\"soon?later\" is not a number from 0 to 600; using 1.5")]
    public void Decimal_settings_outside_their_range_warn_once_and_give_the_default(string? text, double expected, string? warning)
    {
        // Null and blank text count as unset and give 1.5 silently. Both ends of the range pass,
        // as 0 and 600 show. Reading a comma as a thousands separator would turn "1,5" into 15,
        // which is in range, so that row proves the comma is refused.
        Assert.Equal(expected, SettingRange.Number("HEXPOP_ADS_LATENCY", text, 1.5, 0, 600));

        // A null warning means no line at all. In the last row the newline arrives as "?", which
        // keeps the message on one log line.
        Assert.Equal(warning == null ? Array.Empty<string>() : [warning], LogCapture.Lines.Select(l => l.Message));
        Assert.All(LogCapture.Lines, l => Assert.Equal(LogLevel.Warning, l.Level));
    }

    [Theory]
    [InlineData("600000", 600000, null)]
    [InlineData("+7", 7, null)]
    [InlineData("0", 100, "--bot \"0\" is not a whole number from 1 to 1000000; using 100")]
    [InlineData("2147483648", 100, "--bot \"2147483648\" is not a whole number from 1 to 1000000; using 100")]
    [InlineData("99999999999999999999999", 100, "--bot \"99999999999999999999999\" is not a whole number from 1 to 1000000; using 100")]
    [InlineData("2.5", 100, "--bot \"2.5\" is not a whole number from 1 to 1000000; using 100")]
    public void Whole_settings_read_wider_than_32_bits_so_an_overflow_is_out_of_range(string text, int expected, string? warning)
    {
        // 2147483648 is one more than an int can hold, and the 23-digit value does not fit 64 bits
        // either. Both must end in the ordinary range message, not in an exception or a wrapped
        // number.
        Assert.Equal(expected, SettingRange.Whole("--bot", text, 100, 1, 1_000_000));

        Assert.Equal(warning == null ? Array.Empty<string>() : [warning], LogCapture.Lines.Select(l => l.Message));
    }

    [Fact]
    public void A_setting_without_a_default_says_what_stands_in_for_it_and_a_runaway_value_is_cut()
    {
        Assert.Null(SettingRange.Whole("--frames", "-3", null, 1, int.MaxValue, "no frame limit"));
        // With neither a default nor a description the message ends in "using none". Only 64 of
        // the 500 digits are quoted, followed by "...".
        Assert.Null(SettingRange.Whole("HEXPOP_X", new string('9', 500), null, 0, 10, null));

        Assert.Equal(
            new[]
            {
                "--frames \"-3\" is not a whole number from 1 to 2147483647; using no frame limit",
                "HEXPOP_X=\"" + new string('9', 64) + "...\" is not a whole number from 0 to 10; using none",
            },
            LogCapture.Lines.Select(l => l.Message));
    }
}
