/*
 * Checks who gets into the operator console and for how long, against a running server. Signing in
 * takes the operator token plus a token from the form itself, and gives a session cookie; later
 * posts need the form token of a page as well. Session age and the sign-in limit follow
 * server.Clock, which tests move by hand instead of waiting. Scripts take another way in, with a
 * bearer token and neither cookie nor form token.
 */
using System.Net;
using HexPop.RewardServer.Storage;

namespace HexPop.RewardServer.Tests;

/// <summary>Sign-in, sessions and form tokens of the operator console, over real HTTP.</summary>
public sealed class OperatorSessionTests
{
    private const string Token = "op-7c1e9a3b5d2f";

    [Fact]
    public async Task Sign_in_sets_a_strict_http_only_cookie_and_opens_the_dashboard_under_a_strict_policy()
    {
        await using RunningServer server = await RunningServer.StartAsync(operatorToken: Token);
        using var browser = new ConsoleClient(server.Host.BaseUrl);

        HttpResponseMessage signIn = await browser.SignInAsync(Token);

        Assert.Equal(HttpStatusCode.SeeOther, signIn.StatusCode);
        string cookie = Assert.Single(signIn.Headers.GetValues("Set-Cookie"), c => c.StartsWith("hexpop_operator=", StringComparison.Ordinal));
        Assert.Contains("httponly", cookie.ToLowerInvariant());
        Assert.Contains("samesite=strict", cookie.ToLowerInvariant());
        // 28800 seconds are the eight hours a session lasts on the server (8 × 3600).
        Assert.Contains("max-age=28800", cookie.ToLowerInvariant());
        // The connection is plain HTTP, and a browser would not send a Secure cookie back over it.
        Assert.DoesNotContain("secure", cookie.ToLowerInvariant());
        HttpResponseMessage dashboard = await browser.Http.GetAsync("/operator/");
        Assert.Contains("chart-requests", await dashboard.Content.ReadAsStringAsync());
        string policy = dashboard.Headers.GetValues("Content-Security-Policy").Single();
        Assert.Contains("default-src 'none'", policy);
        Assert.DoesNotContain("unsafe-inline", policy);
        // With default-src 'none' and no script-src to loosen it, the browser runs no script at
        // all, so the page has to work without any.
        Assert.DoesNotContain("script-src", policy);
    }

    [Fact]
    public async Task Behind_a_tls_proxy_the_cookies_are_secure()
    {
        await using RunningServer server = await RunningServer.StartAsync(operatorToken: Token);
        using var client = new HttpClient(new SocketsHttpHandler { UseProxy = false, UseCookies = false, AllowAutoRedirect = false }) { BaseAddress = server.Host.BaseUrl };
        // This header is the only sign of TLS the server gets, as the connection itself stays
        // plain HTTP.
        client.DefaultRequestHeaders.Add("X-Forwarded-Proto", "https");

        // A cookie jar would keep secure cookies off this plain-HTTP test connection, so they are carried by hand.
        HttpResponseMessage form = await client.GetAsync("/operator/");
        string loginCookie = form.Headers.GetValues("Set-Cookie").Single();
        string loginToken = System.Text.RegularExpressions.Regex.Match(await form.Content.ReadAsStringAsync(), "name=\"login_csrf\" value=\"([^\"]+)\"").Groups[1].Value;
        using var signIn = new HttpRequestMessage(HttpMethod.Post, "/operator/login")
        {
            Content = new FormUrlEncodedContent([new("token", Token), new("login_csrf", loginToken)]),
        };
        // A request carries just name=value, so the attributes after the first semicolon are cut
        // off.
        signIn.Headers.Add("Cookie", loginCookie.Split(';')[0]);
        HttpResponseMessage signedIn = await client.SendAsync(signIn);

        Assert.Contains("secure", loginCookie.ToLowerInvariant());
        Assert.Equal(HttpStatusCode.SeeOther, signedIn.StatusCode);
        Assert.Contains("secure", signedIn.Headers.GetValues("Set-Cookie").Single(c => c.StartsWith("hexpop_operator=", StringComparison.Ordinal)).ToLowerInvariant());
    }

    [Fact]
    public async Task A_session_ends_with_sign_out_or_after_eight_hours_and_the_browser_goes_to_the_sign_in_form()
    {
        await using RunningServer server = await RunningServer.StartAsync(operatorToken: Token);
        using var browser = new ConsoleClient(server.Host.BaseUrl);
        await browser.SignInAsync(Token);
        // Needed for its form token, which the sign-out below has to send.
        await browser.GetPageAsync("/operator/reviews");
        // Copied before signing out, while the jar still holds a live session's cookie.
        string stolen = browser.Cookies.GetCookies(new Uri(server.Host.BaseUrl, "/operator/"))["hexpop_operator"]!.Value;

        Assert.Equal(HttpStatusCode.SeeOther, (await browser.PostAsync("/operator/logout", ("csrf", browser.Csrf))).StatusCode);

        // The old cookie, replayed after sign-out, opens nothing.
        using var replay = new ConsoleClient(server.Host.BaseUrl);
        // A second client with its own jar, so nothing but the copied cookie can open the page.
        replay.Cookies.Add(server.Host.BaseUrl, new Cookie("hexpop_operator", stolen, "/operator"));
        HttpResponseMessage refused = await replay.Http.GetAsync("/operator/reviews");
        Assert.Equal(HttpStatusCode.SeeOther, refused.StatusCode);
        Assert.Equal("/operator/", refused.Headers.Location!.OriginalString);
        Assert.Contains("name=\"token\"", await replay.GetPageAsync("/operator/"));

        await browser.SignInAsync(Token);
        // Exactly eight hours is already too old. The cookie jar goes by real time, so it still
        // sends the cookie and the refusal comes from the server's own reckoning.
        server.Clock.Now += TimeSpan.FromHours(8);
        Assert.Equal(HttpStatusCode.SeeOther, (await browser.Http.GetAsync("/operator/audit")).StatusCode);
        // Back at 7:59:59 the same session works again, which pins the limit to the second and
        // requires that the refusal did not delete the session.
        server.Clock.Now -= TimeSpan.FromSeconds(1);
        Assert.Equal(HttpStatusCode.OK, (await browser.Http.GetAsync("/operator/audit")).StatusCode);
    }

