/*
 * Checks how ToolMgr turns amounts and powers of two into short texts with a unit. The units come
 * from a table that the constructor loads before each test, which also undoes the table one test
 * swaps in. The string form, GetCoinString, and the buffer form, TryFormatCoin, have to agree, so
 * several tests compare them through FormattedCoin. The remaining tests cover the reuse of texts,
 * culture, amounts beyond the table, and exponents.
 */
using HexPop.Framework.Helpers;
using HexPop.Framework.Tables;
using HexPop.Runtime;
using HexPop.TestSupport;

namespace HexPop.Tests.Framework;

public sealed class ToolMgrNumberTests : WorldTest
{
    public ToolMgrNumberTests()
    {
        RefDataMgr.Instance.InitBasic();
    }

    /// <summary>
    /// The unit is chosen from the unrounded amount and rounding comes last, so nothing is carried
    /// over: 999.6 gives "1000" without a unit, and 999960 becomes 999.96 and then "1000.0K", not
    /// "1.0M". Negative amounts are not scaled. The fifth power of a thousand, 1e15, is where "aa"
    /// begins.
    /// </summary>
    [Theory]
    [InlineData(0d, "0")]
    [InlineData(999.4d, "999")]
    [InlineData(999.6d, "1000")]
    [InlineData(1000d, "1.0K")]
    [InlineData(1234d, "1.2K")]
    [InlineData(999960d, "1000.0K")]
    [InlineData(999949d, "999.9K")]
    [InlineData(1000000d, "1.0M")]
    [InlineData(1500000d, "1.5M")]
    [InlineData(2.5e9d, "2.5B")]
    [InlineData(1e12d, "1.0T")]
    [InlineData(3.2e15d, "3.2aa")]
    [InlineData(1e18d, "1.0ab")]
    [InlineData(-5000d, "-5000")]
    public void GetCoinString_scales_by_thousands_and_rounds_after_scaling(double coin, string expected)
    {
        Assert.Equal(expected, ToolMgr.GetCoinString(coin));

        // A counter formatting into a buffer shows the very same characters.
        Assert.Equal(expected, FormattedCoin(coin));
    }

    /// <summary>
    /// No expected texts are listed; the string form is the reference. The values sit near rounding
    /// limits or outside the ordinary range, where two formatting routes could part.
    /// </summary>
    [Theory]
    [InlineData(0.5d)]
    [InlineData(-0.4d)]
    [InlineData(999.5d)]
    [InlineData(999950d)]
    [InlineData(999949.99d)]
    [InlineData(1049.99d)]
    [InlineData(123456789.123d)]
    [InlineData(-123456d)]
    [InlineData(1.7e308d)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(double.NaN)]
    public void Formatting_into_a_buffer_gives_the_characters_of_the_string_at_rounding_edges(double coin)
    {
        Assert.Equal(ToolMgr.GetCoinString(coin), FormattedCoin(coin));
    }

    /// <summary>
    /// A failed call reports 0 characters even if the digits alone would fit, so a caller never
    /// shows "1.2" with its unit cut off.
    /// </summary>
    [Fact]
    public void Formatting_into_a_buffer_too_short_writes_nothing_and_says_so()
    {
        // "1.2K": the digits fit in three, the unit does not; the digits alone do not fit in two.
        Assert.False(ToolMgr.TryFormatCoin(new char[3], 1234d, out var written));
        Assert.Equal(0, written);
        Assert.False(ToolMgr.TryFormatCoin(new char[2], 123d, out written));
        Assert.Equal(0, written);
        Assert.True(ToolMgr.TryFormatCoin(new char[4], 1234d, out written));
        Assert.Equal(4, written);
    }

    private static string FormattedCoin(double coin)
    {
        // CoinCharacters must hold the longest text any test asks for, or the assertion fails.
        // Just the first "written" characters become the string; the rest of the buffer is not
        // part of the result.
        Span<char> chars = stackalloc char[ToolMgr.CoinCharacters];
        Assert.True(ToolMgr.TryFormatCoin(chars, coin, out var written));
        return chars[..written].ToString();
    }

    [Fact]
    public void Texts_asked_for_every_frame_or_every_merge_are_made_once()
    {
        // A rolling counter asks every frame; the same number must not make a new string each time.
        Assert.Same(ToolMgr.GetCoinString(523.2d), ToolMgr.GetCoinString(522.6d));
        Assert.Same(ToolMgr.GetCoinString(0d), ToolMgr.GetCoinString(0.4d));

        // Bubble numbers: one text per exponent, until the units table is loaded again.
        var eightMillion = ToolMgr.GetNearPowerOfTwo(23);
        Assert.Equal("8M", eightMillion);
        Assert.Same(eightMillion, ToolMgr.GetNearPowerOfTwo(23));
        // After a reload the text is checked by value alone, so a new string is allowed here.
        RefDataMgr.Instance.InitBasic();
        Assert.Equal("8M", ToolMgr.GetNearPowerOfTwo(23));
    }

