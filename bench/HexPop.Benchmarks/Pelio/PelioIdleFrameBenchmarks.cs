/*
 * Measures one world step with and without the cash-reward SDK, once Setup has brought the world
 * to rest. Setup resets the singletons and points the data folder and settings at throwaway places
 * before it builds the world, then StartSdk opens the SDK against canned answers from the Answers
 * handler. The handler and the data folder variable are process-wide, so Cleanup clears the
 * handler before it deletes the folder.
 */
using System.Net;
using System.Text;
using BenchmarkDotNet.Attributes;
using HexPop.Runtime;
using HexPop.Runtime.Net;
using HexPop.Runtime.Storage;
using Pelio;

namespace HexPop.Benchmarks.PelioSdkBench;

/// <summary>
/// One frame of a world whose cash-reward SDK has started and holds its rules, against the same world
/// without it: the SDK must add no allocation and next to no time to a frame in which nothing happens.
/// </summary>
[MemoryDiagnoser]
public class PelioIdleFrameBenchmarks
{
    /// <summary>
    /// Served for each request that is not the time request; StartSdk throws if the SDK does not
    /// open with it.
    /// </summary>
    private const string Rules =
        """{"state":{"code":0},"data":{"items":[{"name":"g0","value":"500","item_conditions":[]}],"pop_rules":[{"name":"event_with_interval","style":"levitate","pick_condition":"ad","param":"1","event":"Merge","coin_rule_name":"fixed_coin","coin_num":"25"}],"cash_rule":{"name":"cost_total","params":["0,0.05,0.50"]},"global_config":{"config_version":"v1"}}}""";

    private World _world = null!;
    private string _dataFolder = null!;

    [Params(false, true)]
    public bool WithSdk { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        SingletonRegistry.ResetAll();
        Log.MinimumLevel = LogLevel.Error;
        _dataFolder = Path.Combine(Path.GetTempPath(), "pelio-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dataFolder);
        Environment.SetEnvironmentVariable(Application.DataFolderVariable, _dataFolder);
        Settings.Use(new MemorySettingsStore());
        _world = new World();
        if (WithSdk)
        {
            StartSdk();
        }

        // Ten seconds of game time in both cases, so work left over from start-up can end before
        // frames are measured.
        _world.Run(600, 1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        HttpRequest.Handler = null;
        Directory.Delete(_dataFolder, recursive: true);
    }

    [Benchmark]
    public void IdleFrame() => _world.Step(1f / 60f);

    private void StartSdk()
    {
        PelioSettings.ServerUrl = "http://127.0.0.1:9";
        PelioSettings.Secret = "abcdefghijklmnopqr";
        // Set before Init, so the SDK's first requests already meet the canned answers and no
        // server has to listen at the address above.
        HttpRequest.Handler = new Answers();
        new SceneObject("PelioSdk").AddComponent<PelioSdk>();
        PelioSdk.Init(new InitInfo("hexpop", null, "1.0.0", "bench-device", "organic"), _ => { }, _ => { });
        // Opening needs both frames and real time for the replies, hence a step and a short sleep
        // per turn, for at most 6000 turns.
        for (var i = 0; i < 6000 && PelioSdk.pelioStatus != PelioStatus.PELIO_OPEN; i++)
        {
            _world.Step(1f / 60f);
            Thread.Sleep(1);
        }

        // Without this check, a failed start would be measured as an idle SDK.
        if (PelioSdk.pelioStatus != PelioStatus.PELIO_OPEN)
        {
            throw new InvalidOperationException("the SDK did not open: " + PelioSdk.pelioStatus);
        }
    }

    // The time request and the rule request, answered at once.
    private sealed class Answers : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // AbsolutePath leaves out the query string, so the match holds whatever parameters are
            // sent.
            var body = request.RequestUri!.AbsolutePath.EndsWith("/timestamp", StringComparison.Ordinal)
                ? """{"timestamp":1773478800000}"""
                : Rules;
            return Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(body, Encoding.UTF8, "application/json") });
        }
    }
}
