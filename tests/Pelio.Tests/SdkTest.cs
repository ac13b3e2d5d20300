using System.Collections.Concurrent;
using System.Net;
using HexPop.Runtime;
using HexPop.Runtime.Net;
using HexPop.Runtime.Storage;
using HexPop.TestSupport;

namespace Pelio.Tests;

/// <summary>
/// The SDK component on a fresh world, with the reward server stubbed: answers are handed out in the
/// order requests arrive, so a test queues the time answer, then the rules, then any review.
/// </summary>
public abstract class SdkTest : PelioTest
{
    protected const string Key = "abcdefghijklmnopqr";

    // 2026-03-14 09:00 UTC, the test clock's start.
    protected const string ServerTime = """{"timestamp":1773478800000}""";

    protected const string Granted =
        """{"state":{"code":0},"data":{"items":[{"name":"g0","value":"500","item_conditions":[]},{"name":"g1","value":"1000","item_conditions":[]}],"pop_rules":[{"name":"event_with_interval","style":"levitate","pick_condition":"ad","param":"1","event":"Merge","coin_rule_name":"fixed_coin","coin_num":"25"}],"cash_rule":{"name":"cost_total","params":["0,0.05,0.50"]},"global_config":{"config_version":"v3"}}}""";

    private readonly ConcurrentQueue<Func<CancellationToken, Task<HttpResponseMessage>>> _answers = new();

    protected SdkTest()
    {
        Store = new CountingStore();
        Settings.Use(Store);
        Application.Identifier = "com.hexpop.test";
        PelioSettings.ServerUrl = "http://127.0.0.1:9";
        PelioSettings.Secret = Key;
        Network = new RecordingHandler((_, cancel) => _answers.TryDequeue(out var answer) ? answer(cancel) : Task.FromResult(RecordingHandler.Status(HttpStatusCode.ServiceUnavailable)));
        HttpRequest.Handler = Network;
    }

    protected CountingStore Store { get; }

    protected RecordingHandler Network { get; }

    protected List<(string Name, Dictionary<string, string> Param)> Uploads { get; } = new();

    protected void Queue(HttpStatusCode status, string body) => Queue(() => RecordingHandler.Status(status, body));

    protected void Queue(Func<HttpResponseMessage> answer) => _answers.Enqueue(_ => Task.FromResult(answer()));

    /// <summary>The next answer is whatever <paramref name="answer"/> gives; it may wait without holding a thread.</summary>
    protected void Queue(Func<CancellationToken, Task<HttpResponseMessage>> answer) => _answers.Enqueue(answer);

    /// <summary>The next request gets no answer at all: the server hangs until the client gives up.</summary>
    protected void QueueHang() => _answers.Enqueue(RecordingHandler.Hang);

    /// <summary>Creates the component with its debug flag set, and waits for its time request to be answered.</summary>
    protected PelioSdk CreateSdk(string timeAnswer = ServerTime, bool debug = true)
    {
        Queue(HttpStatusCode.OK, timeAnswer);
        var holder = new SceneObject("PelioSdk");
        holder.SetActive(false);
        var sdk = holder.AddComponent<PelioSdk>();
        sdk.debug = debug;
        holder.SetActive(true);
        Assert.True(StepReal(() => Network.Count == 1));
        Step(3);
        PelioSdk.SetCollectLogDelegate((name, param) => Uploads.Add((name, param)));
        return sdk;
    }

    /// <summary>Creates the component, installs <paramref name="ui"/> and starts the rewards with the rules answered.</summary>
    protected PelioSdk OpenSdk(RecordingUI ui, string rules = Granted)
    {
        var sdk = CreateSdk();
        PelioSdk.SetPelioUIInterface(ui);
        Queue(HttpStatusCode.OK, rules);
        PelioSdk.Init(new InitInfo("hexpop", null, "1.2.3", "dev-1", "organic"), _ => { }, _ => { });
        Assert.True(StepReal(() => PelioSdk.pelioStatus is PelioStatus.PELIO_OPEN or PelioStatus.PELIO_CLOSE));
        return sdk;
    }
}

/// <summary>A reward UI that writes down what the SDK asked of it.</summary>
public sealed class RecordingUI : PelioUIInterface
{
    public List<string> Calls { get; } = new();

    public PelioCallbackManager? CallbackManager { get; private set; }

    public void OpenPelio(PelioConfig config, PelioCallbackManager callbackManager)
    {
        CallbackManager = callbackManager;
        Calls.Add("open " + config.configVersion + " pop rules " + (PelioSdk.instance?.pelioPopManager == null ? "absent" : "present"));
    }

    public void ShowCollectPanel(string eventName, CanShowResult result) =>
        Calls.Add("collect " + eventName + " " + result.value + " " + result.pickCondition);

    public void CollectAdFinish(bool isSuccess) => Calls.Add("ad " + isSuccess);
}
