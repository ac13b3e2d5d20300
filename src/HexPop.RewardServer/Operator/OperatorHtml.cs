using System.Globalization;
using System.Net;
using System.Text;

namespace HexPop.RewardServer.Operator;

/// <summary>The frame the operator's HTML pages share: the stylesheet, the navigation, and encoding of every client value.</summary>
internal static class OperatorHtml
{
    /// <summary>
    /// Longest text shown of any one value, in characters (under 500 bytes of UTF-8); the database keeps
    /// the whole value. A page of a thousand rows therefore stays a few megabytes whatever clients stored.
    /// </summary>
    public const int MaxShown = 120;

    /// <summary>
    /// Nothing but our own stylesheet and the page's own forms: no script at all, no inline style, no
    /// frame around the page. Inline SVG draws with presentation attributes, which this allows.
    /// </summary>
    public const string ContentSecurityPolicy =
        "default-src 'none'; style-src 'self'; img-src 'self'; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";

    /// <summary>A client value cut to <see cref="MaxShown"/> for showing.</summary>
    public static string Cap(string text) => Http.ServiceError.Cut(text, MaxShown, "…");

    /// <summary>A client value cut and HTML-encoded; control characters (which HTML cannot carry) show as U+FFFD.</summary>
    public static string Encode(string text) => WebUtility.HtmlEncode(Visible(Cap(text)));

    /// <summary>The text with each control character shown as U+FFFD.</summary>
    public static string Visible(string text) =>
        text.Any(char.IsControl) ? string.Create(text.Length, text, (span, t) =>
        {
            for (int i = 0; i < t.Length; i++)
                span[i] = char.IsControl(t[i]) ? '\uFFFD' : t[i];
        }) : text;

    /// <summary>Text of ours or a client's, encoded whole (no cut), for attributes such as a link's query.</summary>
    public static string Attribute(string text) => WebUtility.HtmlEncode(text);

    public static string Dollars(long cents) =>
        (cents < 0 ? "-$" : "$") + (Math.Abs(cents) / 100).ToString("#,0", CultureInfo.InvariantCulture) + "." + (Math.Abs(cents) % 100).ToString("00", CultureInfo.InvariantCulture);

    public static string Number(long value) => value.ToString("#,0", CultureInfo.InvariantCulture);

    public static string Time(long unixMs) => DateTimeOffset.FromUnixTimeMilliseconds(unixMs).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>The link to the page after this one, when there is one; <paramref name="filter"/> is more of the query, already encoded.</summary>
    public static StringBuilder AppendNextPage(StringBuilder html, int limit, long? nextBefore, string filter = "")
    {
        if (nextBefore is not { } next)
            return html;
        string query = "?limit=" + limit.ToString(CultureInfo.InvariantCulture) + "&amp;before=" + next.ToString(CultureInfo.InvariantCulture) + filter;
        return html.Append("<p class=\"pager\">Next page: ").Append(query).Append(" (<a href=\"").Append(query).Append("\" id=\"next-page\">open</a>)</p>");
    }

    /// <summary>A page begun up to its heading; the caller adds the body and ends it with <see cref="End"/>.</summary>
    /// <param name="signOutToken">The session's form token: with it the navigation and a sign-out button are shown.</param>
    public static StringBuilder Begin(string title, string heading, string? signOutToken = null)
    {
        var html = new StringBuilder(16 * 1024)
            .Append("<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><title>").Append(WebUtility.HtmlEncode(title)).Append("</title>")
            .Append("<link rel=\"stylesheet\" href=\"").Append(OperatorStyle.Path).Append("\"></head><body>");
        if (signOutToken is not null)
        {
            html.Append("<nav><a href=\"/operator/\">Dashboard</a><a href=\"/operator/reviews\">Review queue</a><a href=\"/operator/audit\">Audit log</a>")
                .Append("<a href=\"/operator/events\">Events</a><a href=\"/operator/reviews?status=all&amp;sort=newest\">All reviews</a>")
                .Append("<form method=\"post\" action=\"/operator/logout\" class=\"signout\">");
            CsrfField(html, signOutToken).Append("<button type=\"submit\" id=\"sign-out\">Sign out</button></form></nav>");
        }
        return html.Append("<h1>").Append(WebUtility.HtmlEncode(heading)).Append("</h1>");
    }

    public static StringBuilder CsrfField(StringBuilder html, string token) =>
        html.Append("<input type=\"hidden\" name=\"").Append(Access.OperatorSessions.CsrfField).Append("\" value=\"").Append(Attribute(token)).Append("\">");

    public static string End(StringBuilder html) => html.Append("</body></html>").ToString();
}
