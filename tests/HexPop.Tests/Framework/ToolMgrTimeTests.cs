/*
 * Pins the text that ToolMgr's time helpers return, through direct calls with no stepping of the
 * world. Three shapes are covered: a list of unit parts that leaves out zeros, a single largest
 * unit handed back through ref arguments, and colon-separated clock text. Where an overload or a
 * sibling method exists, the same row runs through both, so they have to agree.
 */
using HexPop.Framework.Helpers;
using HexPop.TestSupport;

namespace HexPop.Tests.Framework;

public sealed class ToolMgrTimeTests : WorldTest
{
    /// <summary>
    /// With bit 2 hours, minutes and seconds are padded to two digits, but days are not: 93784 =
    /// 86400 + 7200 + 180 + 4 gives 1d02h03m04s. A part switched off is dropped, not carried into a
    /// smaller unit, so without days and minutes the same value gives 02h04s.
    /// </summary>
    [Theory]
    [InlineData(65d, true, true, true, true, 2, "01m05s")]
    [InlineData(0.005d, true, true, true, true, 2, "0s")]
    [InlineData(-30d, true, true, true, true, 2, "0s")]
    [InlineData(120d, true, true, true, true, 2, "02m")]
    [InlineData(3725d, true, true, true, true, 2, "01h02m05s")]
    [InlineData(3725d, true, true, true, true, 1, "1h2m5s")]
    [InlineData(93784d, true, true, true, true, 2, "1d02h03m04s")]
    [InlineData(93784d, false, true, false, true, 2, "02h04s")]
    public void FormatTime_lists_the_asked_non_zero_parts_with_their_units(double seconds, bool d, bool h, bool min, bool sec, int bit, string expected)
    {
        Assert.Equal(expected, ToolMgr.FormatTime(seconds, d, h, min, sec, bit));
        Assert.Equal(expected, ToolMgr.FormatTime((float)seconds, d, h, min, sec, bit));
    }

    [Theory]
    [InlineData(59, 59, "sec", "s")]
    [InlineData(60, 1, "min", "m")]
    [InlineData(3599, 59, "min", "m")]
    [InlineData(3600, 1, "hour", "H")]
    [InlineData(86399, 23, "hour", "H")]
    [InlineData(86400, 1, "day", "D")]
    [InlineData(200000, 2, "day", "D")]
    public void TimeFormat_picks_the_largest_unit_that_counts_at_least_one(int sec, int expectedNum, string longUnit, string shortUnit)
    {
        // No row expects these start values, so the asserts hold only if the call writes both ref
        // arguments.
        var num = -1;
        var unit = string.Empty;

        ToolMgr.TimeFormat(sec, ref num, ref unit, false);
        Assert.Equal(expectedNum, num);
        Assert.Equal(longUnit, unit);

        ToolMgr.TimeFormat(sec, ref num, ref unit, true);
        Assert.Equal(shortUnit, unit);
    }

    [Fact]
    public void An_unknown_unit_index_gives_seconds()
    {
        Assert.Equal("sec", ToolMgr.TimeUnits(9, false));
        Assert.Equal("s", ToolMgr.TimeUnits(-1, true));
    }

    /// <summary>
    /// 90000 s is 25 hours, yet 01:00:00 is expected: whole days fall out of this format.
    /// </summary>
    [Theory]
    [InlineData(59d, "00:59")]
    [InlineData(3600d, "01:00:00")]
    [InlineData(3661d, "01:01:01")]
    [InlineData(90000d, "01:00:00")]
    public void FormatTimeTwo_shows_hours_only_from_one_hour_on(double seconds, string expected)
    {
        Assert.Equal(expected, ToolMgr.FormatTimeTwo(seconds));
        Assert.Equal(expected, ToolMgr.FormatTwo(TimeSpan.FromSeconds(seconds)));
    }

    [Fact]
    public void FormatTimeThree_always_shows_three_parts_and_huge_times_do_not_throw()
    {
        Assert.Equal("00:00:59", ToolMgr.FormatTimeThree(59d));
        Assert.Equal("00:00:00", ToolMgr.FormatTimeThree(double.NaN));
        // 1e300 s lies far beyond what a TimeSpan can hold, so only some text is asked for, not
        // its wording.
        Assert.NotEmpty(ToolMgr.FormatTime(1e300d, true, true, true, true, 2));
    }
}
