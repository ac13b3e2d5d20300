using System.Text.Json.Nodes;
using HexPop.RewardServer.Rewards;

namespace HexPop.RewardServer.Tests;

/// <summary>What a studio's rules file must hold, and what the server makes of what it holds.</summary>
public sealed class RewardRulesParseTests
{
    [Fact]
    public void The_shipped_rules_give_their_games_prices_block_lists_and_pending_limit()
    {
        RewardRules rules = RewardRules.Parse(File.ReadAllText(RulesFiles.ShippedPath));
        JsonObject shipped = JsonNode.Parse(File.ReadAllText(RulesFiles.ShippedPath))!.AsObject();

        Assert.Equal(shipped["game_ids"]!.AsArray().Select(n => (string)n!).ToHashSet(), rules.GameIds);
        Assert.Equal(100, rules.ItemValues["g0"]);
        Assert.Equal(shipped["config"]!["items"]!.AsArray().Count, rules.ItemValues.Count);
        Assert.True(JsonNode.DeepEquals(shipped["config"], JsonNode.Parse(rules.ConfigJson)));
    }

    [Fact]
    public void Optional_members_left_out_mean_no_block_and_three_pending_reviews()
    {
        RewardRules rules = RewardRules.Parse(Rules(r =>
        {
            r.Remove("blocked_device_ids");
            r.Remove("blocked_game_ids");
            r.Remove("max_pending_reviews_per_device");
        }));

        Assert.Empty(rules.BlockedDeviceIds);
        Assert.Empty(rules.BlockedGameIds);
        Assert.Equal(3, rules.MaxPendingPerDevice);
    }

    [Fact]
    public void Block_lists_and_the_pending_limit_are_read_as_written()
    {
        RewardRules rules = RewardRules.Parse(Rules(r =>
        {
            r["blocked_device_ids"] = new JsonArray("dev-1", "dev-2");
            r["blocked_game_ids"] = new JsonArray("Old");
            r["max_pending_reviews_per_device"] = 1;
        }));

        Assert.Equal(new HashSet<string> { "dev-1", "dev-2" }, rules.BlockedDeviceIds);
        Assert.Equal(new HashSet<string> { "Old" }, rules.BlockedGameIds);
        Assert.Equal(1, rules.MaxPendingPerDevice);
    }

    public static TheoryData<string, string> Unusable() => new()
    {
        { """[1, 2]""", "the file must hold a JSON object" },
        { Rules(r => r.Remove("config")), "config must be a JSON object" },
        { Rules(r => Config(r).Remove("pop_rules")), "pop_rules must be a JSON array" },
        { Rules(r => Config(r)["cash_rule"]!.AsObject().Remove("name")), "name must be a JSON string" },
        { Rules(r => Config(r)["cash_rule"]!["params"] = "none"), "params must be a JSON array" },
        { Rules(r => Config(r)["global_config"]!["config_version"] = 3), "config.global_config.config_version must be a string or null" },
        { Rules(r => Config(r)["global_config"]!.AsObject().Remove("config_version")), "config.global_config.config_version must be a string or null" },
        { Rules(r => r.Remove("game_ids")), "game_ids is missing" },
        { Rules(r => r["game_ids"] = "HexPop"), "game_ids must be an array of strings" },
        { Rules(r => r["blocked_device_ids"] = new JsonArray(7)), "blocked_device_ids must be an array of strings" },
        { Rules(r => r["max_pending_reviews_per_device"] = 0), "max_pending_reviews_per_device must be a positive integer" },
        { Rules(r => r["max_pending_reviews_per_device"] = 1.5), "max_pending_reviews_per_device must be a positive integer" },
        { Rules(r => Item(r)["value"] = "0"), "item g0: value must be a positive whole number of cents written as a string" },
        { Rules(r => Item(r)["value"] = "-5"), "item g0: value must be a positive whole number of cents written as a string" },
        { Rules(r => Item(r)["value"] = " 100"), "item g0: value must be a positive whole number of cents written as a string" },
        { Rules(r => Item(r)["item_conditions"]![0]!["param"] = "1"), "param must be a JSON number" },
        { Rules(r => Item(r)["item_conditions"] = new JsonArray(5)), "item g0: every condition needs an integer param" },
        { Rules(r => Item(r)["item_conditions"]![0]!["param"] = 1.5), "item g0: every condition needs an integer param" },
        { Rules(r => Item(r)["item_conditions"]![0]!.AsObject().Remove("op")), "op must be a JSON string" },
        { Rules(r => Item(r)["item_conditions"]![0]!.AsObject().Remove("text_id")), "text_id must be a JSON string" },
        { Rules(r => Item(r)["item_conditions"]![0]!.AsObject().Remove("name")), "name must be a JSON string" },
        { Rules(r => Config(r)["items"]!.AsArray().Add(JsonNode.Parse(Item(r).ToJsonString()))), "item g0 appears twice" },
        { Rules(r => Config(r)["items"]!.AsArray().Add(5)), "every item must be an object" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void An_unusable_file_is_refused_saying_what_is_wrong(string text, string reason)
    {
        var refused = Assert.Throws<InvalidDataException>(() => RewardRules.Parse(text));

        Assert.Equal(reason, refused.Message);
    }

    [Fact]
    public void Comments_and_trailing_commas_are_allowed_in_a_hand_edited_file()
    {
        string text = Rules(_ => { }).Replace("\"game_ids\":", "// the games served\n\"game_ids\":", StringComparison.Ordinal);
        text = text[..^1] + ",}";

        Assert.Contains("HexPop", RewardRules.Parse(text).GameIds);
    }

    private static string Rules(Action<JsonObject> change)
    {
        JsonObject rules = JsonNode.Parse(File.ReadAllText(RulesFiles.ShippedPath))!.AsObject();
        change(rules);
        return rules.ToJsonString();
    }

    private static JsonObject Config(JsonObject rules) => rules["config"]!.AsObject();

    private static JsonObject Item(JsonObject rules) => Config(rules)["items"]![0]!.AsObject();
}
