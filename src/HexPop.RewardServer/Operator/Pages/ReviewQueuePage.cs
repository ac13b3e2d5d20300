/*
 * Renders one page of the review queue as two separate forms: a GET form that changes the filters,
 * and a POST form that marks the ticked rows. The filter is turned into a query string once, and
 * the CSV link, the return address and the pager all reuse it, so they keep the same selection.
 * Each row shows a review beside the signals computed for it, and its device and account cells
 * link to a queue filtered by that value.
 */
using System.Globalization;
using System.Net;
using System.Text;
using HexPop.RewardServer.Operator.Requests;
using HexPop.RewardServer.Storage;
using HexPop.RewardServer.Storage.Operator;

namespace HexPop.RewardServer.Operator.Pages;

/// <summary>
/// The review queue: filters, then one form over the page's reviews, each with its signals, to mark the
/// ticked ones paid or rejected with a reason. Device ids and accounts are attacker-chosen: every one is
/// encoded where shown and URL-encoded where it becomes a filter link.
/// </summary>
internal static class ReviewQueuePage
{
    /// <summary>
    /// Page numbers count from 1, and limit must be at least 1 because the pager divides by it.
    /// </summary>
    public static string Render(QueuePage page, ReviewFilter filter, int pageNumber, int limit, string csrfToken)
    {
        StringBuilder html = OperatorHtml.Begin("HexPop review queue", "Review queue", csrfToken);
        AppendFilters(html, filter, limit);

        // This is plain query text, so each use below encodes it for its attribute; otherwise its
        // ampersands would stand raw in the HTML.
        string query = ReviewFilterQuery.ToQuery(filter);
        html.Append("<p id=\"queue-count\">").Append(OperatorHtml.Number(page.Total)).Append(page.Total == 1 ? " review matches" : " reviews match")
            .Append(". <a id=\"reviews-csv\" href=\"/operator/reviews.csv?").Append(OperatorHtml.Attribute(query)).Append("\">Export these as CSV</a></p>");

        html.Append("<form method=\"post\" action=\"/operator/reviews/mark\" id=\"mark-form\">");
        OperatorHtml.CsrfField(html, csrfToken);
        // Posts the current filter along with the marks, so that the handler can know which queue
        // the operator came from.
        html.Append("<input type=\"hidden\" name=\"back\" value=\"").Append(OperatorHtml.Attribute("/operator/reviews?" + query)).Append("\">")
            .Append("<table id=\"queue\"><tr><th></th><th>review</th><th>status</th><th>received (UTC)</th><th>device</th><th>PayPal account</th><th>e-mail</th>")
            .Append("<th>item</th><th class=\"num\">value</th><th class=\"num\">balance</th><th>signals</th></tr>");
        foreach (QueueRow row in page.Rows)
            AppendRow(html, row);
        html.Append("</table>");
        // With no rows there is nothing to tick, so the reason and the buttons are left out.
        if (page.Rows.Count > 0)
        {
            // Both buttons are named status, and a browser sends only the one pressed, so that
            // button decides between paid and rejected. The reason is shared by all the ticked
            // rows.
            html.Append("<p class=\"filters\"><label>Reason (kept in the audit log)<input type=\"text\" name=\"reason\" id=\"reason\" maxlength=\"")
                .Append(MarkForm.MaxReason).Append("\" required></label> ")
                .Append("<button type=\"submit\" name=\"status\" value=\"paid\" id=\"mark-paid\">Mark ticked paid</button> ")
                .Append("<button type=\"submit\" name=\"status\" value=\"rejected\" id=\"mark-rejected\" class=\"reject\">Mark ticked rejected</button></p>");
        }
        html.Append("</form>");
        AppendPager(html, query, pageNumber, limit, page.Total);
        return OperatorHtml.End(html);
    }

