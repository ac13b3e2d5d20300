using BenchmarkDotNet.Attributes;
using HexPop.Runtime;
using Pelio;

namespace HexPop.Benchmarks.PelioSdkBench;

/// <summary>
/// Every SDK text asked for once, as a panel does when it is shown: the tables looked up by id at each call,
/// against the same texts copied once into a dictionary (the baseline). Neither may allocate.
/// </summary>
[MemoryDiagnoser]
public class PelioTextBenchmarks
{
    private string[] _ids = [];
    private Dictionary<string, string> _copied = new();

    [Params(PELIO_LANGUAGE.en, PELIO_LANGUAGE.zh)]
    public PELIO_LANGUAGE Language { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        SingletonRegistry.ResetAll();
        Log.MinimumLevel = LogLevel.Error;
        PelioLanguage.SetLanguage(Language);
        var tables = PelioLanguage.config;
        _ids = tables[PELIO_LANGUAGE.en].Keys.ToArray();
        _copied = _ids.ToDictionary(id => id, PelioLanguage.GetText);
    }

    [Benchmark(Baseline = true)]
    public int CopiedDictionary()
    {
        var length = 0;
        foreach (var id in _ids)
        {
            length += _copied[id].Length;
        }

        return length;
    }

    [Benchmark]
    public int LookedUpAtEachCall()
    {
        var length = 0;
        foreach (var id in _ids)
        {
            length += PelioLanguage.GetText(id).Length;
        }

        return length;
    }
}
