/*
 * Renders one page of stored events that the caller has already fetched, either as an HTML table
 * or as JSON, keeping the order of the items given. Render and WriteJson take the same items,
 * total and cursor, and each has a helper that writes an event's tags and fields as name and value
 * pairs. Neither reads the store or works out the cursor.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using HexPop.RewardServer.Logs;

namespace HexPop.RewardServer.Operator;

/// <summary>
/// The operator's view of the stored events, a page at a time, as JSON or an HTML table. Every stored
/// value is client text, so each is cut to a readable length and, in HTML, encoded.
/// </summary>
internal static class EventsPage
{
    /// <summary>
    /// The total is the caller's count of stored events, so the line reads, say, "50 shown of
    /// 1200". The limit is passed on so that the next page link can keep the page size.
    /// </summary>
    public static string Render(IReadOnlyList<StoredLogItem> items, long total, int limit, long? nextBefore, string? csrfToken)
    {
        StringBuilder html = OperatorHtml.Begin("HexPop stored events", "Stored events", csrfToken);
        html.Append("<p>")
            .Append(items.Count.ToString(CultureInfo.InvariantCulture)).Append(" shown of ")
            .Append(total.ToString(CultureInfo.InvariantCulture))
            .Append("</p><table><tr><th>id</th><th>arrival (UTC)</th><th>topic</th><th>source</th><th>tags</th><th>fields</th></tr>");

        // Topic and source may be null and then give an empty cell; numbers and times use the
        // invariant culture, so they read the same on any server.
        foreach (StoredLogItem item in items)
        {
            html.Append("<tr><td>").Append(item.Id.ToString(CultureInfo.InvariantCulture))
                .Append("</td><td>").Append(item.ArrivalTime.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture))
                .Append("</td><td>").Append(OperatorHtml.Encode(item.Topic ?? ""))
                .Append("</td><td>").Append(OperatorHtml.Encode(item.Source ?? ""))
                .Append("</td><td>");
            AppendPairs(html, item.Tags);
            html.Append("</td><td>");
            AppendPairs(html, item.Fields);
            html.Append("</td></tr>");
        }
        html.Append("</table>");
        OperatorHtml.AppendNextPage(html, limit, nextBefore);
        return OperatorHtml.End(html);
    }

    /// <summary>
    /// Writes one complete object and leaves flushing to the caller that owns the writer.
    /// </summary>
    public static void WriteJson(Utf8JsonWriter writer, IReadOnlyList<StoredLogItem> items, long total, long? nextBefore)
    {
        writer.WriteStartObject();
        writer.WriteNumber("total", total);
        PageRequest.WriteNext(writer, nextBefore);
        writer.WriteStartArray("items");
        foreach (StoredLogItem item in items)
        {
            writer.WriteStartObject();
            writer.WriteNumber("id", item.Id);
            writer.WriteNumber("arrivalMs", item.ArrivalUnixMs);
            // An absent topic or source stays a JSON null, so a script can tell it from an empty
            // text, which the HTML table cannot show.
            writer.WriteString("topic", item.Topic is null ? null : OperatorHtml.Cap(item.Topic));
            writer.WriteString("source", item.Source is null ? null : OperatorHtml.Cap(item.Source));
            WritePairs(writer, "tags", item.Tags);
            WritePairs(writer, "fields", item.Fields);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        writer.WriteEndObject();
    }

    /// <summary>
    /// Names are encoded as well as values, since both come from the client and land in markup.
    /// </summary>
    private static void AppendPairs(StringBuilder html, IEnumerable<KeyValuePair<string, string>> pairs)
    {
        foreach (KeyValuePair<string, string> pair in pairs)
            html.Append("<b>").Append(OperatorHtml.Encode(pair.Key)).Append("</b>: ").Append(OperatorHtml.Encode(pair.Value)).Append("<br>");
    }

    /// <summary>
    /// Writes the pairs as an object under the given name, empty when there are none. The writer
    /// escapes text for JSON, so here it is only capped.
    /// </summary>
    private static void WritePairs(Utf8JsonWriter writer, string name, IEnumerable<KeyValuePair<string, string>> pairs)
    {
        writer.WriteStartObject(name);
        foreach (KeyValuePair<string, string> pair in pairs)
            writer.WriteString(OperatorHtml.Cap(pair.Key), OperatorHtml.Cap(pair.Value));
        writer.WriteEndObject();
    }
}
