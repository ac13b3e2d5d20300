using BenchmarkDotNet.Attributes;
using HexPop.Framework.Helpers;
using HexPop.Framework.Tables;
using HexPop.Runtime;

namespace HexPop.Benchmarks.Framework;

/// <summary>
/// The HUD and the bubbles format numbers every time they change; the formatting should allocate nothing but
/// the text it returns.
/// </summary>
[MemoryDiagnoser]
public class NumberFormattingBenchmarks
{
    [GlobalSetup]
    public void Setup()
    {
        Log.SetConsole(false);
        RefDataMgr.Instance.InitBasic();
    }

    [GlobalCleanup]
    public void Cleanup() => Log.SetConsole(true);

    [Benchmark]
    public string GetCoinStringBelowAThousand() => ToolMgr.GetCoinString(742d);

    [Benchmark]
    public string GetCoinStringThousands() => ToolMgr.GetCoinString(1234d);

    [Benchmark]
    public string GetCoinStringWithPrefixAndSuffix() => ToolMgr.GetCoinString("$", 999960d, 2, "!");

    [Benchmark]
    public string GetCoinStringFarUnit() => ToolMgr.GetCoinString(3.2e40d);

    [Benchmark]
    public string GetNearPowerOfTwo() => ToolMgr.GetNearPowerOfTwo(23);
}
