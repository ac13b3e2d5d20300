using System.Text.Json;
using System.Text.Json.Nodes;

namespace HexPop.RewardServer.Tests;

/// <summary>
/// Which refusal a review gets when several apply, and what the operator reads of each outcome in the log.
/// </summary>
public sealed class ReviewOutcomeTests
{
    [Fact]
    public async Task A_blocked_device_is_told_it_is_blocked_even_when_its_price_is_also_stale()
    {
        await using RunningServer server = await RulesFiles.StartWithAsync(rules => rules["blocked_device_ids"] = new JsonArray("device-blocked"));

        (long code, string? reviewId) = await SdkRequests.ReadStateAsync(
            await server.Client.PostReviewAsync(SdkRequests.ReviewBody("device-blocked", balance: 150, itemValue: 90)));

        Assert.Equal((1L, (string?)null), (code, reviewId));
        Assert.Contains(server.Log.Lines, l => l.Contains("Review refused to device device-blocked of game " + SdkRequests.GameId + ": blocked", StringComparison.Ordinal));
        Assert.Equal(0, await server.Host.Store.CountReviewsAsync(null));
    }

    [Fact]
    public async Task An_unknown_item_is_refused_once_and_nothing_else_is_decided()
    {
        await using RunningServer server = await RunningServer.StartAsync();

        HttpResponseMessage response = await server.Client.PostReviewAsync(SdkRequests.ReviewBody(item: "g99"));

        Assert.Equal(System.Net.HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Contains("There is no item g99.", await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        Assert.DoesNotContain(server.Log.Lines, l => l.Contains("Review refused", StringComparison.Ordinal));
        Assert.Equal(0, await server.Host.Store.CountReviewsAsync(null));
    }

    [Fact]
    public async Task The_log_tells_a_stored_review_from_the_same_body_sent_again()
    {
        await using RunningServer server = await RunningServer.StartAsync();
        string body = SdkRequests.ReviewBody();

        (_, string? first) = await SdkRequests.ReadStateAsync(await server.Client.PostReviewAsync(body));
        (_, string? again) = await SdkRequests.ReadStateAsync(await server.Client.PostReviewAsync(body));

        Assert.Equal(first, again);
        Assert.Single(server.Log.Lines, l => l.Contains("Review " + first + " stored: game " + SdkRequests.GameId + ", device device-1, item g0 of 100 cents", StringComparison.Ordinal));
        Assert.Single(server.Log.Lines, l => l.Contains("Review " + first + " sent again:", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("device-1", 150L, 100L, SdkRequests.GameId, 0, "ok")]
    [InlineData("device-blocked", 150L, 100L, SdkRequests.GameId, 1, "blocked")]
    [InlineData("device-1", 150L, 100L, "OtherGame", 2, "unknown game")]
    [InlineData("device-1", 99L, 100L, SdkRequests.GameId, 3, "balance below the item's value")]
    [InlineData("device-1", 150L, 90L, SdkRequests.GameId, 5, "the item's value is not the one in the rules")]
    public async Task Every_review_answer_carries_its_code_and_the_words_for_it(string deviceId, long balance, long itemValue, string gameId, int code, string message)
    {
        await using RunningServer server = await RulesFiles.StartWithAsync(rules => rules["blocked_device_ids"] = new JsonArray("device-blocked"));

        HttpResponseMessage response = await server.Client.PostReviewAsync(SdkRequests.ReviewBody(deviceId, balance, itemValue: itemValue, gameId: gameId));

        Assert.Equal((code, message), await StateAsync(response));
    }

    [Fact]
    public async Task A_device_over_its_pending_limit_and_a_granted_rule_request_are_answered_in_words_too()
    {
        await using RunningServer server = await RulesFiles.StartWithAsync(rules => rules["max_pending_reviews_per_device"] = 1);
        await server.Client.PostReviewAsync(SdkRequests.ReviewBody(balance: 150));

        // The second claim covers the first, still unlisted review as well, so only the limit refuses it.
        Assert.Equal((4, "too many reviews pending for this device"), await StateAsync(await server.Client.PostReviewAsync(SdkRequests.ReviewBody(balance: 1000))));
        HttpResponseMessage rules = await server.Client.PostRuleAsync(SdkRequests.RuleBody());
        Assert.Equal((0, "ok"), await StateAsync(rules));
    }

    private static async Task<(int Code, string? Message)> StateAsync(HttpResponseMessage response)
    {
        using JsonDocument answer = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        JsonElement state = answer.RootElement.GetProperty("state");
        return (state.GetProperty("code").GetInt32(), state.GetProperty("msg").GetString());
    }
}
