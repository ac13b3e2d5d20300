/*
 * Runs the built game once as a bot and judges it by the traffic it sent, not by its own output.
 * The game is pointed at a relay that stands before an in-process server, so requests and answers
 * are both recorded. The test reads the exchanges after the game has exited with code 0: first the
 * order of the calls, then the signed rules request, then the uploaded log items. The helpers
 * below turn recorded JSON bodies into names and strings for those checks.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using HexPop.EndToEnd.Support;
using HexPop.RewardServer;

namespace HexPop.EndToEnd.Running;

/// <summary>
/// A bot game at wall-clock pace against the reference server, with a recording relay in between: what goes
/// on the wire is what a studio's server would see.
/// </summary>
public sealed class RewardWireTests
{
    private const string Key = "wirecheckkeyabcdef";

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(150);

    /// <summary>
    /// Order counts: the sequence is compared element by element with the body's members as they
    /// were sent.
    /// </summary>
    private static readonly string[] RuleMembers = ["device_id", "idfa", "isVPN", "timezone", "channel", "device_info", "package_info", "sdk_version", "timestamp"];

    [Fact]
    public async Task A_realtime_game_asks_the_time_then_signed_rules_and_uploads_its_start_the_attribution_the_open_rewards_and_its_offers()
    {
        var folder = TempFiles.NewDirectory("wire");
        await using var server = await RewardServerHost.StartAsync(new RewardServerOptions
        {
            Port = 0,
            DatabasePath = Path.Combine(folder, "server.db"),
            SigningKey = Key,
        });
        using var relay = new RecordingRelay(server.BaseUrl);

        using var game = GameProcess.Run(
            ["--headless", "--bot", "12", "--seed", "5", "--realtime", "--mute"],
            new Dictionary<string, string?>
            {
                ["HEXPOP_DATA_DIR"] = Path.Combine(folder, "data"),
                ["HEXPOP_REWARD_URL"] = relay.Url.ToString(),
                ["HEXPOP_REWARD_KEY"] = Key,
                ["HEXPOP_LOGSTORE_URL"] = new Uri(relay.Url, "logstores/sdklog/track").ToString(),
                ["HEXPOP_ADS_AUTOCLOSE"] = "1",
            },
            Patience);
        Assert.True(game.ExitCode == 0, game.Describe());

        var exchanges = relay.Exchanges;
        var paths = exchanges.Select(e => e.Path).ToList();
        // IndexOf finds the first call to each path and gives -1 for none, so the check below also
        // fails when either is missing.
        var time = paths.IndexOf("/timestamp");
        var rules = paths.IndexOf("/v1/rule/get");
        Assert.True(time >= 0 && rules > time, "time, then rules: " + string.Join(" ", paths));

        var rule = exchanges[rules];
        Assert.Equal("POST", rule.Method);
        // The signature covers the exact body text with the key appended, so it must be computed
        // from the recorded text, not from re-serialised JSON.
        Assert.Equal(Pelio.PelioBase.MD5(rule.Body + Key), rule.Sign);
        Assert.Equal(RuleMembers, MemberNames(rule.Body));
        Assert.Equal(HttpStatusCode.OK, rule.Status);
        Assert.StartsWith("{\"state\":{\"code\":0", rule.Answer, StringComparison.Ordinal);

        var items = exchanges.Where(e => e.Path == "/logstores/sdklog/track").SelectMany(e => LogItems(e.Body)).ToList();
        Assert.Contains(items, i => Value(i, "ev") == "game_start");
        Assert.Contains(items, i => Value(i, "ev") == "attr_on");
        Assert.Contains(items, i => Value(i, "ev") == "pelio_open" && Param(i, "is_open") == "1");

        // The game's own funnel events: the bot's first merge brings an offer, and a collect only ever follows
        // the show of the same offer.
        var funnel = items.Where(i => Value(i, "ev") is "pelio_offer_show" or "pelio_collect")
            .Select(i => (Ev: Value(i, "ev"), Offer: (Param(i, "event"), Param(i, "value")))).ToList();
        Assert.Contains(funnel, f => f.Ev == "pelio_offer_show" && f.Offer.Item1 is { Length: > 0 } && int.TryParse(f.Offer.Item2, out var cents) && cents > 0);
        // Each collect must directly follow a show with the same event and value, other events
        // having been filtered out. Show (a, 12), collect (a, 12) passes; show (a, 12), show (b,
        // 30), collect (a, 12) fails. A collect at index 0 fails on n > 0 before n - 1 is read,
        // and a run without collects passes.
        for (var n = 0; n < funnel.Count; n++)
        {
            if (funnel[n].Ev == "pelio_collect")
            {
                Assert.True(n > 0 && funnel[n - 1] == ("pelio_offer_show", funnel[n].Offer), "collect without its show: " + string.Join(" ", funnel));
            }
        }
    }

    private static string[] MemberNames(string json)
    {
        using var document = JsonDocument.Parse(json);
        return document.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
    }

    private static IEnumerable<JsonElement> LogItems(string body)
    {
        using var document = JsonDocument.Parse(body);
        // Clone and ToList run before the document is disposed; a lazy sequence or uncloned
        // elements would be read too late.
        return document.RootElement.GetProperty("__logs__").EnumerateArray().Select(e => e.Clone()).ToList();
    }

    private static string? Value(JsonElement item, string name) =>
        item.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    // An item's parameters travel as one JSON text in its "value".
    private static string? Param(JsonElement item, string name)
    {
        // An item without a string "value" gives null, while text that is not JSON throws and
        // fails the test.
        if (Value(item, "value") is not { } text)
        {
            return null;
        }

        using var document = JsonDocument.Parse(text);
        return Value(document.RootElement, name);
    }
}
