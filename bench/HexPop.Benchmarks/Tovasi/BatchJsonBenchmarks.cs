using BenchmarkDotNet.Attributes;
using TovasiNS;

namespace HexPop.Benchmarks.TovasiSdk;

/// <summary>
/// The upload body of a full batch: 100 ad events with the device keys. <see cref="BuildJson"/> should
/// allocate only the body string once the items exist; <see cref="BuildItemsAndJson"/> adds making them.
/// The baseline only allocates a string of the body's length, the floor of any builder. It runs with the
/// game's large-object threshold (<see cref="GameGcConfig"/>), under which the body is a young allocation.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(GameGcConfig))]
public class BatchJsonBenchmarks
{
    private readonly List<Dictionary<string, string?>> _params = new();
    private List<TovasiLogItem> _batch = null!;
    private int _bodyLength;

    [GlobalSetup]
    public void Setup()
    {
        SdkBench.CreateSdk();
        for (var i = 0; i < 100; i++)
        {
            _params.Add(SdkBench.AdShowParams(i));
        }

        _batch = MakeItems();

        // Device keys are added on the first build, as they are before the first upload.
        _bodyLength = TovasiAnalytics.instance.BuildJson(_batch).Length;
    }

    [Benchmark(Baseline = true)]
    public string BodySizedString() => new(' ', _bodyLength);

    [Benchmark]
    public string BuildJson() => TovasiAnalytics.instance.BuildJson(_batch);

    [Benchmark]
    public string BuildItemsAndJson() => TovasiAnalytics.instance.BuildJson(MakeItems());

    private List<TovasiLogItem> MakeItems()
    {
        var items = new List<TovasiLogItem>(100);
        for (var i = 0; i < 100; i++)
        {
            items.Add(new TovasiLogItem(TovasiEvent.AD_SHOW, _params[i]));
        }

        return items;
    }
}