    private static void AppendFilters(StringBuilder html, ReviewFilter filter, int limit)
    {
        html.Append("<form class=\"filters\" method=\"get\" action=\"/operator/reviews\" id=\"filters\"><label>Status<select name=\"status\" id=\"status\">");
        // A filter without a status selects "all"; the option texts must equal what
        // ReviewStatusText.Of returns, or the current choice would not be preselected.
        string current = filter.Status is { } s ? ReviewStatusText.Of(s) : "all";
        foreach (string option in new[] { "pending", "paid", "rejected", "all" })
            html.Append("<option").Append(option == current ? " selected" : "").Append('>').Append(option).Append("</option>");
        html.Append("</select></label>");
        // Without a received range both date inputs stay empty.
        string from = filter.Received is { } r ? Date(r.FirstDay) : "", to = filter.Received is { } r2 ? Date(r2.LastDay) : "";
        // Device and account are encoded but not cut, because the form submits them again and a
        // shortened value would filter for something else.
        html.Append("<label>Received from<input type=\"date\" name=\"from\" value=\"").Append(from).Append("\"></label>")
            .Append("<label>to<input type=\"date\" name=\"to\" value=\"").Append(to).Append("\"></label>")
            .Append("<label>Device<input type=\"text\" name=\"device\" id=\"device\" value=\"").Append(OperatorHtml.Attribute(filter.DeviceId ?? "")).Append("\"></label>")
            .Append("<label>PayPal account or e-mail<input type=\"text\" name=\"account\" id=\"account\" value=\"").Append(OperatorHtml.Attribute(filter.Account ?? "")).Append("\"></label>")
            .Append("<label>Sort<select name=\"sort\">");
        foreach ((QueueSort sort, string text) in new[] { (QueueSort.Oldest, "oldest first"), (QueueSort.Newest, "newest first"), (QueueSort.LargestValue, "largest value"), (QueueSort.Device, "by device") })
        {
            html.Append("<option value=\"").Append(QueryParameters.SortText(sort)).Append('"').Append(sort == filter.Sort ? " selected" : "").Append('>').Append(text).Append("</option>");
        }
        // The hidden limit keeps the page size when the filters change; the page number is not
        // sent, as it belongs to the old result.
        html.Append("</select></label><input type=\"hidden\" name=\"limit\" value=\"").Append(limit.ToString(CultureInfo.InvariantCulture)).Append("\">")
            .Append("<button type=\"submit\" id=\"apply-filters\">Filter</button></form>");
    }

    private static void AppendRow(StringBuilder html, QueueRow row)
    {
        StoredReview review = row.Review;
        ReviewSignals signals = row.Signals;
        ReviewContent content = review.Content;
        // The checkbox carries the whole review id, since that is what gets posted, while the
        // visible cell may show it cut. Item value and balance are in cents.
        html.Append("<tr data-review=\"").Append(OperatorHtml.Attribute(review.ReviewId)).Append("\"><td><input type=\"checkbox\" name=\"review\" value=\"")
            .Append(OperatorHtml.Attribute(review.ReviewId)).Append("\"></td><td>").Append(OperatorHtml.Encode(review.ReviewId))
            .Append("</td><td>").Append(ReviewStatusText.Of(review.Status))
            .Append("</td><td>").Append(OperatorHtml.Time(review.ReceivedUnixMs))
            .Append("</td><td>").Append(FilterLink("device", content.DeviceId))
            .Append("</td><td>").Append(FilterLink("account", content.PaypalAccount))
            .Append("</td><td>").Append(FilterLink("account", content.Email))
            .Append("</td><td>").Append(OperatorHtml.Encode(content.ItemName))
            .Append("</td><td class=\"num\">").Append(OperatorHtml.Dollars(content.ItemValue))
            .Append("</td><td class=\"num\">").Append(OperatorHtml.Dollars(content.Amount))
            .Append("</td><td class=\"signals\">");

        html.Append("<div class=\"history\">Device: ").Append(OperatorHtml.Number(signals.OtherReviews)).Append(" other reviews (")
            .Append(OperatorHtml.Number(signals.OtherPending)).Append(" pending, ").Append(OperatorHtml.Number(signals.OtherPaid)).Append(" paid, ")
            .Append(OperatorHtml.Number(signals.OtherRejected)).Append(" rejected); asked ").Append(OperatorHtml.Dollars(signals.DeviceCentsAsked))
            .Append(" in all, paid ").Append(OperatorHtml.Dollars(signals.DeviceCentsPaid)).Append("</div>");
        // A signal's line is always written; the condition only chooses between the highlighted
        // and the quiet class. One other device is enough to raise this one.
        Signal(html, "shared-account", signals.AccountOnOtherDevices > 0, $"PayPal account on {OperatorHtml.Number(signals.AccountOnOtherDevices)} other devices");
        Signal(html, "shared-email", signals.EmailOnOtherDevices > 0, $"E-mail on {OperatorHtml.Number(signals.EmailOnOtherDevices)} other devices");
        Signal(html, "over-claims", signals.OverClaimRefusals > 0, $"Over-claim refusals: {OperatorHtml.Number(signals.OverClaimRefusals)}");
        // Raised the other way round from the rest: having no collect events is what stands out.
        // The text depends on whether a last time is known, not on the count.
        Signal(html, "collects", signals.CollectEvents == 0, signals.LastCollectMs is { } last
            ? $"Collect events: {OperatorHtml.Number(signals.CollectEvents)}, last {OperatorHtml.Time(last)}"
            : "Collect events: none");
        html.Append("</td></tr>");
    }

