using BenchmarkDotNet.Attributes;
using HexPop.Game;

namespace HexPop.Benchmarks.Game;

/// <summary>The connectivity search over a full field: 54 bubbles, every one hanging from the top row.</summary>
[MemoryDiagnoser]
public class CheckConnectBenchmarks
{
    [GlobalSetup]
    public void Setup()
    {
        GameBenchField.Build();
        GameBenchField.Fill(0);
        if (BubbleMgr.Instance.AllBubbleList.Count != 54)
        {
            throw new InvalidOperationException("the field is not full");
        }
    }

    [Benchmark]
    public int CheckConnect()
    {
        BubbleMgr.Instance.CheckConnect();
        return BubbleMgr.Instance.AllBubbleList.Count;
    }
}
