/*
 * Sends hostile or malformed input to the operator console of a running server, through the query
 * string, stored reviews, logged events and the mark form. Each test starts its own server and
 * most sign in with ConsoleClient, so a request gets past the session check and reaches the
 * parameter handling. The answers are checked as HTML, CSV or error code, and where a write was
 * possible the store is read as well to show that nothing changed.
 */
using System.Net;
using HexPop.RewardServer.Storage;

namespace HexPop.RewardServer.Tests;

/// <summary>Hostile text in every parameter of the console: refused with a clear 400 page, or taken as plain text and shown encoded.</summary>
public sealed class OperatorInjectionTests
{
    /// <summary>
    /// Given to each server at its start, then used either to sign in or as the bearer token.
    /// </summary>
    private const string Token = "op-3d8b1f6a2c9e";

    // 260 characters: more than any filter takes.
    private const string OverlongDevice = "dddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddd";

    /// <summary>
    /// The rows cover several kinds of refusal: dates that do not exist (month 13, 30 February), a
    /// reversed range, one of two years, a repeated or unknown parameter, values out of range (page
    /// 0, limit 501), control characters, and parameters that this page does not take, such as page
    /// on the CSV export.
    /// </summary>
    [Theory]
    [InlineData("/operator/?from=2027-13-01")]
    [InlineData("/operator/?from=2027-01-01'%20OR%201=1--")]
    [InlineData("/operator/?to=%3Cscript%3Ealert(1)%3C/script%3E")]
    [InlineData("/operator/?from=2027-02-01&to=2027-01-01")]
    [InlineData("/operator/?from=2025-01-01&to=2027-01-01")]
    [InlineData("/operator/?from=2027-01-01&from=2027-01-02")]
    [InlineData("/operator/?%3Cscript%3E=1")]
    [InlineData("/operator/reviews?status=pending'--")]
    [InlineData("/operator/reviews?sort=id;DROP%20TABLE%20reviews")]
    [InlineData("/operator/reviews?page=0")]
    [InlineData("/operator/reviews?page=-1")]
    [InlineData("/operator/reviews?limit=501")]
    [InlineData("/operator/reviews?limit=1e3")]
    [InlineData("/operator/reviews?device=%01")]
    [InlineData("/operator/reviews?device=" + OverlongDevice)]
    [InlineData("/operator/reviews?from=yesterday")]
    [InlineData("/operator/reviews?before=3")]
    [InlineData("/operator/reviews.csv?status=every")]
    [InlineData("/operator/reviews.csv?account=a%0Db")]
    [InlineData("/operator/reviews.csv?page=2")]
    [InlineData("/operator/daily.csv?to=2027-02-30")]
    [InlineData("/operator/audit?before=0")]
    [InlineData("/operator/audit?before=1%20OR%201=1")]
    [InlineData("/operator/audit?limit=0")]
    public async Task A_bad_parameter_gets_a_400_page_that_says_why_and_echoes_nothing_raw(string path)
    {
        await using RunningServer server = await RunningServer.StartAsync(operatorToken: Token);
        using var browser = new ConsoleClient(server.Host.BaseUrl);
        // Without a session the answer would be a redirect to the sign-in form, and the parameter
        // would never be judged.
        await browser.SignInAsync(Token);

        // Goes through Http directly because GetPageAsync insists on a 200.
        HttpResponseMessage response = await browser.Http.GetAsync(path);
        string html = await response.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal("text/html", response.Content.Headers.ContentType?.MediaType);
        Assert.Contains("id=\"message\"", html);
        Assert.DoesNotContain("<script", html);
    }

    [Fact]
    public async Task The_same_refusal_reaches_a_script_as_the_services_error()
    {
        await using RunningServer server = await RunningServer.StartAsync(operatorToken: Token);

        // Uses a query that the browser test also sends, but with a bearer token in place of a
        // session, so only the form of the answer should differ.
        using var request = new HttpRequestMessage(HttpMethod.Get, "/operator/reviews.csv?status=every");
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", Token);

        Assert.Equal("ParameterInvalid", await ErrorBody.ReadCodeAsync(await server.Client.SendAsync(request), HttpStatusCode.BadRequest));
    }

