/*
 * Follows table text through both stages of loading. LoadTableByText splits it into ordered rows
 * of column and text, keyed by the raw first cell; LoadByTable then converts those rows into typed
 * objects in a map. Line numbers travel along and appear in the messages, so each test depends on
 * exactly how blank and empty lines are counted. The bubble tests load into the static map of
 * RefBubble, because its colour lookups read shared state.
 */
using HexPop.Framework.Tables;
using HexPop.Runtime;
using HexPop.TestSupport;

namespace HexPop.Tests.Framework;

public sealed class TableParsingTests : WorldTest
{
    private const string Header = "说明\n";

    private static OrderedDictionary<string, Dictionary<string, string>> Parse(string text, string name = "units") =>
        D2TableMgr.LoadTableByText(name, text, 2, 3);

    [Fact]
    public void CR_LF_lines_give_the_same_rows_and_values_as_LF_lines()
    {
        // The padded " 1 " checks that cells are trimmed.
        const string lf = Header + "Index\tNum\tColor\n0\t0\t9AA5B1\n1\t 1 \t4DA3FF\n";
        var crlf = lf.Replace("\n", "\r\n");

        var a = Parse(lf, "bubble");
        var b = Parse(crlf, "bubble");

        Assert.Equal(new[] { "0", "1" }, a.Keys);
        Assert.Equal(a.Keys, b.Keys);
        // Compared by position, so the order of rows counts as well as their contents.
        for (var i = 0; i < a.Count; i++)
        {
            Assert.Equal(a.GetAt(i).Value, b.GetAt(i).Value);
        }

        // Color is the last column, where a leftover carriage return would end up.
        Assert.Equal("4DA3FF", b["1"]["Color"]);
        Assert.Equal("1", b["1"]["Num"]);
        Assert.DoesNotContain(LogCapture.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Zero_length_lines_do_not_count_but_blank_ones_do_and_a_lone_cell_is_reported_with_its_line()
    {
        // Lines: 1 header, 2 fields, 3 row, (dropped), 4 blank, 5 note, 6 row, 7 short row.
        const string text = Header + "UnitsID\tPart\n0\tK\n\n   \nnote only\n1\tM\n2\n";

        var table = Parse(text);

        Assert.Equal(new[] { "0", "1" }, table.Keys);
        Assert.True(LogCapture.Contains("这是一个空行,表:units , 行:5", LogLevel.Error));
        Assert.True(LogCapture.Contains("这是一个空行,表:units , 行:7", LogLevel.Error));
        Assert.Equal(2, LogCapture.Lines.Count(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void Missing_cells_read_as_empty_extra_cells_are_ignored_and_a_repeated_column_keeps_its_last_cell()
    {
        var table = Parse(Header + "Index\tNum\tNum\n0\t5\n1\t5\t6\t7\n", "bubble");

        // The row has a 5 under the first Num but no cell under the second. The missing cell reads
        // as empty and, being last, replaces the 5.
        Assert.Equal(string.Empty, table["0"]["Num"]);
        Assert.Equal("6", table["1"]["Num"]);
        // Only Index and Num remain: the repeated column shares one entry and the 7 has no column.
        Assert.Equal(2, table["1"].Count);
    }

    [Fact]
    public void The_later_of_two_rows_with_the_same_raw_key_is_dropped_and_reported()
    {
        var table = Parse(Header + "UnitsID\tPart\n0\tK\n0\tX\n");

        Assert.Single(table);
        Assert.Equal("K", table["0"]["Part"]);
        var error = Assert.Single(LogCapture.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("units", error.Message);
        Assert.Contains("key:0", error.Message);
        // The line reported is that of the dropped row, not of the one kept.
        Assert.Contains("line:4", error.Message);
    }

    [Fact]
    public void Rows_whose_keys_parse_to_the_same_integer_replace_each_other_in_the_typed_map()
    {
        var map = new Dictionary<int, RefUnits>();
        // "1" and "01" differ as text, so both pass the first stage. Both become the integer 1 in
        // the second, where the later row wins: the opposite of a repeated raw key, which keeps
        // the earlier one.
        D2TableMgr.LoadByTable(map, Parse(Header + "UnitsID\tPart\n1\tK\n01\tM\n"));

        Assert.Single(map);
        Assert.Equal("M", map[1].Part);
        Assert.Equal(4, map[1].line);
        Assert.True(LogCapture.Contains("LoadTable:<units> end !!! cnt:1", LogLevel.Info));
    }

    [Fact]
    public void Without_a_field_line_parsing_stops_at_the_first_content_line()
    {
        // The field line is blank, so line 3 arrives before any column names.
        var table = Parse("说明\n \n0\tK\n");

        Assert.Empty(table);
        Assert.True(LogCapture.Contains("ParseTable fieldCnt null(fieldLine: 2), name: units", LogLevel.Error));
    }

    [Fact]
    public void A_text_keyed_row_without_its_key_column_is_skipped_and_the_rest_loads()
    {
        var map = new Dictionary<string, RefLanguage>();
        // The first stage accepts these rows because it keys them by their first cell, here CN.
        // They fail only in the second, which needs a column called Key, and each is then reported
        // with its own line.
        D2TableMgr.LoadByTable(map, Parse(Header + "CN\tOther\n你好\tx\n再见\ty\n", "language"));

        Assert.Empty(map);
        Assert.True(LogCapture.Contains("表\"RefLanguage\"：第3行第Key列数据填写错误: ", LogLevel.Error));
        Assert.True(LogCapture.Contains("language表第3行解析错误 字段填写错误或是枚举不存在或是存在空行", LogLevel.Error));
        Assert.True(LogCapture.Contains("language表第4行解析错误 字段填写错误或是枚举不存在或是存在空行", LogLevel.Error));
        Assert.True(LogCapture.Contains("LoadTable:<language> end !!! cnt:0"));
    }

    [Fact]
    public void Sign_rows_parse_reward_names_ignoring_case_and_fall_back_to_value_zero()
    {
        var map = new Dictionary<int, RefSign>();
        // Each row takes a different path: a name in another case, an unknown name that falls back
        // to the default, and a number, 4, read as the enum's value. The "x" in the last row
        // becomes 0.
        D2TableMgr.LoadByTable(map, Parse(Header + "Day\tRewardType\tRewardNum\n1\tcoin\t500\n2\tGold\t7\n3\t4\tx\n", "sign"));

        Assert.Equal(RewardType.Coin, map[1].RewardType);
        Assert.Equal(500, map[1].RewardNum);
        Assert.Equal(RewardType.AddEnergy, map[2].RewardType);
        Assert.True(LogCapture.Contains("字段名RewardType:填写错误 RewardType枚举不存在Gold这个值, 将返回一个默认值", LogLevel.Error));
        Assert.Equal(RewardType.Diamond, map[3].RewardType);
        Assert.Equal(0, map[3].RewardNum);
    }

    [Fact]
    public void A_bubble_table_keeps_the_first_colour_of_a_number_and_looks_colours_up_by_the_last_digit()
    {
        D2TableMgr.LoadByTable(RefBubble.cacheMap, Parse(Header + "Index\tNum\tColor\n0\t3\tFF0000\n1\t3\t00FF00\n2\t-3\t0000FF\n3\t4\tnot-hex\n", "bubble"));

        // 13 ends in 3, and the first row for 3 is red. The green row is still in cacheMap, as
        // checked below, but does not replace the colour.
        Assert.Equal(new Color(1f, 0f, 0f), RefBubble.GetColor(13));
        // The sign survives the last-digit lookup, so -3 has its own colour apart from 3.
        Assert.Equal(new Color(0f, 0f, 1f), RefBubble.GetColor(-3));
        // An unreadable colour is replaced by the fallback for the row's number, here 4.
        Assert.Equal(RefBubble.FallbackColors[4], RefBubble.GetColor(4));
        Assert.True(LogCapture.Contains("refdata/bubble line 6, column 3 (Color): \"not-hex\" is not a visible colour (RRGGBB); using #E84A5F", LogLevel.Warning));
        Assert.Equal(new Color(0f, 1f, 0f), RefBubble.cacheMap[1].Color);

        // A number without any row gives white and an error, not one of the fallback colours.
        Assert.Equal(Color.White, RefBubble.GetColor(7));
        Assert.True(LogCapture.Contains("not add num: 7", LogLevel.Error));
        Assert.Null(RefBubble.GetRef(9));
        Assert.True(LogCapture.ContainsPart("9", LogLevel.Error));
    }

    [Fact]
    public void Garbled_cells_are_told_once_by_file_line_and_column_and_every_bubble_keeps_a_visible_colour()
    {
        // Lines: 1 header, 2 fields, 3 row, 4 blank, 5 a colour with no alpha, 6 a bad number and no colour at all.
        const string text = Header + "Index\tNum\tColor\n0\t1\t4DA3FF\n \n1\t2\tFF9F1C00\n2\tzwei\t#zz\n";

        D2TableMgr.LoadByTable(RefBubble.cacheMap, Parse(text, "bubble"));

        Assert.Equal(Color.FromBytes(0x4D, 0xA3, 0xFF), RefBubble.GetColor(1));
        Assert.Equal(RefBubble.FallbackColors[2], RefBubble.GetColor(2));
        // The number "zwei" has already become 0, so the unreadable colour next to it takes the
        // fallback for 0.
        Assert.Equal(RefBubble.FallbackColors[0], RefBubble.cacheMap[2].Color);
        // FF9F1C00 is well formed, but its last two digits give an alpha of 0. It would be
        // invisible, so it is refused like garbled text.
        Assert.All(RefBubble.cacheMap.Values, row => Assert.Equal(1f, row.Color.A));
        Assert.Equal(
            new[]
            {
                "refdata/bubble line 5, column 3 (Color): \"FF9F1C00\" is not a visible colour (RRGGBB); using #FF9F1C",
                "refdata/bubble line 6, column 2 (Num): \"zwei\" is not a whole number; using 0",
                "refdata/bubble line 6, column 3 (Color): \"#zz\" is not a visible colour (RRGGBB); using #9AA5B1",
            },
            LogCapture.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message));
    }
}
