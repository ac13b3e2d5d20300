using BenchmarkDotNet.Attributes;
using HexPop.Game;
using HexPop.Runtime;

namespace HexPop.Benchmarks.Game;

/// <summary>
/// A merge chain of six steps without its pauses: a column hanging from the top row in which every survivor
/// meets the next equal bubble above it, each step followed by the connectivity search as in the chain. The
/// slides, effects and timers it starts are the shot's own objects.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class MergeChainBenchmarks
{
    private World world = null!;
    private Bubble landed = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = GameBenchField.Build();
    }

    [IterationSetup]
    public void Arrange()
    {
        // Let the last iteration's slides, effects and timers end so the pool gets its objects back.
        world.Run(80, GameBenchField.Frame);
        GameBenchField.Clear();
        var numbers = new[] { 8, 7, 6, 5, 4, 3 };
        for (var i = 0; i < numbers.Length; i++)
        {
            GameBenchField.Place(8 - i, 2, numbers[i]);
        }

        landed = GameBenchField.Place(2, 2, 3);
        BubbleMgr.Instance.CheckConnect();
    }

    [Benchmark]
    public int SixStepChain()
    {
        var mgr = BubbleMgr.Instance;
        var b = landed;
        var steps = 0;
        for (var survivor = mgr.CheckMergeRecursive(b); survivor != null; survivor = mgr.CheckMergeRecursive(b))
        {
            steps++;
            mgr.CheckConnect();
            b = survivor;
        }

        if (steps != 6)
        {
            throw new InvalidOperationException("expected six steps, made " + steps);
        }

        return steps;
    }
}