    [Theory]
    [InlineData("device", "device-1' OR '1'='1")]
    [InlineData("device", "device-1\" OR \"\"=\"")]
    [InlineData("account", "' OR 1=1 --")]
    [InlineData("account", "x'); DELETE FROM reviews; --")]
    public async Task Sql_in_a_filter_is_only_text_that_matches_nothing(string parameter, string value)
    {
        await using RunningServer server = await RunningServer.StartAsync(operatorToken: Token);
        // One review must exist: if the injected condition took effect, this is the row it would
        // match or delete.
        await OperatorReviewTests.SendReviewAsync(server, SdkRequests.ReviewBody());
        using var browser = new ConsoleClient(server.Host.BaseUrl);
        await browser.SignInAsync(Token);

        // status=all rules out the status filter as the reason for an empty result, so only the
        // device or account text can be.
        string html = await browser.GetPageAsync($"/operator/reviews?status=all&{parameter}={Uri.EscapeDataString(value)}");
        string csv = await (await browser.Http.GetAsync($"/operator/reviews.csv?status=all&{parameter}={Uri.EscapeDataString(value)}")).Content.ReadAsStringAsync();

        Assert.Contains("0 reviews match", html);
        Assert.Contains("value=\"" + WebUtility.HtmlEncode(value) + "\"", html);
        // The one line left is the CSV header.
        Assert.Single(csv.Split("\r\n", StringSplitOptions.RemoveEmptyEntries));
        // Asked of the store itself, so a DELETE that had run would show here even though the page
        // lists no matches.
        Assert.Equal(1, await server.Host.Store.CountReviewsAsync(null));
    }

    [Fact]
    public async Task What_players_typed_is_encoded_in_the_queue_and_defused_in_the_export()
    {
        await using RunningServer server = await RunningServer.StartAsync(operatorToken: Token);
        await OperatorReviewTests.SendReviewAsync(server, SdkRequests.ReviewBody(deviceId: "<img src=x onerror=alert(1)>", account: "=HYPERLINK(\"http://evil.example\")@x.example"));
        using var browser = new ConsoleClient(server.Host.BaseUrl);
        await browser.SignInAsync(Token);

        string html = await browser.GetPageAsync("/operator/reviews");
        string csv = await (await browser.Http.GetAsync("/operator/reviews.csv")).Content.ReadAsStringAsync();

        Assert.DoesNotContain("<img", html);
        Assert.Contains("&lt;img src=x onerror=alert(1)&gt;", html);
        // The same device ID also goes into a link, where it needs URL escaping instead: "<"
        // becomes %3C there and &lt; in the text.
        Assert.Contains("device=%3Cimg", html);
        // The apostrophe keeps a spreadsheet from running the leading "=" as a formula. The field
        // is then quoted as CSV requires, with each inner quote doubled.
        Assert.Contains("\"'=HYPERLINK(\"\"http://evil.example\"\")@x.example\"", csv);
    }

    [Fact]
    public async Task An_event_name_with_markup_and_control_characters_shows_encoded_on_the_dashboard()
    {
        await using RunningServer server = await RunningServer.StartAsync(operatorToken: Token);
        Assert.Equal(HttpStatusCode.OK, (await server.PostTrackAsync("""{"__logs__":[{"ev":"<b>x\u0001</b>"}]}""")).StatusCode);
        using var browser = new ConsoleClient(server.Host.BaseUrl);
        await browser.SignInAsync(Token);

        string html = await browser.GetPageAsync("/operator/");

        Assert.Contains("&lt;b&gt;x\uFFFD&lt;/b&gt;", html);
        Assert.DoesNotContain("<b>x", html);
        // Ordinal matters: a culture-sensitive search ignores such control characters and would
        // claim to find one in any text.
        Assert.DoesNotContain("\u0001", html, StringComparison.Ordinal);
    }

    /// <summary>
    /// "ID" stands for the real review's ID, put in at run time. The first row has none, so its
    /// text is looked up as an unknown review and ends in a conflict; the others name the real
    /// review and fail on the status or the reason.
    /// </summary>
    [Theory]
    [InlineData("x' OR '1'='1", "paid", "reason", HttpStatusCode.Conflict)]
    [InlineData("ID", "paid' --", "reason", HttpStatusCode.BadRequest)]
    [InlineData("ID", "pending", "reason", HttpStatusCode.BadRequest)]
    [InlineData("ID", "paid", "line\nbreak", HttpStatusCode.BadRequest)]
    [InlineData("ID", "paid", "", HttpStatusCode.BadRequest)]
    public async Task A_hostile_mark_form_changes_nothing(string review, string status, string reason, HttpStatusCode expected)
    {
        await using RunningServer server = await RunningServer.StartAsync(operatorToken: Token);
        string id = await OperatorReviewTests.SendReviewAsync(server, SdkRequests.ReviewBody());
        using var browser = new ConsoleClient(server.Host.BaseUrl);
        await browser.SignInAsync(Token);
        // Loads the page for its form token; without it the post would be refused as forged before
        // the hostile fields were looked at.
        await browser.GetPageAsync("/operator/reviews");

        // The back field names a foreign site, which must not turn up in the answer.
        HttpResponseMessage response = await browser.PostAsync("/operator/reviews/mark",
            ("csrf", browser.Csrf), ("review", review.Replace("ID", id)), ("status", status), ("reason", reason), ("back", "https://evil.example/"));

        Assert.Equal(expected, response.StatusCode);
        Assert.DoesNotContain("evil.example", await response.Content.ReadAsStringAsync());
        Assert.Equal(ReviewStatus.Pending, (await server.Host.Store.FindReviewAsync(id))!.Status);
    }
}
