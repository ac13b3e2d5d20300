/*
 * Checks the two body readers, `ReviewRequest.Read` and `RuleRequest.Read`, directly, with no
 * server running. The bodies are mostly a valid constant altered in one place by `Change` or by a
 * text replacement, then parsed by `Root` and handed to the reader. The refusal tables pair a body
 * with the exact message of the `RequestShapeException`, so rewording a message in a reader breaks
 * a row here. The other tests hold the accepting side of the limits and the error code that goes
 * with each kind of refusal.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using HexPop.RewardServer.Http;
using HexPop.RewardServer.Rewards;

namespace HexPop.RewardServer.Tests;

/// <summary>
/// The exact shape the server accepts for a rule request and a cash-out review: what an integrator's client
/// must send, and the limits at which a hostile or broken one is turned away.
/// </summary>
public sealed class RequestShapeTests
{
    /// <summary>
    /// The reader must accept this body unchanged, or a refusal row could fail for a reason other
    /// than its own. The duplicate-member rows replace exact pieces of this text, so a space added
    /// after a colon would make the replacement match nothing and leave the body valid.
    /// </summary>
    private const string Review = """
        {"game_id":"HexPop","pn":"com.hexpop","device_id":"dev-1",
         "cash_info":{"amount":500,"paypal_account":"player@example.com","email":"player@example.com","item_name":"g0","item_value":100},
         "condition_info":{"config_version":"v1","achievement":{"PELIO_SDK_active_day-1":"3"}}}
        """;

    /// <summary>
    /// The nulls in `idfa`, `channel` and `brand` are part of a valid request, while `isVPN` and
    /// `sdk_version` refuse null. `timestamp` is a string of digits, not a JSON number.
    /// </summary>
    private const string Rule = """
        {"device_id":"dev-1","idfa":null,"isVPN":"0","timezone":"Europe/Berlin","channel":null,
         "device_info":{"country":"DE","language":"de","brand":null,"model":"PC","system":"Linux","system_ver":"6"},
         "package_info":{"pn":"com.hexpop","game_version":"1.0","game_id":"HexPop"},
         "sdk_version":"v0.0.5","timestamp":"1773478800000"}
        """;

    /// <summary>
    /// Rows for a limit go one step past the constant, such as `MaxCents + 1`, but the messages
    /// spell the number out, so changing a constant means changing the text too. Members the reader
    /// knows are named in the message; unknown members and achievement names are not repeated back.
    /// The duplicate rows edit the raw text because a `JsonObject` holds one value per name.
    /// </summary>
    public static TheoryData<string, string> RefusedReviews() => new()
    {
        { Change(Review, r => r["cash_info"]!["amount"] = 0), "amount must be between 1 and 10000000 cents." },
        { Change(Review, r => r["cash_info"]!["amount"] = ReviewRequest.MaxCents + 1), "amount must be between 1 and 10000000 cents." },
        { Change(Review, r => r["cash_info"]!["item_value"] = -1), "item_value must be between 1 and 10000000 cents." },
        { Change(Review, r => r["cash_info"]!["amount"] = 2.5), "amount must be a whole number." },
        { Change(Review, r => r["cash_info"]!["email"] = "@example.com"), "email is not an e-mail address." },
        { Change(Review, r => r["cash_info"]!["email"] = "player@"), "email is not an e-mail address." },
        { Change(Review, r => r["cash_info"]!["email"] = "player"), "email is not an e-mail address." },
        { Change(Review, r => r["cash_info"]!["paypal_account"] = ""), "paypal_account must not be empty." },
        { Change(Review, r => r["cash_info"]!["item_name"] = null), "item_name must be a string, not null." },
        { Change(Review, r => r["device_id"] = new string('d', JsonShape.MaxText + 1)), "device_id is longer than 256 characters." },
        { Change(Review, r => r["pn"] = 7), "pn must be a string." },
        { Change(Review, r => r["extra"] = 1), "The request has a member it does not take." },
        { Change(Review, r => r.AsObject().Remove("pn")), "The request lacks the member \"pn\"." },
        { Change(Review, r => r["cash_info"]!.AsObject().Remove("email")), "cash_info lacks the member \"email\"." },
        { Change(Review, r => r["cash_info"] = "500"), "cash_info must be an object." },
        { Change(Review, r => r["condition_info"]!["achievement"]!["x"] = 1), "every achievement value must be a short string." },
        { Change(Review, r => r["condition_info"]!["achievement"]!["x"] = new string('1', ReviewRequest.MaxAchievementText + 1)), "every achievement value must be a short string." },
        { Change(Review, r => r["condition_info"]!["achievement"]![new string('k', JsonShape.MaxText + 1)] = "1"), "achievement has a member name that is too long." },
        { Change(Review, r => Fill(r["condition_info"]!["achievement"]!.AsObject(), ReviewRequest.MaxAchievements + 1)), "achievement holds more than 64 members." },
        { Change(Review, r => r["condition_info"]!.AsObject().Remove("achievement")), "condition_info lacks the member \"achievement\"." },
        { Review.Replace("\"game_id\":\"HexPop\",", "\"game_id\":\"HexPop\",\"game_id\":\"Other\",", StringComparison.Ordinal), "The request has the member \"game_id\" twice." },
        { Review.Replace("\"PELIO_SDK_active_day-1\":\"3\"", "\"a\":\"1\",\"a\":\"2\"", StringComparison.Ordinal), "achievement has a member twice." },
    };

    [Theory]
    [MemberData(nameof(RefusedReviews))]
    public void A_review_out_of_shape_is_refused_saying_where(string body, string reason)
    {
        // `Assert.Throws` wants this exact type, so a body that is not JSON at all would fail here
        // with the parser's own exception from `Root`.
        var refused = Assert.Throws<RequestShapeException>(() => ReviewRequest.Read(Root(body)));

        Assert.Equal(reason, refused.Message);
    }

    [Fact]
    public void A_review_at_every_limit_is_read_with_its_amounts_and_contacts()
    {
        string body = Change(Review, r =>
        {
            r["cash_info"]!["amount"] = ReviewRequest.MaxCents;
            r["cash_info"]!["item_value"] = 1;
            // One character on each side of the "@" is enough for the reader.
            r["cash_info"]!["email"] = "a@b";
            r["device_id"] = new string('d', JsonShape.MaxText);
            r["condition_info"]!["config_version"] = null;
            var achievement = r["condition_info"]!["achievement"]!.AsObject();
            // Emptied first so the count comes out exact: `Fill` brings it to 63 members, and the
            // one with the longest name and value makes 64, the most allowed.
            achievement.Clear();
            Fill(achievement, ReviewRequest.MaxAchievements - 1);
            achievement[new string('k', JsonShape.MaxText)] = new string('1', ReviewRequest.MaxAchievementText);
        });

        var review = ReviewRequest.Read(Root(body));

        Assert.Equal((ReviewRequest.MaxCents, 1L, "a@b"), (review.Amount, review.ItemValue, review.Email));
        Assert.Equal(JsonShape.MaxText, review.DeviceId.Length);
        Assert.Null(review.ConfigVersion);
    }

    /// <summary>
    /// The code depends on what is wrong: a number out of range or a malformed e-mail is a bad
    /// parameter, whereas an unknown member makes the whole body invalid.
    /// </summary>
    [Fact]
    public void Amount_and_email_refusals_are_parameter_errors_and_shape_refusals_are_body_errors()
    {
        var amount = Assert.Throws<RequestShapeException>(() => ReviewRequest.Read(Root(Change(Review, r => r["cash_info"]!["amount"] = 0))));
        var email = Assert.Throws<RequestShapeException>(() => ReviewRequest.Read(Root(Change(Review, r => r["cash_info"]!["email"] = "x"))));
        var shape = Assert.Throws<RequestShapeException>(() => ReviewRequest.Read(Root(Change(Review, r => r["extra"] = 1))));

        Assert.Equal((ServiceError.ParameterInvalid, ServiceError.ParameterInvalid, ServiceError.PostBodyInvalid), (amount.Code, email.Code, shape.Code));
    }

    /// <summary>
    /// Twenty digits are one more than the reader takes, and the hyphen row shows that length alone
    /// is not enough. Setting a member to null and removing it are separate cases with separate
    /// messages.
    /// </summary>
    public static TheoryData<string, string> RefusedRules() => new()
    {
        { Change(Rule, r => r["isVPN"] = 0), "isVPN must be a string." },
        { Change(Rule, r => r["isVPN"] = null), "isVPN must be a string, not null." },
        { Change(Rule, r => r["idfa"] = 1), "idfa must be a string." },
        { Change(Rule, r => r["timezone"] = false), "timezone must be a string." },
        { Change(Rule, r => r["channel"] = new JsonArray()), "channel must be a string." },
        { Change(Rule, r => r["sdk_version"] = null), "sdk_version must be a string, not null." },
        { Change(Rule, r => r["timestamp"] = ""), "timestamp must be a string of decimal digits." },
        { Change(Rule, r => r["timestamp"] = new string('9', 20)), "timestamp must be a string of decimal digits." },
        { Change(Rule, r => r["timestamp"] = "17734788-0"), "timestamp must be a string of decimal digits." },
        { Change(Rule, r => r["device_info"]!["model"] = 5), "model must be a string." },
        { Change(Rule, r => r["device_info"]!["extra"] = "x"), "device_info has a member it does not take." },
        { Change(Rule, r => r["device_info"] = "PC"), "device_info must be an object." },
        { Change(Rule, r => r["package_info"]!["pn"] = 1), "pn must be a string." },
        { Change(Rule, r => r["package_info"]!["game_version"] = 1), "game_version must be a string." },
        { Change(Rule, r => r["package_info"]!.AsObject().Remove("game_id")), "package_info lacks the member \"game_id\"." },
        { Change(Rule, r => r.AsObject().Remove("channel")), "The request lacks the member \"channel\"." },
        { "[1]", "The request must be a JSON object." },
    };

    [Theory]
    [MemberData(nameof(RefusedRules))]
    public void A_rule_request_out_of_shape_is_refused_saying_where(string body, string reason)
    {
        var refused = Assert.Throws<RequestShapeException>(() => RuleRequest.Read(Root(body)));

        Assert.Equal(reason, refused.Message);
    }

    [Fact]
    public void A_rule_request_gives_its_device_and_game_and_takes_a_nineteen_digit_timestamp()
    {
        // Nineteen nines exceed the largest signed 64-bit number, 9223372036854775807, so
        // acceptance cannot depend on the timestamp fitting a `long`.
        var request = RuleRequest.Read(Root(Change(Rule, r => r["timestamp"] = new string('9', 19))));

        Assert.Equal(new RuleRequest("dev-1", "HexPop"), request);
    }

    /// <summary>
    /// Parses a fresh tree on each call, so one row's change cannot leak into another. Assigning
    /// null inside `change` writes a JSON null; to leave a member out, the callback must call
    /// `Remove`.
    /// </summary>
    private static string Change(string body, Action<JsonNode> change)
    {
        JsonNode node = JsonNode.Parse(body)!;
        change(node);
        return node.ToJsonString();
    }

    /// <summary>
    /// `count` is the total wanted, not the number to add. With the single member of `Review` and a
    /// count of 65, it adds `counter-1` to `counter-64`; an object already that large is left
    /// alone.
    /// </summary>
    private static void Fill(JsonObject achievement, int count)
    {
        for (int i = achievement.Count; i < count; i++)
            achievement["counter-" + i] = "1";
    }

    /// <summary>
    /// `JsonDocument` keeps repeated members, which lets the duplicate rows reach the reader.
    /// `Clone` gives an element that does not depend on its document's lifetime.
    /// </summary>
    private static JsonElement Root(string body) => JsonDocument.Parse(body).RootElement.Clone();
}
