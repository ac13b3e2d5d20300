/*
 * Turns one set of dashboard figures into a page: a date-range form, cards of totals, charts, then
 * a table of the same days. The pieces are appended in turn to one StringBuilder, by the helpers
 * here and by SvgChart. Day values arrive as numbers and become dates only for display, and
 * amounts stay in cents until OperatorHtml.Dollars formats them.
 */
using System.Globalization;
using System.Text;
using HexPop.RewardServer.Operator.Charts;
using HexPop.RewardServer.Storage.Operator;

namespace HexPop.RewardServer.Operator.Pages;

/// <summary>
/// The dashboard: the money at a glance, then charts of the cash-out requests, active devices and
/// sessions, the reward funnel and the most frequent events, with the figures of each day in a table.
/// </summary>
internal static class DashboardPage
{
    /// <summary>
    /// Each status keeps one colour across the charts, so a reader can compare them; the funnel
    /// borrows the pending and paid colours for its last two steps.
    /// </summary>
    private const string Pending = "#e0a100", Paid = "#2f8f46", Rejected = "#b33a3a", Blue = "#1f4fa3", Teal = "#1b8a8a", Violet = "#6a4fb3";

    public static string Render(DashboardFigures figures, string csrfToken)
    {
        StringBuilder html = OperatorHtml.Begin("HexPop operator dashboard", "Dashboard", csrfToken);
        // The form is refilled with the range the figures were made for, and the CSV link carries
        // the same two dates, so the export matches the page.
        string from = Date(figures.Range.FirstDay), to = Date(figures.Range.LastDay);
        html.Append("<form class=\"filters\" method=\"get\" action=\"/operator/\">")
            .Append("<label>From<input type=\"date\" name=\"from\" id=\"from\" value=\"").Append(from).Append("\"></label>")
            .Append("<label>To<input type=\"date\" name=\"to\" id=\"to\" value=\"").Append(to).Append("\"></label>")
            .Append("<button type=\"submit\" id=\"show-range\">Show</button>")
            .Append("<a href=\"/operator/daily.csv?from=").Append(from).Append("&amp;to=").Append(to).Append("\" id=\"daily-csv\">Daily figures as CSV</a></form>");

        html.Append("<div class=\"cards\">");
        // By its title this card ignores the chosen range while the other three follow it, so the
        // two pending amounts may differ.
        Card(html, "pending-now", "Waiting now (all days)", figures.PendingNow);
        Card(html, "pending", "Pending, asked in range", figures.Pending);
        Card(html, "paid", "Paid, asked in range", figures.Paid);
        Card(html, "rejected", "Rejected, asked in range", figures.Rejected);
        html.Append("</div><div class=\"charts\">");

        IReadOnlyList<DailyFigures> days = figures.Days;
        // Drops the year and its dash to keep the axis labels short: yyyy-MM-dd becomes MM-dd.
        // Labels and series are all projected from the same list, so position i means the same day
        // in each of them.
        string[] labels = days.Select(d => Date(d.Day)[5..]).ToArray();
        SvgChart.Bars(html, "chart-requests", "Cash-out requests per day, by status now", labels,
        [
            new("pending", Pending, days.Select(d => d.RequestsPending).ToArray()),
            new("paid", Paid, days.Select(d => d.RequestsPaid).ToArray()),
            new("rejected", Rejected, days.Select(d => d.RequestsRejected).ToArray()),
        ], stacked: true, OperatorHtml.Number);
        SvgChart.Bars(html, "chart-cents", "Money asked per day, by status now", labels,
        [
            new("pending", Pending, days.Select(d => d.CentsPending).ToArray()),
            new("paid", Paid, days.Select(d => d.CentsPaid).ToArray()),
            new("rejected", Rejected, days.Select(d => d.CentsRejected).ToArray()),
        ], stacked: true, OperatorHtml.Dollars);
        SvgChart.Ranking(html, "chart-money", "Money by status, asked in range",
        [
            ("pending", figures.Pending.Cents, Pending),
            ("paid", figures.Paid.Cents, Paid),
            ("rejected", figures.Rejected.Cents, Rejected),
        ], OperatorHtml.Dollars);
        // Drawn side by side, since a sum of devices and sessions would mean nothing.
        SvgChart.Bars(html, "chart-active", "Daily active devices and sessions", labels,
        [
            new("devices", Blue, days.Select(d => d.Devices).ToArray()),
            new("sessions", Teal, days.Select(d => d.Sessions).ToArray()),
        ], stacked: false, OperatorHtml.Number);
        // The steps are not stacked, because they are successive counts and not parts of a whole.
        // The paid series uses PaidThatDay, the table's "marked paid" column, and not
        // RequestsPaid, which the charts above use for requests by their status now.
        SvgChart.Bars(html, "chart-funnel", "Reward funnel per day", labels,
        [
            new("opens", Blue, days.Select(d => d.Opens).ToArray()),
            new("offers shown", Teal, days.Select(d => d.OffersShown).ToArray()),
            new("collected", Violet, days.Select(d => d.Collected).ToArray()),
            new("cash-outs requested", Pending, days.Select(d => d.Requests).ToArray()),
            new("paid", Paid, days.Select(d => d.PaidThatDay).ToArray()),
        ], stacked: false, OperatorHtml.Number);
        // Order and number of events come from the figures as given; nothing is sorted or cut to
        // ten here.
        SvgChart.Ranking(html, "chart-events", "The ten most frequent events", figures.TopEvents.Select(e => (e.Event, e.Count, Blue)).ToArray(), OperatorHtml.Number);
        html.Append("</div>");

        html.Append("<h2>Figures per day (UTC)</h2><table id=\"daily\"><tr><th>day</th><th class=\"num\">requests</th><th class=\"num\">pending</th><th class=\"num\">paid</th><th class=\"num\">rejected</th>")
            .Append("<th class=\"num\">asked</th><th class=\"num\">marked paid</th><th class=\"num\">devices</th><th class=\"num\">sessions</th><th class=\"num\">items</th>")
            .Append("<th class=\"num\">opens</th><th class=\"num\">offers shown</th><th class=\"num\">collected</th></tr>");
        foreach (DailyFigures d in days)
        {
            html.Append("<tr data-day=\"").Append(Date(d.Day)).Append("\"><td>").Append(Date(d.Day)).Append("</td>");
            // Cells must follow the order of the header row. The numbers are split into two loops
            // because the "asked" column between them is money and needs the other formatter.
            foreach (long value in new[] { d.Requests, d.RequestsPending, d.RequestsPaid, d.RequestsRejected })
                Cell(html, OperatorHtml.Number(value));
            Cell(html, OperatorHtml.Dollars(d.CentsAsked));
            foreach (long value in new[] { d.PaidThatDay, d.Devices, d.Sessions, d.Items, d.Opens, d.OffersShown, d.Collected })
                Cell(html, OperatorHtml.Number(value));
            html.Append("</tr>");
        }
        html.Append("</table>");
        return OperatorHtml.End(html);
    }

    /// <summary>
    /// The id and title are appended without encoding, so pass only literals here. The count reads
    /// "1 review" for one and "0 reviews" or "2 reviews" otherwise.
    /// </summary>
    private static void Card(StringBuilder html, string id, string title, MoneyByStatus money) =>
        html.Append("<div class=\"card\" id=\"card-").Append(id).Append("\">").Append(title).Append("<b>").Append(OperatorHtml.Dollars(money.Cents)).Append("</b>")
            .Append(OperatorHtml.Number(money.Reviews)).Append(money.Reviews == 1 ? " review" : " reviews").Append("</div>");

    /// <summary>
    /// The text goes in unencoded, which suits formatted figures only.
    /// </summary>
    private static void Cell(StringBuilder html, string text) => html.Append("<td class=\"num\">").Append(text).Append("</td>");

    /// <summary>
    /// The invariant culture keeps the form that date inputs require, whatever the server's locale.
    /// </summary>
    private static string Date(long day) => DayRange.DateOf(day).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}
