using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using HexPop.Runtime.Storage;
using Pelio;

namespace HexPop.RewardServer.Tests;

public sealed class RuleEndpointTests
{
    /// <summary>
    /// Each name needs a pop rule in the shipped config and must lead to an offer from the pop
    /// manager.
    /// </summary>
    private static readonly string[] GameEvents = ["FreePP", "PPBall", "ComboRv", "Merge", "BigNumber", "PassLevel", "FlyPP", "Sign", "Login"];

    [Fact]
    public async Task Shipped_rules_are_granted_and_read_by_the_sdk_with_every_feature()
    {
        await using RunningServer server = await RunningServer.StartAsync();

        HttpResponseMessage response = await server.Client.PostRuleAsync(SdkRequests.RuleBody());

        Assert.Equal((0L, null), await SdkRequests.ReadStateAsync(response));
        PelioConfig config = Assert.IsType<PelioConfig>(PelioConfig.Parse(await response.Content.ReadAsStringAsync()));
        Assert.True(config.IsOK());
        Assert.Equal(["g0", "g1", "g2", "g3", "g4", "g5"], config.items.Select(i => i.name).ToArray());
        // Assert.All passes on an empty list; the six names checked above ensure that there are
        // items to look at.
        Assert.All(config.items, item => Assert.Contains(item.conditions, c => c.name == "active_day"));
        Assert.All(config.items, item => Assert.Contains(item.conditions, c => c.name is "get_cash_number" or "show_ad_number" or "today_get_cash_number"));
        Assert.All(GameEvents, e => Assert.Contains(config.popRules, r => r.eventName == e));
        Assert.Contains(config.popRules, r => r.name == "global_date_limit");
        Assert.Equal("cost_total", config.cashRule.name);
        Assert.True(config.cashRule.rules.Count >= 3, "several balance steps");
        Assert.Equal(["en", "zh"], config.textMap.m.Keys.Order().ToArray());
        Assert.False(string.IsNullOrEmpty(config.configVersion));

        // The pop rules build from it and offer a reward for every event on a fresh install. "PPBall" offers
        // at a rate (70 in 100 asks), so it is asked until it does: twenty refusals in a row would be a broken rule.
        Settings.Use(new MemorySettingsStore());
        var pop = new PelioPopManager(config);
        // Any stops at the first offer. At 70 in 100 and independent asks, twenty refusals in a
        // row have a chance of 0.3 to the 20th, about 3.5e-11.
        Assert.All(GameEvents, e => Assert.True(Enumerable.Range(0, 20).Any(_ => pop.CanShow(e).canShow), e + " offers nothing"));
    }

    [Fact]
    public async Task The_shipped_config_is_served_as_the_serializer_wrote_it()
    {
        using JsonDocument file = JsonDocument.Parse(File.ReadAllText(RulesFiles.ShippedPath));
        byte[] expected = [.. Encoding.UTF8.GetBytes("\"data\":"), .. JsonSerializer.SerializeToUtf8Bytes(file.RootElement.GetProperty("config")), (byte)'}'];
        await using RunningServer server = await RunningServer.StartAsync();

        byte[] body = await (await server.Client.PostRuleAsync(SdkRequests.RuleBody())).Content.ReadAsByteArrayAsync();

        Assert.True(body.AsSpan().EndsWith(expected), Encoding.UTF8.GetString(body));
    }

    /// <summary>
    /// Code 1 answers an id on either block list, 2 a game id the rules do not know, null included,
    /// and 0 a granted request. A null device id matches no block entry and is still granted.
    /// </summary>
    [Theory]
    [InlineData("device-blocked", SdkRequests.GameId, 1)]
    [InlineData("device-1", "Blocked", 1)]
    [InlineData("device-1", "OtherGame", 2)]
    [InlineData("device-1", null, 2)]
    [InlineData(null, SdkRequests.GameId, 0)]
    public async Task Block_lists_and_unknown_games_get_a_refusal_code(string? deviceId, string? gameId, long code)
    {
        await using RunningServer server = await RulesFiles.StartWithAsync(rules =>
        {
            rules["blocked_device_ids"] = new JsonArray("device-blocked");
            rules["blocked_game_ids"] = new JsonArray("Blocked");
        });

        HttpResponseMessage response = await server.Client.PostRuleAsync(SdkRequests.RuleBody(deviceId, gameId));

        Assert.Equal(code, (await SdkRequests.ReadStateAsync(response)).Code);
        PelioConfig parsed = PelioConfig.Parse(await response.Content.ReadAsStringAsync())!;
        Assert.Equal(code, parsed.code);
    }