    [Fact]
    public async Task Failed_sign_ins_are_limited_per_address_and_then_even_the_right_token_waits()
    {
        await using RunningServer server = await RunningServer.StartAsync(operatorToken: Token);
        using var browser = new ConsoleClient(server.Host.BaseUrl);

        // Each attempt loads a fresh form, so these fail on the operator token and not on the
        // form's.
        for (int i = 0; i < 5; i++)
            Assert.Equal(HttpStatusCode.Unauthorized, (await browser.SignInAsync("guess-" + i)).StatusCode);
        HttpResponseMessage throttled = await browser.SignInAsync(Token);

        Assert.Equal(HttpStatusCode.TooManyRequests, throttled.StatusCode);
        // The header may be missing altogether, in which case an empty list stands in and the
        // check still holds.
        Assert.DoesNotContain(throttled.Headers.TryGetValues("Set-Cookie", out var set) ? set : [], c => c.StartsWith("hexpop_operator=", StringComparison.Ordinal));
        // Only the server's clock moves; fifteen minutes after the failures the right token is
        // accepted again.
        server.Clock.Now += TimeSpan.FromMinutes(15);
        Assert.Equal(HttpStatusCode.SeeOther, (await browser.SignInAsync(Token)).StatusCode);
    }

    [Fact]
    public async Task A_sign_in_without_the_forms_own_token_is_refused()
    {
        await using RunningServer server = await RunningServer.StartAsync(operatorToken: Token);
        using var browser = new ConsoleClient(server.Host.BaseUrl);

        // The operator token is right and no form was ever loaded, so the made-up form token is
        // the only thing that can cause the refusal.
        HttpResponseMessage forged = await browser.PostAsync("/operator/login", ("token", Token), ("login_csrf", "made-up"));

        Assert.Equal(HttpStatusCode.Forbidden, forged.StatusCode);
        Assert.False(forged.Headers.TryGetValues("Set-Cookie", out var cookies) && cookies.Any(c => c.StartsWith("hexpop_operator=", StringComparison.Ordinal)));
    }

    /// <summary>
    /// null sends no csrf field at all, while the other row sends one with a wrong value.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("forged-token")]
    public async Task A_missing_or_forged_form_token_changes_nothing(string? csrf)
    {
        await using RunningServer server = await RunningServer.StartAsync(operatorToken: Token);
        string id = await OperatorReviewTests.SendReviewAsync(server, SdkRequests.ReviewBody());
        using var browser = new ConsoleClient(server.Host.BaseUrl);
        await browser.SignInAsync(Token);
        await browser.GetPageAsync("/operator/reviews");
        (string, string)[] token = csrf is null ? [] : [("csrf", csrf)];

        // The session is valid and the other fields are in order, so the form token alone decides
        // these three posts.
        HttpResponseMessage mark = await browser.PostAsync("/operator/reviews/mark", [.. token, ("review", id), ("status", "paid"), ("reason", "r")]);
        HttpResponseMessage one = await browser.PostAsync($"/operator/reviews/{id}/paid", token);
        HttpResponseMessage signOut = await browser.PostAsync("/operator/logout", token);

        Assert.Equal((HttpStatusCode.Forbidden, HttpStatusCode.Forbidden, HttpStatusCode.Forbidden), (mark.StatusCode, one.StatusCode, signOut.StatusCode));
        Assert.Equal(ReviewStatus.Pending, (await server.Host.Store.FindReviewAsync(id))!.Status);
        // Still being let in shows that the refused sign-out did not end the session.
        Assert.Equal(HttpStatusCode.OK, (await browser.Http.GetAsync("/operator/reviews")).StatusCode);
    }

    [Fact]
    public async Task Scripts_keep_the_bearer_token_without_form_tokens_and_their_marks_are_audited()
    {
        await using RunningServer server = await RunningServer.StartAsync(operatorToken: Token);
        string id = await OperatorReviewTests.SendReviewAsync(server, SdkRequests.ReviewBody());

        // The reason travels in the query string, where %20 is a space, so the audit must show
        // "run 12".
        HttpResponseMessage paid = await OperatorReviewTests.PostAsync(server.Client, $"/operator/reviews/{id}/paid?reason=run%2012", Token);

        Assert.Equal(HttpStatusCode.OK, paid.StatusCode);
        var audit = Assert.Single(await ((Storage.Operator.IOperatorStore)server.Host.Store).ListAuditAsync(null, 10));
        // A script has no session to name, so the entry's actor tells how it signed in.
        Assert.Equal(("bearer token", "run 12", id), (audit.Actor, audit.Reason, audit.ReviewId));
    }
}
