/*
 * Turns stored reviews into the operator's output: WriteJson writes one review as a complete
 * object, and Render builds a whole HTML page with a table of them. Both cut client text through
 * OperatorHtml, and Render also encodes it. The JSON carries more than the table, such as the
 * achievement and the time of the last status change. The class keeps no state and queries
 * nothing; rows, total and cursor come from the caller.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using HexPop.RewardServer.Storage;

namespace HexPop.RewardServer.Operator;

/// <summary>
/// The operator's view of the reviews, as JSON or an HTML table. Every value came from a client, so each
/// is cut to a readable length and, in HTML, encoded.
/// </summary>
internal static class ReviewsPage
{
    /// <summary>
    /// Writes a whole object, so the caller can place it inside an array or use it as the entire
    /// answer. Optional values are written as null, which keeps the set of properties the same for
    /// every review.
    /// </summary>
    public static void WriteJson(Utf8JsonWriter writer, StoredReview review)
    {
        writer.WriteStartObject();
        writer.WriteNumber("id", review.Id);
        writer.WriteString("reviewId", Cap(review.ReviewId));
        writer.WriteString("status", ReviewStatusText.Of(review.Status));
        writer.WriteNumber("receivedMs", review.ReceivedUnixMs);
        if (review.StatusChangedUnixMs is { } changed)
            writer.WriteNumber("statusChangedMs", changed);
        else
            writer.WriteNull("statusChangedMs");
        writer.WriteString("gameId", Cap(review.Content.GameId));
        // Cap needs a string, so null is passed around it; WriteString then writes a JSON null.
        writer.WriteString("packageName", review.Content.PackageName is null ? null : Cap(review.Content.PackageName));
        writer.WriteString("deviceId", Cap(review.Content.DeviceId));
        // Amounts stay plain numbers in cents here; only the HTML table turns them into dollars.
        writer.WriteNumber("amount", review.Content.Amount);
        writer.WriteString("paypalAccount", Cap(review.Content.PaypalAccount));
        writer.WriteString("email", Cap(review.Content.Email));
        writer.WriteString("itemName", Cap(review.Content.ItemName));
        writer.WriteNumber("itemValue", review.Content.ItemValue);
        writer.WriteString("configVersion", review.Content.ConfigVersion is null ? null : Cap(review.Content.ConfigVersion));
        // Written as a JSON string, not as nested JSON: once cut to the display length, the text
        // may no longer parse.
        writer.WriteString("achievement", Cap(review.Content.AchievementJson));
        writer.WriteEndObject();
    }

    /// <summary>
    /// The counts, status texts and dates are made by the server and appended as they are; any
    /// client text added here must go through Encode.
    /// </summary>
    public static string Render(IReadOnlyList<StoredReview> reviews, long total, ReviewStatus? status, int limit, long? nextBefore)
    {
        StringBuilder html = OperatorHtml.Begin("HexPop reviews", "Cash-out reviews");
        html.Append("<p>")
            .Append(reviews.Count.ToString(CultureInfo.InvariantCulture)).Append(" shown of ")
            .Append(total.ToString(CultureInfo.InvariantCulture))
            .Append(status is { } s ? " " + ReviewStatusText.Of(s) : "")
            .Append(". Mark one with POST /operator/reviews/ID/paid or /rejected.</p>")
            .Append("<table><tr><th>review</th><th>status</th><th>received (UTC)</th><th>game</th><th>device</th><th>item</th><th>value</th><th>balance</th><th>PayPal account</th><th>e-mail</th></tr>");

        // FromUnixTimeMilliseconds gives a time with offset zero, which is what makes the
        // "received (UTC)" heading true.
        foreach (StoredReview review in reviews)
        {
            html.Append("<tr><td>").Append(Encode(review.ReviewId))
                .Append("</td><td>").Append(ReviewStatusText.Of(review.Status))
                .Append("</td><td>").Append(DateTimeOffset.FromUnixTimeMilliseconds(review.ReceivedUnixMs).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture))
                .Append("</td><td>").Append(Encode(review.Content.GameId))
                .Append("</td><td>").Append(Encode(review.Content.DeviceId))
                .Append("</td><td>").Append(Encode(review.Content.ItemName))
                .Append("</td><td>").Append(Dollars(review.Content.ItemValue))
                .Append("</td><td>").Append(Dollars(review.Content.Amount))
                .Append("</td><td>").Append(Encode(review.Content.PaypalAccount))
                .Append("</td><td>").Append(Encode(review.Content.Email))
                .Append("</td></tr>");
        }
        html.Append("</table>");
        // The status goes into the next-page query so that the filter lasts from page to page.
        // AppendNextPage adds this text unchanged, so its ampersand must already be written as an
        // entity.
        OperatorHtml.AppendNextPage(html, limit, nextBefore, status is { } st ? "&amp;status=" + ReviewStatusText.Of(st) : "");
        return html.Append("</body></html>").ToString();
    }

    private static string Cap(string text) => OperatorHtml.Cap(text);

    private static string Encode(string text) => OperatorHtml.Encode(text);

    /// <summary>
    /// Splits whole cents with integer arithmetic, so nothing is rounded: 1205 gives 12 and 5, and
    /// the "00" format pads that to "$12.05".
    /// </summary>
    private static string Dollars(long cents) => "$" + (cents / 100).ToString(CultureInfo.InvariantCulture) + "." + (cents % 100).ToString("00", CultureInfo.InvariantCulture);
}
