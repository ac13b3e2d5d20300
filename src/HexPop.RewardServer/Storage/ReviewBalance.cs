using System.Text.Json;

namespace HexPop.RewardServer.Storage;

/// <summary>
/// The balance a review claims is the client's word, but its snapshot also says which of its cash-outs
/// the client has seen accepted (and so taken off that balance). The device's other stored reviews are
/// acceptances the client has not debited yet: the claim must cover them as well as the item, or two
/// cash-outs sent on one balance would both be paid.
/// </summary>
internal static class ReviewBalance
{
    /// <summary>The snapshot's member for the review ids the client has debited, as the SDK names it: ",R1,R2".</summary>
    public const string ReviewIdsKey = "PELIO_SDK_review_ids-2";

    /// <summary>The review ids the snapshot lists; none when it has no list (a client that never cashed out).</summary>
    public static string[] ListedIds(string achievementJson)
    {
        using JsonDocument snapshot = JsonDocument.Parse(achievementJson);
        if (!snapshot.RootElement.TryGetProperty(ReviewIdsKey, out JsonElement ids) || ids.ValueKind != JsonValueKind.String)
            return [];
        return ids.GetString()!.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    /// <summary>Whether the review's claimed balance covers its item plus <paramref name="unlistedValue"/> cents.</summary>
    public static bool Covers(ReviewContent review, long unlistedValue) => review.Amount - review.ItemValue >= unlistedValue;
}
