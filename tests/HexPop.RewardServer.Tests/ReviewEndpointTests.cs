/*
 * Posts cash-out reviews to a running server and checks the HTTP answer, the store and, where it
 * matters, the log. Refusals come in two forms: a policy refusal is a numeric code read by
 * `SdkRequests.ReadStateAsync`, while a malformed request is a 4xx with an error name read by
 * `ErrorBody.ReadCodeAsync`. Each test starts its own server, and the review counts rely on its
 * store being empty at that point. Many bodies are made by replacing exact text in
 * `SdkRequests.ReviewBody`, so they depend on how that body is spelled.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using HexPop.RewardServer.Rewards;
using HexPop.RewardServer.Storage;

namespace HexPop.RewardServer.Tests;

public sealed class ReviewEndpointTests
{
    [Fact]
    public async Task Accepted_review_is_stored_pending_with_its_time_and_the_account_stays_out_of_the_log()
    {
        await using RunningServer server = await RunningServer.StartAsync();
        string body = SdkRequests.ReviewBody(balance: 150);

        (long code, string? reviewId) = await SdkRequests.ReadStateAsync(await server.Client.PostReviewAsync(body));

        Assert.Equal(0, code);
        // The form the SDK keeps in its snapshot's list of review ids.
        Assert.Matches("^R[0-9a-f]{16}$", reviewId);
        // `amount` carries the balance the client claims, 150, and `item_value` the price, 100.
        // The received time is compared for equality, so the server's clock must not move between
        // the post and this check.
        StoredReview stored = Assert.IsType<StoredReview>(await server.Host.Store.FindReviewAsync(reviewId!));
        Assert.Equal((ReviewStatus.Pending, server.Clock.Now.ToUnixTimeMilliseconds(), "device-1", 150L, "g0", 100L),
            (stored.Status, stored.ReceivedUnixMs, stored.Content.DeviceId, stored.Content.Amount, stored.Content.ItemName, stored.Content.ItemValue));
        Assert.Equal((SdkRequests.Account, SdkRequests.Email, "hexpop-default-1"), (stored.Content.PaypalAccount, stored.Content.Email, stored.Content.ConfigVersion));
        Assert.Contains("\"PELIO_SDK_get_cash_number-1\":\"4\"", stored.Content.AchievementJson);
        // Finding the id proves that the log was written, so the absence checked next means
        // something. That check looks for fragments, which also catches an address logged only in
        // part.
        Assert.Contains(server.Log.Lines, line => line.Contains(reviewId!));
        Assert.DoesNotContain(server.Log.Lines, line => line.Contains("player.pays") || line.Contains("player.mail"));
    }

    [Fact]
    public async Task A_long_history_of_review_ids_in_the_snapshot_is_accepted()
    {
        await using RunningServer server = await RunningServer.StartAsync();
        // Forty earlier cash-outs, as the SDK keeps them: a comma before each id.
        string ids = string.Concat(Enumerable.Range(0, 40).Select(i => ",R" + i.ToString("x16")));
        // Each id takes 18 characters with its comma, so forty make 720, far beyond the 256
        // allowed for a member such as `device_id`. Achievement values therefore need a larger
        // limit of their own.
        string body = SdkRequests.ReviewBody().Replace("\"PELIO_SDK_active_day-1\":\"1\"", $"\"PELIO_SDK_active_day-1\":\"1\",\"PELIO_SDK_review_ids-2\":\"{ids}\"");

        (long code, string? reviewId) = await SdkRequests.ReadStateAsync(await server.Client.PostReviewAsync(body));

        Assert.Equal(0, code);
        Assert.Contains(ids, (await server.Host.Store.FindReviewAsync(reviewId!))!.Content.AchievementJson);
    }

    /// <summary>
    /// Eight copies race each other and a ninth arrives after they are answered, covering both a
    /// simultaneous and a late repeat. The answers are tuples compared by value, so one distinct
    /// entry means the same code and the same id for all nine.
    /// </summary>
    [Fact]
    public async Task The_same_signed_body_twice_is_one_review_with_one_id()
    {
        await using RunningServer server = await RunningServer.StartAsync();
        string body = SdkRequests.ReviewBody();

        (long, string?)[] answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(async _ => await SdkRequests.ReadStateAsync(await server.Client.PostReviewAsync(body))));
        (long, string?) later = await SdkRequests.ReadStateAsync(await server.Client.PostReviewAsync(body));

        Assert.Single(answers.Append(later).Distinct());
        Assert.Equal(0, answers[0].Item1);
        Assert.Equal(1, await server.Host.Store.CountReviewsAsync(null));
    }

    /// <summary>
    /// Each refused row spoils one input of an otherwise acceptable review. The price must match
    /// the rules exactly, since 90 and 110 both give code 5, and a balance equal to the price is
    /// enough: 99 gives 3, 100 gives 0. `label` only serves the failure message.
    /// </summary>
    [Theory]
    [InlineData("balance below the item's value", 99L, "g0", 100L, "device-1", SdkRequests.GameId, 3)]
    [InlineData("unknown game", 150L, "g0", 100L, "device-1", "OtherGame", 2)]
    [InlineData("blocked device", 150L, "g0", 100L, "device-blocked", SdkRequests.GameId, 1)]
    [InlineData("client's price is not the rules'", 150L, "g0", 90L, "device-1", SdkRequests.GameId, 5)]
    [InlineData("client's price above the rules'", 150L, "g0", 110L, "device-1", SdkRequests.GameId, 5)]
    [InlineData("exactly the price", 100L, "g0", 100L, "device-1", SdkRequests.GameId, 0)]
    public async Task Policy_refusals_answer_a_code_and_store_nothing(string label, long balance, string item, long itemValue, string deviceId, string gameId, long code)
    {
        // The block list is set for every row, but only the row that sends `device-blocked` is
        // affected by it.
        await using RunningServer server = await RulesFiles.StartWithAsync(rules => rules["blocked_device_ids"] = new JsonArray("device-blocked"));

        HttpResponseMessage response = await server.Client.PostReviewAsync(SdkRequests.ReviewBody(deviceId, balance, item, itemValue, gameId));

        Assert.True(code == (await SdkRequests.ReadStateAsync(response)).Code, label);
        Assert.Equal(code == 0 ? 1 : 0, await server.Host.Store.CountReviewsAsync(null));

        // Refused by the request alone: not a spend of earlier reviews, so the operator's over-claim list stays empty.
        Assert.Empty(await server.Host.Store.ListOverClaimRefusalsAsync(null, null, 10));
    }

    /// <summary>
    /// The balances 1000, 1001 and 1002 keep the bodies distinct, as an identical one would be
    /// answered as a repeat. They also cover three items of 100 cents, so the third refusal is code
    /// 4, the pending limit, and not code 3 for lack of balance. The second device shows that the
    /// limit is counted per device.
    /// </summary>
    [Fact]
    public async Task A_device_gets_no_more_pending_reviews_than_the_rules_allow()
    {
        await using RunningServer server = await RulesFiles.StartWithAsync(rules => rules["max_pending_reviews_per_device"] = 2);

        long[] codes = new long[3];
        for (int i = 0; i < 3; i++)
            codes[i] = (await SdkRequests.ReadStateAsync(await server.Client.PostReviewAsync(SdkRequests.ReviewBody(balance: 1000 + i)))).Code;
        long otherDevice = (await SdkRequests.ReadStateAsync(await server.Client.PostReviewAsync(SdkRequests.ReviewBody("device-2")))).Code;

        Assert.Equal([0L, 0L, 4L, 0L], [.. codes, otherDevice]);
        Assert.Equal(3, await server.Host.Store.CountReviewsAsync(ReviewStatus.Pending));
    }

    /// <summary>
    /// Cases are bytes made from text, since several are not valid JSON and could not be built from
    /// a node tree. `Add` assumes a 400 with `PostBodyInvalid`; rows that expect something else say
    /// so.
    /// </summary>
    public static TheoryData<string, byte[], HttpStatusCode, string> BadReviews()
    {
        string good = SdkRequests.ReviewBody();
        var data = new TheoryData<string, byte[], HttpStatusCode, string>();
        void Add(string label, string body, string code = "PostBodyInvalid", HttpStatusCode status = HttpStatusCode.BadRequest) =>
            data.Add(label, Encoding.UTF8.GetBytes(body), status, code);

        Add("empty body", "");
        Add("not JSON", "game_id=HexPop");
        Add("truncated", good[..^3]);
        Add("trailing text", good + "x");
        Add("array root", "[" + good + "]");
        // Cuts from the comma before `cash_info` up to the comma before `condition_info`, which
        // keeps the rest valid JSON as long as the two members are neighbours in that order.
        Add("cash_info missing", good.Replace(good[good.IndexOf(",\"cash_info\"", StringComparison.Ordinal)..good.IndexOf(",\"condition_info\"", StringComparison.Ordinal)], ""));
        Add("email missing", good.Replace($",\"email\":\"{SdkRequests.Email}\"", ""));
        Add("extra member", good.Replace("{\"game_id\"", "{\"status\":\"paid\",\"game_id\""));
        Add("extra cash member", good.Replace("\"amount\":150", "\"amount\":150,\"currency\":\"USD\""));
        Add("member twice", good.Replace("\"amount\":150", "\"amount\":150,\"amount\":99999"));
        Add("amount a string", good.Replace("\"amount\":150", "\"amount\":\"150\""));
        Add("amount a fraction", good.Replace("\"amount\":150", "\"amount\":150.5"));
        Add("amount beyond 64 bits", good.Replace("\"amount\":150", "\"amount\":99999999999999999999"));
        Add("item_value null", good.Replace("\"item_value\":100", "\"item_value\":null"));
        Add("device_id null", good.Replace("\"device_id\":\"device-1\"", "\"device_id\":null"));
        Add("device_id empty", good.Replace("\"device_id\":\"device-1\"", "\"device_id\":\"\""));
        // The old object is moved under a new member `y`, so the text still parses and the refusal
        // concerns shape, not syntax.
        Add("achievement a string", good.Replace("\"achievement\":{", "\"achievement\":\"x\",\"y\":{"));
        Add("achievement value a number", good.Replace("\"PELIO_SDK_active_day-1\":\"1\"", "\"PELIO_SDK_active_day-1\":1"));
        Add("account too long", good.Replace(SdkRequests.Account, new string('a', 300) + "@example.com"));
        // The doubled backslash puts a JSON escape in the body, half of a surrogate pair without
        // its partner, so the bytes themselves stay plain ASCII.
        Add("lone surrogate", good.Replace("HexPop", "Hex\\ud800Pop"));
        // From here the JSON types are right and only the values are wrong, hence another code. An
        // amount of 10000001 is one cent over the limit, whereas the twenty-digit amount above
        // cannot be read as a 64-bit number and counts as a bad body.
        Add("zero amount", good.Replace("\"amount\":150", "\"amount\":0"), "ParameterInvalid");
        Add("negative amount", good.Replace("\"amount\":150", "\"amount\":-150"), "ParameterInvalid");
        Add("absurd amount", good.Replace("\"amount\":150", "\"amount\":10000001"), "ParameterInvalid");
        Add("zero item value", good.Replace("\"item_value\":100", "\"item_value\":0"), "ParameterInvalid");
        Add("e-mail without @", good.Replace(SdkRequests.Email, "player.mail.example.org"), "ParameterInvalid");
        Add("unknown item", good.Replace("\"item_name\":\"g0\"", "\"item_name\":\"g9\""), "ItemNotFound");
        // This one member is as long as the whole body may be, so the total is over the limit. It
        // is also too long for a text member, so the answer 413 requires the size to be judged
        // before the shape.
        Add("oversized", good.Replace("\"pn\":\"com.hexpop.game\"", "\"pn\":\"" + new string('p', RewardEndpoints.MaxBodyBytes) + "\""), "PostBodyTooLarge", HttpStatusCode.RequestEntityTooLarge);
        return data;
    }

    [Theory]
    [MemberData(nameof(BadReviews))]
    public async Task Bad_review_requests_get_a_clear_4xx_and_nothing_is_stored(string label, byte[] body, HttpStatusCode status, string code)
    {
        await using RunningServer server = await RunningServer.StartAsync();

        HttpResponseMessage response = await server.Client.PostSignedAsync(RewardEndpoints.ReviewPath, body);

        Assert.True(response.StatusCode == status, $"{label}: {response.StatusCode}");
        Assert.Equal(code, await ErrorBody.ReadCodeAsync(response, status));
        // Must come before the last post, which stores a review of its own.
        Assert.Equal(0, await server.Host.Store.CountReviewsAsync(null));
        Assert.DoesNotContain(server.Log.Lines, line => line.Contains("player.pays") || line.Contains("player.mail"));
        // Still serving.
        Assert.Equal(0, (await SdkRequests.ReadStateAsync(await server.Client.PostReviewAsync(SdkRequests.ReviewBody()))).Code);
    }
}
