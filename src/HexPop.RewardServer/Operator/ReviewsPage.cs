using System.Globalization;
using System.Net;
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
    /// <summary>Longest text shown of any one value; the database keeps the whole request.</summary>
    public const int MaxShown = 120;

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
        writer.WriteString("gameId", Cap(review.GameId));
        writer.WriteString("packageName", review.PackageName is null ? null : Cap(review.PackageName));
        writer.WriteString("deviceId", Cap(review.DeviceId));
        writer.WriteNumber("amount", review.Amount);
        writer.WriteString("paypalAccount", Cap(review.PaypalAccount));
        writer.WriteString("email", Cap(review.Email));
        writer.WriteString("itemName", Cap(review.ItemName));
        writer.WriteNumber("itemValue", review.ItemValue);
        writer.WriteString("configVersion", review.ConfigVersion is null ? null : Cap(review.ConfigVersion));
        writer.WriteString("achievement", Cap(review.AchievementJson));
        writer.WriteEndObject();
    }

    public static string Render(IReadOnlyList<StoredReview> reviews, long total, ReviewStatus? status, int limit, long? nextBefore)
    {
        var html = new StringBuilder();
        html.Append("<!DOCTYPE html><html><head><meta charset=\"utf-8\"><title>HexPop reviews</title>")
            .Append("<style>body{font-family:sans-serif}table{border-collapse:collapse}td,th{border:1px solid #ccc;padding:2px 6px;vertical-align:top;text-align:left}</style>")
            .Append("</head><body><h1>Cash-out reviews</h1><p>")
            .Append(reviews.Count.ToString(CultureInfo.InvariantCulture)).Append(" shown of ")
            .Append(total.ToString(CultureInfo.InvariantCulture))
            .Append(status is { } s ? " " + ReviewStatusText.Of(s) : "")
            .Append(". Mark one with POST /operator/reviews/ID/paid or /rejected.</p>")
            .Append("<table><tr><th>review</th><th>status</th><th>received (UTC)</th><th>game</th><th>device</th><th>item</th><th>value</th><th>balance</th><th>PayPal account</th><th>e-mail</th></tr>");

        foreach (StoredReview review in reviews)
        {
            html.Append("<tr><td>").Append(Encode(review.ReviewId))
                .Append("</td><td>").Append(ReviewStatusText.Of(review.Status))
                .Append("</td><td>").Append(DateTimeOffset.FromUnixTimeMilliseconds(review.ReceivedUnixMs).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture))
                .Append("</td><td>").Append(Encode(review.GameId))
                .Append("</td><td>").Append(Encode(review.DeviceId))
                .Append("</td><td>").Append(Encode(review.ItemName))
                .Append("</td><td>").Append(Dollars(review.ItemValue))
                .Append("</td><td>").Append(Dollars(review.Amount))
                .Append("</td><td>").Append(Encode(review.PaypalAccount))
                .Append("</td><td>").Append(Encode(review.Email))
                .Append("</td></tr>");
        }
        html.Append("</table>");
        if (nextBefore is { } next)
        {
            html.Append("<p>Next page: ?limit=").Append(limit.ToString(CultureInfo.InvariantCulture))
                .Append("&amp;before=").Append(next.ToString(CultureInfo.InvariantCulture));
            if (status is { } st)
                html.Append("&amp;status=").Append(ReviewStatusText.Of(st));
            html.Append("</p>");
        }
        return html.Append("</body></html>").ToString();
    }

    public static string Cap(string text) => text.Length <= MaxShown ? text : string.Concat(text.AsSpan(0, MaxShown), "…");

    private static string Encode(string text) => WebUtility.HtmlEncode(Cap(text));

    private static string Dollars(long cents) => "$" + (cents / 100).ToString(CultureInfo.InvariantCulture) + "." + (cents % 100).ToString("00", CultureInfo.InvariantCulture);
}
