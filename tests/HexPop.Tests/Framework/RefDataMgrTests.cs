/*
 * Runs the table manager against the shipped tables and checks load order, the pending counter and
 * the log lines, then the language lookups. InitBasic does the real loading; Init follows it as a
 * frame task, and LoadGeneric and Co_LoadGeneric fill a single map passed in by the caller. Loaded
 * rows are read back through static members of the row classes.
 */
using HexPop.Framework;
using HexPop.Framework.Bus;
using HexPop.Framework.Tables;
using HexPop.Runtime;
using HexPop.TestSupport;

namespace HexPop.Tests.Framework;

public sealed class RefDataMgrTests : WorldTest
{
    [Fact]
    public void InitBasic_loads_the_four_shipped_tables_in_order_without_errors()
    {
        RefDataMgr.Instance.InitBasic();

        // The prefix matches both the start and the end line of a table, so starts sit at the even
        // indexes 0, 2, 4 and 6. This also shows that one table ends before the next begins.
        var starts = LogCapture.Lines.Where(l => l.Message.StartsWith("LoadTable:<", StringComparison.Ordinal)).Select(l => l.Message).ToList();
        Assert.Equal("LoadTable:<units> start ...", starts[0]);
        Assert.Equal("LoadTable:<language> start ...", starts[2]);
        Assert.Equal("LoadTable:<bubble> start ...", starts[4]);
        Assert.Equal("LoadTable:<sign> start ...", starts[6]);
        Assert.Equal(0, RefDataMgr.pendings);
        Assert.DoesNotContain(LogCapture.Lines, l => l.Level == LogLevel.Error);

        Assert.Equal("K", RefUnits.GetRef(0)!.Part);
        Assert.Equal("aa", RefUnits.GetRef(4)!.Part);
        Assert.Equal(7, RefSign.cacheMap.Count);
        Assert.Equal(10, RefBubble.allColorDic.Count);
        // Colours are looked up by the last digit, so 21 gives the colour of number 1.
        Assert.Equal(Color.FromBytes(0x4D, 0xA3, 0xFF), RefBubble.GetColor(21));
        Assert.Equal("开始", RefLanguage.cacheMap["START"].CN);
    }

    [Fact]
    public void Init_runs_as_a_frame_task_after_InitBasic_and_loads_nothing_more()
    {
        RefDataMgr.Instance.InitBasic();
        // Counted after InitBasic so that Skip leaves only the lines Init writes.
        var lines = LogCapture.Lines.Count;

        var task = CoDelegator.Run(RefDataMgr.Instance.Init());

        Assert.True(task.IsDone);
        Assert.Equal(new[] { "RefDataMgr Init Start!!!", "RefDataMgr Init End!!!" }, LogCapture.Lines.Skip(lines).Select(l => l.Message));
    }

    [Fact]
    public void A_missing_table_is_reported_and_loads_as_empty()
    {
        // The table name is the class name without "Ref", in lower case: RefMissing looks for
        // "missing". The counter must return to 0 even though the load fails.
        RefDataMgr.Instance.LoadGeneric(new Dictionary<int, RefMissing>());

        Assert.True(LogCapture.Contains("Failed Load_RefData from refdata/missing", LogLevel.Error));
        Assert.True(LogCapture.Contains("LoadTable:<missing> end !!! cnt:0", LogLevel.Info));
        Assert.Equal(0, RefDataMgr.pendings);
    }

    [Fact]
    public void Co_LoadGeneric_ends_once_nothing_is_pending()
    {
        var map = new Dictionary<int, RefUnits>();

        // The task finishes without the test stepping a frame, and the map is already filled by
        // then.
        var task = CoDelegator.Run(RefDataMgr.Instance.Co_LoadGeneric(map));

        Assert.True(task.IsDone);
        Assert.True(map.Count > 4);
    }

    [Fact]
    public void Language_returns_keys_unchanged_formats_parameters_and_announces_a_change()
    {
        var changes = 0;
        Send.RegisterMsg(SendType.LangChange, _ => changes++);

        // A key without a row comes back as it is, and that text then serves as the format: "x
        // {0}" with 3 gives "x 3".
        Assert.Equal("x {0}", RefLanguage.GetValue("x {0}"));
        Assert.Equal("x 3", RefLanguage.GetValueParam("x {0}", new object[] { 3 }));
        Assert.Null(RefLanguage.GetValueParam(null, new object[] { 3 }));

        Assert.Equal(SystemLanguage.English, RefLanguage.CurLang);
        RefLanguage.CurLang = SystemLanguage.Chinese;
        Assert.Equal(SystemLanguage.Chinese, RefLanguage.CurLang);
        Assert.Equal(1, changes);
    }

    private sealed class RefMissing : RefBase
    {
    }
}