    /// <summary>
    /// The text is appended unencoded, so it may hold only fixed words and formatted numbers, as in
    /// the calls above, and no client value.
    /// </summary>
    private static void Signal(StringBuilder html, string name, bool raised, string text) =>
        html.Append("<div class=\"").Append(name).Append(raised ? " signal" : " quiet").Append("\" data-signal=\"").Append(name).Append("\">").Append(text).Append("</div>");

    /// <summary>
    /// URL-encoding comes first, to keep the value inside its parameter, then HTML-encoding for the
    /// attribute: a&amp;b c becomes a%26b+c in the link and a&amp;amp;b c in the visible text. The
    /// link holds the whole value even where the text is cut, and it replaces the current filters
    /// with this one and status=all.
    /// </summary>
    private static string FilterLink(string parameter, string value) =>
        "<a href=\"/operator/reviews?status=all&amp;" + parameter + "=" + OperatorHtml.Attribute(WebUtility.UrlEncode(value)) + "\">" + OperatorHtml.Encode(value) + "</a>";

    /// <summary>
    /// Rounds the page count up: with a limit of 50, 100 reviews give 149 / 50 = 2 pages and 101
    /// give 150 / 50 = 3. An empty result gives 49 / 50 = 0, which Max raises to 1, so the text
    /// reads "Page 1 of 1". A page number past the end gets a previous link but no next.
    /// </summary>
    private static void AppendPager(StringBuilder html, string query, int pageNumber, int limit, long total)
    {
        long pages = Math.Max(1, (total + limit - 1) / limit);
        html.Append("<p class=\"pager\">Page ").Append(pageNumber.ToString(CultureInfo.InvariantCulture)).Append(" of ").Append(OperatorHtml.Number(pages));
        if (pageNumber > 1)
            PageLink(html, query, pageNumber - 1, limit, "previous");
        if (pageNumber < pages)
            PageLink(html, query, pageNumber + 1, limit, "next");
        html.Append("</p>");
    }

    /// <summary>
    /// Appends page and limit after the shared filter query; text serves as both the link's wording
    /// and the end of its id.
    /// </summary>
    private static void PageLink(StringBuilder html, string query, int page, int limit, string text) =>
        html.Append(" <a href=\"/operator/reviews?").Append(OperatorHtml.Attribute(query)).Append("&amp;page=").Append(page.ToString(CultureInfo.InvariantCulture))
            .Append("&amp;limit=").Append(limit.ToString(CultureInfo.InvariantCulture)).Append("\" id=\"page-").Append(text).Append("\">").Append(text).Append("</a>");

    /// <summary>
    /// Used for the date inputs, which accept only this form, so the culture is fixed.
    /// </summary>
    private static string Date(long day) => DayRange.DateOf(day).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}
