using System.Text;

namespace HexPop.RewardServer.Operator.Pages;

/// <summary>A page that only says something: a refused parameter, a refused form, an action's outcome.</summary>
internal static class MessagePage
{
    /// <param name="message">Ours, possibly quoting client text: encoded here.</param>
    public static string Render(string title, string message, string? csrfToken, bool isError, string backLink = "/operator/reviews")
    {
        StringBuilder html = OperatorHtml.Begin("HexPop " + title, title, csrfToken);
        html.Append("<p class=\"").Append(isError ? "error" : "notice").Append("\" id=\"message\">").Append(OperatorHtml.Attribute(message)).Append("</p>")
            .Append("<p><a href=\"").Append(OperatorHtml.Attribute(backLink)).Append("\">Back</a></p>");
        return OperatorHtml.End(html);
    }
}
