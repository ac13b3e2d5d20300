using System.Globalization;
using System.Net;
using System.Text;
using HexPop.RewardServer.Logs;

namespace HexPop.RewardServer.Operator;

/// <summary>The HTML view of the newest stored events. Every stored value is client text, so all of it is encoded.</summary>
internal static class EventsPage
{
    public static string Render(IReadOnlyList<StoredLogItem> items, long total)
    {
        StringBuilder html = OperatorHtml.Begin("HexPop stored events", "Stored events");
        html.Append("<p>")
            .Append(items.Count.ToString(CultureInfo.InvariantCulture)).Append(" newest of ")
            .Append(total.ToString(CultureInfo.InvariantCulture))
            .Append("</p><table><tr><th>id</th><th>arrival (UTC)</th><th>topic</th><th>source</th><th>tags</th><th>fields</th></tr>");

        foreach (StoredLogItem item in items)
        {
            html.Append("<tr><td>").Append(item.Id.ToString(CultureInfo.InvariantCulture))
                .Append("</td><td>").Append(item.ArrivalTime.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture))
                .Append("</td><td>").Append(Encode(item.Topic ?? ""))
                .Append("</td><td>").Append(Encode(item.Source ?? ""))
                .Append("</td><td>");
            AppendPairs(html, item.Tags);
            html.Append("</td><td>");
            AppendPairs(html, item.Fields);
            html.Append("</td></tr>");
        }
        return html.Append("</table></body></html>").ToString();
    }

    private static void AppendPairs(StringBuilder html, IEnumerable<KeyValuePair<string, string>> pairs)
    {
        foreach (KeyValuePair<string, string> pair in pairs)
            html.Append("<b>").Append(Encode(pair.Key)).Append("</b>: ").Append(Encode(pair.Value)).Append("<br>");
    }

    private static string Encode(string text) => WebUtility.HtmlEncode(text);
}