    [Fact]
    public void GetCoinString_puts_prefix_and_suffix_around_and_shows_no_decimals_below_a_thousand()
    {
        Assert.Equal("$5!", ToolMgr.GetCoinString("$", 5d, 2, "!"));
        // 12345 is scaled to 12.345 and then shown with two decimals. Below a thousand the
        // requested decimals are ignored, and a null prefix or suffix adds nothing.
        Assert.Equal("$12.35K!", ToolMgr.GetCoinString("$", 12345d, 2, "!"));
        Assert.Equal("12K", ToolMgr.GetCoinString(null, 12345d, 0, null));
    }

    [Fact]
    public void GetCoinString_ignores_the_machine_culture()
    {
        var previous = Thread.CurrentThread.CurrentCulture;
        // German formatting would write "1,5M" with a comma.
        Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            Assert.Equal("1.5M", ToolMgr.GetCoinString(1500000d));
        }
        finally
        {
            Thread.CurrentThread.CurrentCulture = previous;
        }
    }

    [Fact]
    public void The_last_row_of_the_units_table_is_used_and_beyond_it_the_amount_has_no_unit()
    {
        // Leaves just the rows K, M, B and T, with IDs 0 to 3. 1e12 is the fourth power of a
        // thousand and uses row 3. 1e15 would need row 4, so the amount is still scaled to 1.0 but
        // has no unit. Exponents 40 and 50 hit the same two cases.
        RefUnits.cacheMap.Clear();
        D2TableMgr.LoadByTable(RefUnits.cacheMap, D2TableMgr.LoadTableByText("units", "x\nUnitsID\tPart\n0\tK\n1\tM\n2\tB\n3\tT\n", 2, 3));

        Assert.Equal("1.0T", ToolMgr.GetCoinString(1e12d));
        Assert.Equal("1.0", ToolMgr.GetCoinString(1e15d));
        Assert.Equal("1.0", FormattedCoin(1e15d));
        Assert.Equal("1T", ToolMgr.GetNearPowerOfTwo(40));
        Assert.Equal("1", ToolMgr.GetNearPowerOfTwo(50));
    }

    [Fact]
    public void Amounts_too_large_to_scale_still_format()
    {
        // 1.7e308 is 170 times 1e306, the 102nd power of a thousand. Since "aa" is the 5th unit,
        // "dt" is number 5 + 3 * 26 + 19 = 102. The next power, 1e309, exceeds the range of
        // double.
        Assert.Equal("170.0dt", ToolMgr.GetCoinString(1.7e308d));
        Assert.Equal("Infinity", ToolMgr.GetCoinString(double.PositiveInfinity));
    }

    /// <summary>
    /// The exponent splits into tens for the unit and a remainder for the digits: 23 gives unit 2
    /// and 2^3 = 8, hence "8M". The near value is 8e6, not the true 8388608.
    /// </summary>
    [Theory]
    [InlineData(0, "1", 0, 1d)]
    [InlineData(9, "512", 0, 512d)]
    [InlineData(10, "1K", 1, 1000d)]
    [InlineData(19, "512K", 1, 512000d)]
    [InlineData(20, "1M", 2, 1e6d)]
    [InlineData(23, "8M", 2, 8e6d)]
    [InlineData(29, "512M", 2, 512e6d)]
    [InlineData(30, "1B", 3, 1e9d)]
    public void GetNearPowerOfTwo_shows_the_last_digit_power_with_the_thousands_unit(int index, string expected, int expectedUnits, double expectedNear)
    {
        // -1 is no valid result, so a row expecting unit 0 still proves that the method wrote the
        // value.
        var units = -1;
        var near = -1d;

        Assert.Equal(expected, ToolMgr.GetNearPowerOfTwo(index, ref units, ref near));
        Assert.Equal(expected, ToolMgr.GetNearPowerOfTwo(index));
        Assert.Equal(expectedUnits, units);
        Assert.Equal(expectedNear, near);
    }

    [Fact]
    public void Powers_of_two_reject_negative_exponents()
    {
        Assert.Equal(1024d, ToolMgr.GetPowerOfTwo(10));
        Assert.Equal(1d, ToolMgr.GetPowerOfTwo(0));
        // A negative exponent gives 0 and an error in the log here, while Pow gives 1 for it.
        Assert.Equal(0d, ToolMgr.GetPowerOfTwo(-1));
        Assert.True(LogCapture.Contains("not valid : -1", LogLevel.Error));
        Assert.Equal(1d, ToolMgr.Pow(3d, 0));
        Assert.Equal(1d, ToolMgr.Pow(3d, -2));
        Assert.Equal(81d, ToolMgr.Pow(3d, 4));
    }
}
