using System.Globalization;
using BenchmarkDotNet.Attributes;
using TovasiNS;

namespace HexPop.Benchmarks.TovasiSdk;

/// <summary>
/// Eight threads logging at once, as mediation callbacks do. After every iteration the queue is drained
/// and checked: each sequence number handed out must be there exactly once, or the run fails.
/// </summary>
[MemoryDiagnoser]
public class ConcurrentLogBenchmarks
{
    private const int Threads = 8;
    private const int PerThread = 5_000;

    private TovasiNS.Tovasi _sdk = null!;
    private Dictionary<string, string?> _params = null!;
    private int _firstIndex;

    [GlobalSetup]
    public void Setup()
    {
        _sdk = SdkBench.CreateSdk();
        _params = SdkBench.AdShowParams(0);

        // Nothing may be dropped by the bound here: the check counts every item.
        TovasiAnalytics.instance.maxQueueSize = int.MaxValue;
    }

    [IterationSetup]
    public void NextIteration() => _firstIndex = TovasiLogItem.GetIndex() + 1;

    [Benchmark(OperationsPerInvoke = Threads * PerThread)]
    public void LogFromEightThreads()
    {
        using var start = new Barrier(Threads);
        var workers = new Thread[Threads];
        for (var t = 0; t < Threads; t++)
        {
            workers[t] = new Thread(() =>
            {
                start.SignalAndWait();
                for (var i = 0; i < PerThread; i++)
                {
                    _sdk.Log(TovasiEvent.AD_SHOW, _params);
                }
            });
            workers[t].Start();
        }

        foreach (var worker in workers)
        {
            worker.Join();
        }
    }

    [IterationCleanup]
    public void CheckIndexes()
    {
        var queue = TovasiAnalytics.instance.queues;
        var seen = new HashSet<int>();
        var count = 0;
        while (queue.TryDequeue(out var item))
        {
            count++;
            var index = int.Parse((string)item.data["logIndex"]!, CultureInfo.InvariantCulture);
            if (!seen.Add(index))
            {
                throw new InvalidOperationException("logIndex " + index + " was handed out twice");
            }
        }

        // Runs that log nothing (BenchmarkDotNet's warm-up of the harness) have nothing to check.
        if (count == 0)
        {
            return;
        }

        if (count != Threads * PerThread)
        {
            throw new InvalidOperationException(count + " items arrived, " + (Threads * PerThread) + " were logged");
        }

        for (var i = _firstIndex; i < _firstIndex + count; i++)
        {
            if (!seen.Contains(i))
            {
                throw new InvalidOperationException("logIndex " + i + " is missing");
            }
        }
    }
}
