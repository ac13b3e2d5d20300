using System.Globalization;
using System.Net;
using System.Text;

namespace HexPop.RewardServer.Operator;

/// <summary>The frame the operator's HTML pages share: one plain table style, no script.</summary>
internal static class OperatorHtml
{
    /// <summary>
    /// Longest text shown of any one value, in characters (under 500 bytes of UTF-8); the database keeps
    /// the whole value. A page of a thousand rows therefore stays a few megabytes whatever clients stored.
    /// </summary>
    public const int MaxShown = 120;

    /// <summary>A client value cut to <see cref="MaxShown"/> for showing.</summary>
    public static string Cap(string text) => Http.ServiceError.Cut(text, MaxShown, "…");

    /// <summary>A client value cut and HTML-encoded.</summary>
    public static string Encode(string text) => WebUtility.HtmlEncode(Cap(text));

    /// <summary>The link to the page after this one, when there is one; <paramref name="filter"/> is more of the query, already encoded.</summary>
    public static StringBuilder AppendNextPage(StringBuilder html, int limit, long? nextBefore, string filter = "")
    {
        if (nextBefore is not { } next)
            return html;
        return html.Append("<p>Next page: ?limit=").Append(limit.ToString(CultureInfo.InvariantCulture))
            .Append("&amp;before=").Append(next.ToString(CultureInfo.InvariantCulture)).Append(filter).Append("</p>");
    }

    /// <summary>A page begun up to its heading; the caller adds the body and ends it with "&lt;/body&gt;&lt;/html&gt;".</summary>
    public static StringBuilder Begin(string title, string heading) => new StringBuilder()
        .Append("<!DOCTYPE html><html><head><meta charset=\"utf-8\"><title>").Append(title).Append("</title>")
        .Append("<style>body{font-family:sans-serif}table{border-collapse:collapse}td,th{border:1px solid #ccc;padding:2px 6px;vertical-align:top;text-align:left}</style>")
        .Append("</head><body><h1>").Append(heading).Append("</h1>");
}
