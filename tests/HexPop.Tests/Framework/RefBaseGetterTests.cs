using HexPop.Framework.Tables;
using HexPop.Runtime;
using HexPop.TestSupport;

namespace HexPop.Tests.Framework;

public sealed class RefBaseGetterTests : WorldTest
{
    private static ProbeRow Row(params (string Key, string Value)[] cells)
    {
        var map = new Dictionary<string, string>();
        foreach (var (key, value) in cells)
        {
            // Assigning through the indexer lets a repeated column keep its last text instead of
            // throwing.
            map[key] = value;
        }

        var row = new ProbeRow();
        // The 7 is the line number that the expected messages quote, so CellError and the "row 7"
        // warning depend on it.
        row.LoadByLine(map, 7);
        return row;
    }

    /// <summary>
    /// Rebuilds the row's error text for a bad cell. A missing column is reported with empty text
    /// after the colon.
    /// </summary>
    private string CellError(string column, string text) => $"表\"ProbeRow\"：第7行第{column}列数据填写错误: {text}";

    /// <summary>
    /// Case is ignored and an empty cell reads false silently. "0" also reads false, but only with
    /// an error, so the log is what tells it from "FALSE".
    /// </summary>
    [Theory]
    [InlineData("true", true, false)]
    [InlineData("FALSE", false, false)]
    [InlineData("", false, false)]
    [InlineData("1", false, true)]
    [InlineData("0", false, true)]
    public void GetBool_accepts_only_true_and_false(string cell, bool expected, bool reported)
    {
        var row = Row(("Flag", cell));

        Assert.Equal(expected, row.GetBool("Flag"));
        Assert.Equal(reported, LogCapture.Contains(CellError("Flag", cell), LogLevel.Error));
    }

    [Fact]
    public void Numbers_parse_in_the_invariant_culture_and_malformed_ones_read_zero_with_one_warning()
    {
        var previous = Thread.CurrentThread.CurrentCulture;
        // German uses the dot as a group separator, so parsing "1.5" with the thread's culture
        // would give 15 instead of 1.5.
        Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            var row = Row(("F", "1.5"), ("D", "2.25"), ("I", "42"), ("Bad", "4x"));

            Assert.Equal(1.5f, row.GetFloat("F"));
            Assert.Equal(2.25d, row.GetDouble("D"));
            Assert.Equal(42, row.GetInt("I"));
            // The int read comes first, and the one warning checked below carries its "whole
            // number" wording.
            Assert.Equal(0, row.GetInt("Bad"));
            Assert.Equal(0f, row.GetFloat("Bad"));
            Assert.DoesNotContain(LogCapture.Lines, l => l.Level == LogLevel.Error);

            // Read twice, told once; a row built in code has no file, so it is named by its class and line.
            var warning = Assert.Single(LogCapture.Lines, l => l.Level == LogLevel.Warning);
            Assert.Equal("table of ProbeRow row 7, column Bad: \"4x\" is not a whole number; using 0", warning.Message);
        }
        finally
        {
            // Restored even when an assertion throws, so later tests on this thread don't inherit
            // the German culture.
            Thread.CurrentThread.CurrentCulture = previous;
        }
    }

    [Fact]
    public void A_missing_column_is_reported_and_every_getter_falls_back_to_its_default()
    {
        var row = Row(("Other", "x"));

        Assert.Equal(0, row.GetInt("Nope"));
        Assert.False(row.GetBool("Nope"));
        Assert.Equal(string.Empty, row.GetString("Nope"));
        Assert.Empty(row.GetList<int>("Nope", typeof(int)));
        Assert.Equal(RewardType.AddEnergy, (RewardType)row.GetEnum("Nope", typeof(RewardType)));

        // One error for each of the five getter calls above: a missing column is reported on each
        // of these reads, unlike the malformed number, which is told once.
        Assert.Equal(5, LogCapture.Count(CellError("Nope", string.Empty)));
        Assert.True(LogCapture.Contains("字段名Nope:填写错误 RewardType枚举不存在这个值, 将返回一个默认值", LogLevel.Error));
    }

    [Fact]
    public void GetList_converts_each_piece_and_keeps_a_failing_piece_as_an_empty_entry()
    {
        var row = Row(("Ints", "1; 2;x;"), ("Kinds", "coin;Spin"), ("Empty", ""));

        // The cell splits into "1", " 2", "x" and "". The space is trimmed, "x" fails to 0, and
        // the piece after the last semicolon reads as 0, so positions are kept.
        Assert.Equal(new[] { 1, 2, 0, 0 }, row.GetList<int>("Ints", typeof(int)));
        Assert.True(LogCapture.ContainsPart("ParseValue type:Int32, value:x, failed:", LogLevel.Error));
        Assert.True(LogCapture.Contains(CellError("Ints", "1; 2;x;"), LogLevel.Error));
        Assert.Equal(new[] { RewardType.Coin, RewardType.Spin }, row.GetList<RewardType>("Kinds", typeof(RewardType)));
        // An empty cell gives no entries, not a single zero.
        Assert.Empty(row.GetList<int>("Empty", typeof(int)));
    }

    /// <summary>
    /// 9000000000 exceeds the int range, so it must be parsed as a long. The double case expects
    /// null although "3" is a valid number, because ParseValue does not convert that type.
    /// </summary>
    [Theory]
    [InlineData("", typeof(string), "")]
    [InlineData("", typeof(int), 0)]
    [InlineData("", typeof(long), 0L)]
    [InlineData("", typeof(bool), false)]
    [InlineData("", typeof(RewardType), (RewardType)0)]
    [InlineData(" 7 ", typeof(int), 7)]
    [InlineData("0", typeof(float), 0f)]
    [InlineData("2.5", typeof(float), 2.5f)]
    [InlineData("True", typeof(bool), true)]
    [InlineData("9000000000", typeof(long), 9000000000L)]
    [InlineData(" a b ", typeof(string), "a b")]
    [InlineData("diamond", typeof(RewardType), RewardType.Diamond)]
    [InlineData("3", typeof(double), null)]
    public void ParseValue_converts_the_supported_types(string text, Type type, object? expected)
    {
        Assert.Equal(expected, RefBase.ParseValue(text, type));
    }

    [Fact]
    public void ParseValue_failures_and_the_separator_list_report_their_texts()
    {
        // ParseValue signals failure with null, whereas the row's GetBool turns a bad cell into
        // false.
        Assert.Null(RefBase.ParseValue("yes", typeof(bool)));
        Assert.True(LogCapture.ContainsPart("ParseValue type:Boolean, value:yes, failed:", LogLevel.Error));

        Assert.Equal(new[] { 3L, 0L }, RefBase.GetList<long>("3|z", typeof(long), '|'));
        Assert.True(LogCapture.Contains("字符串转换失败,原字符串为3|z", LogLevel.Error));

        // Empty text yields an empty list here, yet is still logged as an error.
        Assert.Empty(RefBase.GetList<long>("", typeof(long), '|'));
        Assert.True(LogCapture.Contains("原字符串：为空", LogLevel.Error));
    }

    private sealed class ProbeRow : RefBase
    {
    }
}