    [Fact]
    public async Task An_edited_rules_file_applies_without_a_restart_and_a_broken_edit_keeps_the_last_rules()
    {
        // The empty change still has a purpose: it puts a copy of the shipped rules in the
        // server's folder, so the edits below never touch the shipped file.
        await using RunningServer server = await RulesFiles.StartWithAsync(_ => { });
        string path = Path.Combine(server.Folder, "rules.json");
        string good = await File.ReadAllTextAsync(path);
        Assert.Equal(0, (await SdkRequests.ReadStateAsync(await server.Client.PostRuleAsync(SdkRequests.RuleBody()))).Code);

        RulesFiles.Write(server.Folder, rules => rules["blocked_device_ids"] = new JsonArray("device-1"));
        // The write time is set ahead so that it differs from the first one even if both writes
        // fall within the file system's time resolution.
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddSeconds(5));
        // The server's time stands still unless the test moves it; two seconds must be enough for
        // the next request to pick up the edit.
        server.Clock.Now = server.Clock.Now.AddSeconds(2);
        Assert.Equal(1, (await SdkRequests.ReadStateAsync(await server.Client.PostRuleAsync(SdkRequests.RuleBody()))).Code);

        // Cutting 40 characters off the end leaves JSON that cannot be parsed, like a half-written
        // save. The text comes from the rules that granted device-1, so code 1 below proves that
        // the blocking rules from the previous edit still answer.
        await File.WriteAllTextAsync(path, good[..^40]);
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddSeconds(10));
        server.Clock.Now = server.Clock.Now.AddSeconds(2);
        Assert.Equal(1, (await SdkRequests.ReadStateAsync(await server.Client.PostRuleAsync(SdkRequests.RuleBody()))).Code);
        Assert.Contains(server.Log.Lines, line => line.StartsWith("Warning", StringComparison.Ordinal) && line.Contains("previous rules stay in force"));
    }

    /// <summary>
    /// Each case is one text edit of a valid body. Replace returns its input unchanged when nothing
    /// matches, so altering the member order or values in RuleBody can turn a case into a valid
    /// request, and its test then fails for lack of a 400. Edits aimed at shape keep the JSON well
    /// formed: "ignored":{ takes over the braces of the replaced device_info.
    /// </summary>
    public static TheoryData<string, string> MalformedRuleRequests()
    {
        string good = SdkRequests.RuleBody();
        return new TheoryData<string, string>
        {
            { "not JSON", "device_id=1" },
            { "array root", "[" + good + "]" },
            { "member missing", good.Replace("\"isVPN\":\"false\",", "") },
            { "extra member", good.Replace("{\"device_id\"", "{\"admin\":true,\"device_id\"") },
            { "member twice", good.Replace("{\"device_id\"", "{\"device_id\":\"x\",\"device_id\"") },
            { "device_info a string", good.Replace("\"device_info\":{", "\"device_info\":\"x\",\"ignored\":{") },
            { "extra device member", good.Replace("\"brand\":\"\"", "\"brand\":\"\",\"imei\":\"1\"") },
            { "timestamp a number", good.Replace("\"timestamp\":\"1773500966000\"", "\"timestamp\":1773500966000") },
            { "timestamp not digits", good.Replace("1773500966000", "17735e0966000") },
            { "game id a number", good.Replace("\"game_id\":\"HexPop\"", "\"game_id\":7") },
            { "device id too long", good.Replace("device-1", new string('d', 300)) },
        };
    }

    [Theory]
    [MemberData(nameof(MalformedRuleRequests))]
    public async Task Malformed_rule_requests_are_refused_with_400(string label, string body)
    {
        await using RunningServer server = await RunningServer.StartAsync();

        HttpResponseMessage response = await server.Client.PostRuleAsync(body);

        // Asserted before the body is read, because only this assertion puts the label of the case
        // in its failure message.
        Assert.True(response.StatusCode == HttpStatusCode.BadRequest, label);
        Assert.Equal("PostBodyInvalid", await ErrorBody.ReadCodeAsync(response, HttpStatusCode.BadRequest));
    }
}
