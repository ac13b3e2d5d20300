/*
 * Streams reviews or daily figures to the browser as a CSV download. Both writers call Begin for
 * the headers, collect rows in a StringBuilder through CsvText.AppendRow, and send them with
 * FlushAsync. Begin must come first, because headers cannot change once the body has started.
 */
using System.Globalization;
using System.Text;
using HexPop.RewardServer.Storage;
using HexPop.RewardServer.Storage.Operator;

namespace HexPop.RewardServer.Operator.Export;

/// <summary>The two exports, written to the response as rows are read: reviews (for the payment run) and daily figures.</summary>
internal static class CsvExports
{
    /// <summary>
    /// The column order must match the row built in WriteReviewsAsync; nothing checks that the two
    /// agree, so change them together.
    /// </summary>
    public static readonly string[] ReviewHeader =
        ["review_id", "status", "received_utc", "status_changed_utc", "game_id", "device_id", "paypal_account", "email", "item_name", "item_value_cents", "amount_cents"];

    /// <summary>
    /// Matches the row in WriteDailyAsync position by position: "marked_paid", for instance, is
    /// PaidThatDay, not RequestsPaid, which is "paid".
    /// </summary>
    public static readonly string[] DailyHeader =
        ["day", "requests", "pending", "paid", "rejected", "cents_asked", "cents_pending", "cents_paid", "cents_rejected", "marked_paid", "items", "devices", "sessions", "opens", "offers_shown", "collected"];

    public static async Task WriteReviewsAsync(HttpContext context, IAsyncEnumerable<StoredReview> reviews)
    {
        Begin(context, "reviews.csv");
        var line = new StringBuilder(64 * 1024);
        CsvText.AppendRow(line, ReviewHeader);
        await foreach (StoredReview r in reviews.WithCancellation(context.RequestAborted))
        {
            // A review whose status never changed has no change time and gets an empty field, so
            // the later columns stay in place. Amounts are whole cents without a currency sign.
            CsvText.AppendRow(line,
            [
                r.ReviewId, ReviewStatusText.Of(r.Status), Iso(r.ReceivedUnixMs), r.StatusChangedUnixMs is { } c ? Iso(c) : "",
                r.Content.GameId, r.Content.DeviceId, r.Content.PaypalAccount, r.Content.Email, r.Content.ItemName,
                Text(r.Content.ItemValue), Text(r.Content.Amount),
            ]);
            // Sends before the 64 K characters set aside are full, so memory stays bounded however
            // many reviews there are.
            if (line.Length > 60 * 1024)
                await FlushAsync(context, line);
        }
        // Sends the rows left over, or the header row alone when no review matched.
        await FlushAsync(context, line);
    }

    /// <summary>
    /// The figures are in memory already, one row a day, so a single flush at the end is enough.
    /// </summary>
    public static async Task WriteDailyAsync(HttpContext context, DashboardFigures figures)
    {
        Begin(context, "daily.csv");
        var line = new StringBuilder();
        CsvText.AppendRow(line, DailyHeader);
        foreach (DailyFigures d in figures.Days)
        {
            CsvText.AppendRow(line,
            [
                d.Date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), Text(d.Requests), Text(d.RequestsPending), Text(d.RequestsPaid), Text(d.RequestsRejected),
                Text(d.CentsAsked), Text(d.CentsPending), Text(d.CentsPaid), Text(d.CentsRejected), Text(d.PaidThatDay),
                Text(d.Items), Text(d.Devices), Text(d.Sessions), Text(d.Opens), Text(d.OffersShown), Text(d.Collected),
            ]);
        }
        await FlushAsync(context, line);
    }

    private static void Begin(HttpContext context, string fileName)
    {
        context.Response.ContentType = "text/csv; charset=utf-8";
        context.Response.Headers.CacheControl = "no-store";
        context.Response.Headers.ContentDisposition = $"attachment; filename=\"{fileName}\"";
    }

    /// <summary>
    /// Waiting for the write makes a slow client hold back the reading of further rows; clearing
    /// the buffer afterwards keeps rows from being sent twice.
    /// </summary>
    private static async Task FlushAsync(HttpContext context, StringBuilder line)
    {
        await context.Response.WriteAsync(line.ToString(), context.RequestAborted);
        await context.Response.Body.FlushAsync(context.RequestAborted);
        line.Clear();
    }

    /// <summary>
    /// The time has a zero offset, so the literal Z is true: 1500 gives 1970-01-01T00:00:01.500Z.
    /// </summary>
    private static string Iso(long unixMs) => DateTimeOffset.FromUnixTimeMilliseconds(unixMs).ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);

    private static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);
}
