using System.Text.Json;
using System.Text.Json.Nodes;
using HexPop.RewardServer.Rewards;

namespace HexPop.RewardServer.Tests;

/// <summary>The parts of the rules file that decide admission: the pending limit and the items' prices.</summary>
public sealed class RewardRulesTests
{
    [Theory]
    [InlineData("absent", null, 3)]
    [InlineData("one", "1", 1)]
    [InlineData("many", "40", 40)]
    public void The_pending_limit_is_read_or_defaults_to_three(string label, string? value, int limit)
    {
        RewardRules rules = RewardRules.Parse(Shipped(root =>
        {
            root.Remove("max_pending_reviews_per_device");
            if (value is not null)
                root["max_pending_reviews_per_device"] = JsonNode.Parse(value);
        }));

        Assert.True(limit == rules.MaxPendingPerDevice, label);
    }

    [Theory]
    [InlineData("zero", "0")]
    [InlineData("negative", "-2")]
    [InlineData("a string", "\"3\"")]
    [InlineData("a fraction", "2.5")]
    public void A_pending_limit_that_is_no_positive_integer_is_refused(string label, string value)
    {
        var error = Assert.Throws<InvalidDataException>(() => RewardRules.Parse(Shipped(root => root["max_pending_reviews_per_device"] = JsonNode.Parse(value))));
        Assert.True(error.Message.Contains("max_pending_reviews_per_device", StringComparison.Ordinal), $"{label}: {error.Message}");
    }

    [Theory]
    [InlineData("zero cents", "\"0\"", "value")]
    [InlineData("a sign", "\"-100\"", "value")]
    [InlineData("a space", "\" 100\"", "value")]
    [InlineData("a number, not a string", "100", "value")]
    [InlineData("beyond 32 bits", "\"4294967296\"", "value")]
    public void An_item_price_that_is_no_positive_string_of_digits_is_refused(string label, string value, string reason)
    {
        var error = Assert.Throws<InvalidDataException>(() => RewardRules.Parse(Shipped(root => FirstItem(root)["value"] = JsonNode.Parse(value))));
        Assert.True(error.Message.Contains(reason, StringComparison.Ordinal), $"{label}: {error.Message}");
    }

    [Fact]
    public void Items_are_priced_by_name_and_a_name_twice_is_refused()
    {
        RewardRules rules = RewardRules.Parse(Shipped(root => FirstItem(root)["value"] = "1"));
        Assert.Equal((1, 300), (rules.ItemValues["g0"], rules.ItemValues["g1"]));

        var error = Assert.Throws<InvalidDataException>(() => RewardRules.Parse(Shipped(root =>
        {
            JsonArray items = root["config"]!["items"]!.AsArray();
            items.Add(items[0]!.DeepClone());
        })));
        Assert.Contains("g0 appears twice", error.Message);
    }

    // The served config was once written by the serializer; the writer must give the very same bytes: the same
    // escaping of non-ASCII and HTML-sensitive text, numbers kept as written, nothing indented.
    [Theory]
    [InlineData("the shipped file", null)]
    [InlineData("Chinese and HTML-sensitive text", "\"提现 <b>&'\"")]
    [InlineData("escapes already in the file", "\"\\u0041\\n\\/\"")]
    [InlineData("numbers as written", "[1.50, 1e2, -0, 12345678901234567890]")]
    [InlineData("nested and empty", "{\"a\": [], \"b\": {}, \"c\": null, \"d\": [true, false]}")]
    public void The_config_is_kept_byte_for_byte_as_the_serializer_wrote_it(string label, string? extra)
    {
        // Spliced into the file's own text, so what the writer sees is exactly what a studio wrote.
        string text = File.ReadAllText(RulesFiles.ShippedPath);
        if (extra is not null)
            text = text.Replace("\"config\": {", "\"config\": { \"extra\": " + extra + ",", StringComparison.Ordinal);
        Assert.Contains(extra ?? "config", text);
        using JsonDocument document = JsonDocument.Parse(text);
        byte[] serialized = JsonSerializer.SerializeToUtf8Bytes(document.RootElement.GetProperty("config"));

        Assert.True(serialized.AsSpan().SequenceEqual(RewardRules.Parse(text).ConfigJson), label);
    }

    private static JsonObject FirstItem(JsonObject root) => root["config"]!["items"]![0]!.AsObject();

    private static string Shipped(Action<JsonObject> change)
    {
        JsonObject root = JsonNode.Parse(File.ReadAllText(RulesFiles.ShippedPath))!.AsObject();
        change(root);
        return root.ToJsonString();
    }
}
