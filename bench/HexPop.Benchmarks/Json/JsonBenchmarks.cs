using BenchmarkDotNet.Attributes;
using HexPop.Runtime.Json;

namespace HexPop.Benchmarks.Json;

// Inside this namespace "Json" would name the namespace, not the class.
using Json = HexPop.Runtime.Json.Json;

/// <summary>
/// An analytics-sized batch: 100 small ordered objects, written to text and read back.
/// </summary>
[MemoryDiagnoser]
public class JsonBenchmarks
{
    private List<object?> batch = null!;
    private string text = null!;

    [GlobalSetup]
    public void Setup()
    {
        batch = new List<object?>(100);
        for (var i = 0; i < 100; i++)
        {
            batch.Add(new JsonObject
            {
                ["ev"] = "ad_show",
                ["logIndex"] = (long)i,
                ["clientTs"] = 1_717_000_000L + i,
                ["price"] = 0.0125 * i,
                ["ok"] = i % 2 == 0,
                ["unitId"] = "b65f0c1d2e3a4",
                ["value"] = "{\"adtype\":\"reward\",\"adtag\":\"\"}",
            });
        }

        text = Json.Serialize(batch);
    }

    [Benchmark]
    public string Serialize() => Json.Serialize(batch);

    [Benchmark]
    public object? Deserialize() => Json.Deserialize(text);
}
