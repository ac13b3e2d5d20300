/*
 * Feeds damaged table text to RefDataMgr and checks how much of it reaches the log. Each test
 * registers a TextAsset under Path, loads it into the static RefTablecheck.Rows, and expects
 * exactly one line of warning level or higher. Both the registered asset and the rows outlive a
 * test instance, so Dispose blanks them for the next one.
 */
using System.Text;
using HexPop.Framework.Tables;
using HexPop.Runtime;
using HexPop.TestSupport;

namespace HexPop.Tests.Framework;

/// <summary>A table file garbled on disk is one line in the log however many rows it spoils, and the game loads on.</summary>
public sealed class TableDamageTests : WorldTest
{
    private const string Path = "refdata/tablecheck";

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_garbled_table_file_is_one_line_naming_it(int seed)
    {
        Resources.Register(Path, new TextAsset("tablecheck", Garbled(seed)));

        RefDataMgr.Instance.LoadGeneric(RefTablecheck.Rows);

        var line = Assert.Single(LogCapture.Lines, l => l.Level >= LogLevel.Warning);
        Assert.Contains("(table tablecheck: ", line.Message);
        Assert.Contains(" more problems like it", line.Message);
    }

    [Fact]
    public void A_table_with_one_bad_cell_still_says_exactly_where_and_loads_its_rows()
    {
        Resources.Register(Path, new TextAsset("tablecheck", "说明\nDay\tNum\tRewardType\n1\t5\tDiamond\n2\tzwei\tDiamond\n"));

        RefDataMgr.Instance.LoadGeneric(RefTablecheck.Rows);

        var line = Assert.Single(LogCapture.Lines, l => l.Level >= LogLevel.Warning);
        Assert.Equal("refdata/tablecheck line 4, column 2 (Num): \"zwei\" is not a whole number; using 0", line.Message);
        Assert.Equal(2, RefTablecheck.Rows.Count);
    }

    public override void Dispose()
    {
        Resources.Register(Path, new TextAsset("tablecheck", string.Empty));
        RefTablecheck.Rows.Clear();
        base.Dispose();
    }

    /// <summary>What a bad copy leaves: a plausible first line, then rows of random cells.</summary>
    private static string Garbled(int seed)
    {
        var random = new Random(seed);
        var text = new StringBuilder("说明\nDay\tNum\tRewardType\n");
        for (var row = 0; row < 40; row++)
        {
            // The bound is drawn anew on each pass. The first cell always passes, as the bound is
            // at least 1, and a row has at most six cells.
            for (var cell = 0; cell < 1 + random.Next(6); cell++)
            {
                text.Append(cell == 0 ? string.Empty : "\t");
                for (var c = 0; c < random.Next(1, 8); c++)
                {
                    // Codes 33 to 126 leave out tab and newline, so only the appends outside this
                    // loop split cells and rows.
                    text.Append((char)random.Next(33, 127));
                }
            }

            text.Append('\n');
        }

        return text.ToString();
    }

    /// <summary>A table of the sign-in table's shape, under a name no other test loads.</summary>
    private sealed class RefTablecheck : RefBase
    {
        public static readonly Dictionary<int, RefTablecheck> Rows = new();

        public int Day;
        public int Num;
        public RewardType RewardType;

        public override string GetFirstKeyName() => "Day";

        public override void LoadByLine(Dictionary<string, string> _value, int _line)
        {
            // The getters below are given only a column name, so the base call, which takes the
            // row, has to come first.
            base.LoadByLine(_value, _line);
            Day = GetInt("Day");
            Num = GetInt("Num");
            RewardType = (RewardType)GetEnum("RewardType", typeof(RewardType));
        }
    }
}
