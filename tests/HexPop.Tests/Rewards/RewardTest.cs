using System.Collections.Concurrent;
using System.Net;
using HexPop.Framework.Bus;
using HexPop.RewardIntegration;
using HexPop.Runtime;
using HexPop.Runtime.Net;
using HexPop.Tests.Game.Windows;
using HexPop.TestSupport;
using Pelio;
using TovasiNS;

namespace HexPop.Tests.Rewards;

/// <summary>
/// The game screen with the reward side placed as the first scene places it (the reward SDK, its
/// "PelioUI" object, the reward manager), the reward server stubbed: answers go out in the order the
/// requests arrive, the time first, then the rules, then any review.
/// </summary>
public abstract class RewardTest : HudTest
{
    protected const string ServerTime = """{"timestamp":1773478800000}""";

    /// <summary>
    /// Six items (g1 needs seven active days), a 12-cent "direct" FreePP, a 12-cent PassLevel behind an
    /// ad, a 7-cent flying reward and a halved Merge; every rule allows every question.
    /// </summary>
    protected const string Rules =
        """{"state":{"code":0},"data":{"items":[{"name":"g0","value":"1000","item_conditions":[]},{"name":"g1","value":"500","item_conditions":[{"name":"active_day","param":7,"text_id":"t","op":"moreThan"}]},{"name":"g2","value":"2000","item_conditions":[]},{"name":"g3","value":"3000","item_conditions":[]},{"name":"g4","value":"5000","item_conditions":[]},{"name":"g5","value":"10000","item_conditions":[]}],"pop_rules":[""" +
        Rule + "\"FreePP\",\"pick_condition\":\"direct\",\"coin_num\":\"12\"}," +
        Rule + "\"PassLevel\",\"pick_condition\":\"ad\",\"coin_num\":\"12\"}," +
        Rule + "\"FlyPP\",\"pick_condition\":\"direct\",\"coin_num\":\"7\"}," +
        Rule + "\"Merge\",\"pick_condition\":\"double\",\"coin_num\":\"12\"}" +
        """],"cash_rule":{"name":"cost_total","params":["0,0.05,0.50"]},"global_config":{"config_version":"v7"}}}""";

    protected const string Rule = """{"name":"event_with_interval","style":"levitate","param":"0","coin_rule_name":"fixed_coin","event":""";

    private readonly ConcurrentQueue<Func<CancellationToken, Task<HttpResponseMessage>>> _rules = new();
    private readonly ConcurrentQueue<Func<CancellationToken, Task<HttpResponseMessage>>> _reviews = new();
    private readonly TempDataFolder _folder = new("hexpop-reward-tests");

    protected RewardTest()
    {
        Application.Identifier = "com.hexpop.test";
        PelioSettings.ServerUrl = "http://127.0.0.1:9";
        PelioSettings.Secret = "abcdefghijklmnopqr";
        Network = new RecordingHandler(Answer);
        HttpRequest.Handler = Network;
        Send.RegisterMsg(SendType.ShowFlyBtn, _ => Sent.Add((SendType.ShowFlyBtn, World.Time)));
        Send.RegisterMsg(SendType.HideFlyBtn, _ => Sent.Add((SendType.HideFlyBtn, World.Time)));
        Send.RegisterMsg(SendType.PayPalChange, _ => Sent.Add((SendType.PayPalChange, World.Time)));
    }

    protected string DataFolder => _folder.Path;

    protected RecordingHandler Network { get; }

    /// <summary>Bus messages of the reward side, with the game time they were sent at.</summary>
    protected List<(SendType Kind, double Time)> Sent { get; } = new();

    protected static PELIOManager Manager => PELIOManager.Instance;

    protected static PelioSdk Sdk => PelioSdk.instance!;

    protected static int Cash => PelioSdk.GetAchievementManager()!.GetCash();

    /// <summary>The next answer of the rule endpoint; unanswered, it is down (503).</summary>
    protected void QueueRules(HttpStatusCode status, string body) => _rules.Enqueue(_ => Task.FromResult(RecordingHandler.Status(status, body)));

    /// <summary>The next answer of the review endpoint; unanswered, it is down (503).</summary>
    protected void QueueReview(Func<HttpResponseMessage> answer) => _reviews.Enqueue(_ => Task.FromResult(answer()));

    /// <summary>The next answer of the review endpoint is whatever <paramref name="answer"/> gives, in its own time.</summary>
    protected void QueueReview(Func<CancellationToken, Task<HttpResponseMessage>> answer) => _reviews.Enqueue(answer);

    protected void QueueReview(HttpStatusCode status, string body) => QueueReview(() => RecordingHandler.Status(status, body));

    /// <summary>The requests that went to one path of the reward server (or the log store).</summary>
    protected List<RecordingHandler.Recorded> RequestsTo(string path) => Network.Requests.Where(r => r.Uri.AbsolutePath == path).ToList();

    /// <summary>The reward SDK and its UI object, as the first scene places them; waits for the time answer.</summary>
    protected void PlaceRewardSdk(CenterCanvasType view = CenterCanvasType.MulitTarget)
    {
        new SceneObject(RewardScene.SdkObjectName).AddComponent<PelioSdk>();
        new Template(PelioUIImpl.ObjectName, () => PelioUITemplate.Build(view, withEnterIcon: false)).Instantiate();
        Assert.True(StepReal(() => RequestsTo(PelioSettings.TimePath).Count == 1));
        Step(3);
    }

    /// <summary>The whole start-up: SDK, manager, the ads SDK's hand-over and the attribution, with the rules granted.</summary>
    protected void OpenRewards(string rules = Rules, CenterCanvasType view = CenterCanvasType.MulitTarget)
    {
        StartFromStartWindow();
        PlaceRewardSdk(view);
        Manager.SetInit();
        Step();
        QueueRules(HttpStatusCode.OK, rules);
        Manager.GetAttribution(new AttributionInfo("organic", null, null, null));
        Assert.True(StepReal(() => PelioSdk.pelioStatus is PelioStatus.PELIO_OPEN or PelioStatus.PELIO_CLOSE));
        Step();
    }

    private Task<HttpResponseMessage> Answer(int index, CancellationToken cancel)
    {
        var path = Network.Requests[index].Uri.AbsolutePath;
        var queue = path == PelioSettings.RulePath ? _rules : path == PelioSettings.CashPath ? _reviews : null;
        if (queue != null)
        {
            return queue.TryDequeue(out var answer) ? answer(cancel) : Task.FromResult(RecordingHandler.Status(HttpStatusCode.ServiceUnavailable));
        }

        // The server's clock, and a log store that takes every upload.
        return Task.FromResult(RecordingHandler.Status(HttpStatusCode.OK, path == PelioSettings.TimePath ? ServerTime : string.Empty));
    }

    protected int Count(SendType kind) => Sent.Count(s => s.Kind == kind);

    public override void Dispose()
    {
        HttpRequest.Handler = null;
        base.Dispose();
        _folder.Dispose();

        GC.SuppressFinalize(this);
    }
}
