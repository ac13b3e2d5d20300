/*
 * Drives the operator console the way a browser would, for tests that need a session. SignInAsync
 * loads the sign-in form, takes its one-time field out of the HTML and posts it with the operator
 * token, while the cookie jar carries the cookies between calls. GetPageAsync must run before a
 * post that needs Csrf, because that is where the value is picked up.
 */
using System.Net;
using System.Text.RegularExpressions;

namespace HexPop.RewardServer.Tests;

/// <summary>A browser-like client of the operator console: cookies kept, redirects not followed, HTML asked for.</summary>
internal sealed partial class ConsoleClient : IDisposable
{
    public ConsoleClient(Uri baseUrl)
    {
        // Cookies has its value already, since property initializers run before the constructor
        // body. Redirects stay off so that tests can assert on the 303 itself.
        Http = new HttpClient(new SocketsHttpHandler { UseProxy = false, CookieContainer = Cookies, AllowAutoRedirect = false }) { BaseAddress = baseUrl };
        Http.DefaultRequestHeaders.Accept.ParseAdd("text/html");
    }

    public CookieContainer Cookies { get; } = new();

    public HttpClient Http { get; }

    /// <summary>The form token of the last page read.</summary>
    public string Csrf { get; private set; } = "";

    public async Task<HttpResponseMessage> SignInAsync(string token)
    {
        string form = await GetPageAsync("/operator/");
        string loginToken = LoginToken().Match(form).Groups[1].Value;
        return await PostAsync("/operator/login", ("token", token), ("login_csrf", loginToken));
    }

    /// <summary>The page's HTML after a 200; remembers its form token.</summary>
    public async Task<string> GetPageAsync(string path)
    {
        HttpResponseMessage response = await Http.GetAsync(path);
        string html = await response.Content.ReadAsStringAsync();
        Assert.True(response.StatusCode == HttpStatusCode.OK, $"{path}: {(int)response.StatusCode} {html}");
        // A page without the field leaves the earlier value in place.
        if (CsrfToken().Match(html) is { Success: true } match)
            Csrf = match.Groups[1].Value;
        return html;
    }

    public Task<HttpResponseMessage> PostAsync(string path, params (string Name, string Value)[] fields) =>
        Http.PostAsync(path, new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value))));

    public void Dispose() => Http.Dispose();

    [GeneratedRegex("name=\"login_csrf\" value=\"([^\"]+)\"")]
    private static partial Regex LoginToken();

    [GeneratedRegex("name=\"csrf\" value=\"([^\"]+)\"")]
    private static partial Regex CsrfToken();
}
