/*
 * Renders one page of audit entries as an HTML table, in the order the caller passes them. Names,
 * addresses and reasons go through OperatorHtml.Encode, which cuts long values and escapes them,
 * while a pager link follows the table when the caller supplies a cursor.
 */
using System.Text;
using HexPop.RewardServer.Storage.Operator;

namespace HexPop.RewardServer.Operator.Pages;

/// <summary>The audit log, newest first: every operator action on a review, with who, from where and why.</summary>
internal static class AuditPage
{
    public static string Render(IReadOnlyList<AuditEntry> entries, int limit, long? nextBefore, string csrfToken)
    {
        StringBuilder html = OperatorHtml.Begin("HexPop audit log", "Audit log", csrfToken);
        html.Append("<p>Every operator action, as it was done; nothing here can be changed or removed.</p>")
            .Append("<table id=\"audit\"><tr><th>#</th><th>time (UTC)</th><th>who</th><th>from</th><th>action</th><th>review</th><th>was</th><th>now</th><th>reason</th></tr>");
        foreach (AuditEntry entry in entries)
        {
            // The review id appears twice: whole in the attribute, so that it still identifies the
            // review, and cut to the display length in its cell.
            html.Append("<tr data-review=\"").Append(OperatorHtml.Attribute(entry.ReviewId)).Append("\"><td>").Append(entry.Id)
                .Append("</td><td>").Append(OperatorHtml.Time(entry.AtMs))
                .Append("</td><td>").Append(OperatorHtml.Encode(entry.Actor))
                .Append("</td><td>").Append(OperatorHtml.Encode(entry.Address))
                .Append("</td><td>").Append(OperatorHtml.Encode(entry.Action))
                .Append("</td><td>").Append(OperatorHtml.Encode(entry.ReviewId))
                .Append("</td><td>").Append(OperatorHtml.Encode(entry.OldStatus))
                .Append("</td><td>").Append(OperatorHtml.Encode(entry.NewStatus))
                .Append("</td><td>").Append(OperatorHtml.Encode(entry.Reason)).Append("</td></tr>");
        }
        html.Append("</table>");
        // Appends to the same builder, so the result can be ignored; a null cursor adds nothing.
        OperatorHtml.AppendNextPage(html, limit, nextBefore);
        return OperatorHtml.End(html);
    }
}
