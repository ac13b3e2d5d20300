using BenchmarkDotNet.Attributes;
using HexPop.Framework.Tables;
using HexPop.Runtime;

namespace HexPop.Benchmarks.Framework;

/// <summary>
/// Start-up cost of the reference data: the four shipped tables, parsed from their text and built into rows.
/// The files are read once in set-up, so the figures are the parsing and row building, not the disk.
/// </summary>
[MemoryDiagnoser]
public class TableLoadingBenchmarks
{
    private string units = null!;
    private string language = null!;
    private string bubble = null!;
    private string sign = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Every table load logs its start and end; keep the console out of the figures.
        Log.SetConsole(false);
        units = Read("units");
        language = Read("language");
        bubble = Read("bubble");
        sign = Read("sign");
    }

    [GlobalCleanup]
    public void Cleanup() => Log.SetConsole(true);

    /// <summary>The four tables from text to typed rows, as start-up does it.</summary>
    [Benchmark]
    public int ParseAndBuildAllFour()
    {
        var u = new Dictionary<int, RefUnits>();
        var l = new Dictionary<string, RefLanguage>(StringComparer.Ordinal);
        var b = new Dictionary<int, RefBubble>();
        var s = new Dictionary<int, RefSign>();
        D2TableMgr.LoadByTable(u, D2TableMgr.LoadTableByText("units", units, 2, 3));
        D2TableMgr.LoadByTable(l, D2TableMgr.LoadTableByText("language", language, 2, 3));
        D2TableMgr.LoadByTable(b, D2TableMgr.LoadTableByText("bubble", bubble, 2, 3));
        D2TableMgr.LoadByTable(s, D2TableMgr.LoadTableByText("sign", sign, 2, 3));
        return u.Count + l.Count + b.Count + s.Count;
    }

    /// <summary>The launcher's call: resource lookup, parsing and the class-wide maps.</summary>
    [Benchmark]
    public int InitBasic()
    {
        RefDataMgr.Instance.InitBasic();
        return RefUnits.cacheMap.Count;
    }

    private static string Read(string table) =>
        Resources.LoadText("refdata/" + table)?.Text
        ?? throw new InvalidOperationException("Table " + table + " is not in " + Resources.ContentRoot);
}
