/*
 * Streams one stored review as a single JSON object into a writer the caller supplies, passing its
 * client-sent strings through the operator pages' shared cap.
 */
using System.Text.Json;
using HexPop.RewardServer.Storage;

namespace HexPop.RewardServer.Operator;

/// <summary>
/// The scripts' view of a review, as JSON. Every value came from a client, so each is cut to a readable length.
/// </summary>
internal static class ReviewsPage
{
    /// <summary>
    /// The writer must stand where a value may begin, for example inside an array; flushing it is
    /// left to the caller.
    /// </summary>
    public static void WriteJson(Utf8JsonWriter writer, StoredReview review)
    {
        writer.WriteStartObject();
        writer.WriteNumber("id", review.Id);
        writer.WriteString("reviewId", Cap(review.ReviewId));
        writer.WriteString("status", ReviewStatusText.Of(review.Status));
        writer.WriteNumber("receivedMs", review.ReceivedUnixMs);
        // A review without a change time still gets the property, as null, so the set of names
        // stays the same.
        if (review.StatusChangedUnixMs is { } changed)
            writer.WriteNumber("statusChangedMs", changed);
        else
            writer.WriteNull("statusChangedMs");
        writer.WriteString("gameId", Cap(review.Content.GameId));
        // Null bypasses Cap, which takes a non-null string, and WriteString then writes JSON null.
        writer.WriteString("packageName", review.Content.PackageName is null ? null : Cap(review.Content.PackageName));
        writer.WriteString("deviceId", Cap(review.Content.DeviceId));
        writer.WriteNumber("amount", review.Content.Amount);
        writer.WriteString("paypalAccount", Cap(review.Content.PaypalAccount));
        writer.WriteString("email", Cap(review.Content.Email));
        writer.WriteString("itemName", Cap(review.Content.ItemName));
        writer.WriteNumber("itemValue", review.Content.ItemValue);
        writer.WriteString("configVersion", review.Content.ConfigVersion is null ? null : Cap(review.Content.ConfigVersion));
        // Written as a string, not nested JSON, so text that is cut or malformed cannot break the
        // surrounding object.
        writer.WriteString("achievement", Cap(review.Content.AchievementJson));
        writer.WriteEndObject();
    }

    private static string Cap(string text) => OperatorHtml.Cap(text);
}
