/*
 * Renders the sign-in form, which posts the operator token together with a hidden form token, and
 * shows an error above the fields when a message is given. Both the message and the form token are
 * HTML-encoded.
 */
using System.Text;

namespace HexPop.RewardServer.Operator.Pages;

/// <summary>The sign-in form: the operator token in a password field, and the form's own token.</summary>
internal static class LoginPage
{
    public static string Render(string loginToken, string? message)
    {
        // With no sign-out token passed, Begin leaves out the navigation and the sign-out button,
        // which need a session.
        StringBuilder html = OperatorHtml.Begin("HexPop operator sign-in", "HexPop operator console");
        html.Append("<form class=\"login\" method=\"post\" action=\"/operator/login\">");
        if (message is not null)
            html.Append("<p class=\"error\" id=\"login-error\">").Append(OperatorHtml.Attribute(message)).Append("</p>");
        html.Append("<label for=\"token\">Operator token</label><input type=\"password\" id=\"token\" name=\"token\" autocomplete=\"current-password\" required autofocus>")
            .Append("<input type=\"hidden\" name=\"login_csrf\" value=\"").Append(OperatorHtml.Attribute(loginToken)).Append("\">")
            .Append("<button type=\"submit\" id=\"sign-in\">Sign in</button></form>");
        return OperatorHtml.End(html);
    }
}
