using System.Text.Json;
using HexPop.RewardServer.Storage;

namespace HexPop.RewardServer.Rewards;

/// <summary>Reads and checks a cash-out review request.</summary>
internal static class ReviewRequest
{
    /// <summary>A balance or price above this many cents ($100 000) is no game's: it is refused as absurd.</summary>
    public const long MaxCents = 10_000_000;

    /// <summary>The SDK's snapshot holds a handful of counters; many more is no client of ours.</summary>
    public const int MaxAchievements = 64;

    /// <summary>
    /// Longest achievement value: the list of past review ids grows by about 18 characters with every
    /// cash-out, so it gets far more room than other texts.
    /// </summary>
    public const int MaxAchievementText = 8192;

    private static readonly string[] TopMembers = ["game_id", "pn", "device_id", "cash_info", "condition_info"];
    private static readonly string[] CashMembers = ["amount", "paypal_account", "email", "item_name", "item_value"];
    private static readonly string[] ConditionMembers = ["config_version", "achievement"];

    /// <summary>Every member name of the request, the ones a parse error may name.</summary>
    public static readonly IReadOnlySet<string> MemberNames = new HashSet<string>([.. TopMembers, .. CashMembers, .. ConditionMembers], StringComparer.Ordinal);

    /// <exception cref="RequestShapeException">A member is missing, extra, of the wrong type or out of range.</exception>
    public static ReviewContent Read(JsonElement root)
    {
        JsonShape.ExactMembers(root, "The request", TopMembers);
        string gameId = NonEmpty(root, "game_id");
        string? packageName = Plain(JsonShape.StringOrNull(root, "pn"), "pn");
        string deviceId = NonEmpty(root, "device_id");

        JsonElement cash = JsonShape.Object(root, "cash_info");
        JsonShape.ExactMembers(cash, "cash_info", CashMembers);
        long amount = Cents(cash, "amount");
        string account = NonEmpty(cash, "paypal_account");
        string email = NonEmpty(cash, "email");
        if (email.IndexOf('@') is <= 0 || email.IndexOf('@') == email.Length - 1)
            throw new RequestShapeException("email is not an e-mail address.", Http.ServiceError.ParameterInvalid);
        string itemName = NonEmpty(cash, "item_name");
        long itemValue = Cents(cash, "item_value");

        JsonElement condition = JsonShape.Object(root, "condition_info");
        JsonShape.ExactMembers(condition, "condition_info", ConditionMembers);
        string? configVersion = Plain(JsonShape.StringOrNull(condition, "config_version"), "config_version");
        JsonElement achievement = JsonShape.Object(condition, "achievement");
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty counter in achievement.EnumerateObject())
        {
            if (!names.Add(counter.Name))
                throw new RequestShapeException("achievement has a member twice.");
            if (names.Count > MaxAchievements)
                throw new RequestShapeException($"achievement holds more than {MaxAchievements} members.");
            if (counter.Name.Length > JsonShape.MaxText)
                throw new RequestShapeException("achievement has a member name that is too long.");
            if (counter.Value.ValueKind != JsonValueKind.String || counter.Value.GetString()!.Length > MaxAchievementText)
                throw new RequestShapeException("every achievement value must be a short string.");
            Plain(counter.Name, "an achievement name");
            Plain(counter.Value.GetString(), "an achievement value");
        }

        return new ReviewContent(gameId, packageName, deviceId, amount, account, email, itemName, itemValue,
            configVersion, achievement.GetRawText());
    }

    private static string NonEmpty(JsonElement parent, string name)
    {
        string text = Plain(JsonShape.String(parent, name), name)!;
        return text.Length > 0 ? text : throw new RequestShapeException($"{name} must not be empty.");
    }

    /// <summary>
    /// No text the SDK sends holds a control character; one in a stored review would reach the operator's
    /// pages and exports, and PostgreSQL cannot store a NUL at all.
    /// </summary>
    private static string? Plain(string? text, string what) =>
        text is not null && Http.ClientText.HasControlCharacter(text)
            ? throw new RequestShapeException($"{what} holds a control character.", Http.ServiceError.ParameterInvalid)
            : text;

    private static long Cents(JsonElement parent, string name)
    {
        long cents = JsonShape.Integer(parent, name);
        if (cents is < 1 or > MaxCents)
            throw new RequestShapeException($"{name} must be between 1 and {MaxCents} cents.", Http.ServiceError.ParameterInvalid);
        return cents;
    }
}
