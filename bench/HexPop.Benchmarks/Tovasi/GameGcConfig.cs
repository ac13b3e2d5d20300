using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;

namespace HexPop.Benchmarks.TovasiSdk;

/// <summary>
/// Runs a suite with the game's garbage-collector setting: the game raises the large-object threshold to
/// 256 KB (HexPop.csproj) so a 100-item upload body is an ordinary young allocation, not a large object
/// that drags in full collections every few batches.
/// </summary>
public sealed class GameGcConfig : ManualConfig
{
    public GameGcConfig()
    {
        AddJob(Job.ShortRun.WithEnvironmentVariable("DOTNET_GCLOHThreshold", "0x40000").WithId("GameGc"));
    }
}
