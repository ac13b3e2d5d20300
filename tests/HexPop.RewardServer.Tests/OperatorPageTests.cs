/*
 * Tests the /operator/events page over HTTP against a running server. A test uploads events with
 * PostTrackAsync, then reads them back, mostly through GetEventsAsync, which adds the right token
 * and an Accept header that picks JSON or HTML. Together they cover who may read, the order and
 * paging of events, refused parameters, and how stored text is escaped and shortened for display.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;

namespace HexPop.RewardServer.Tests;

public sealed class OperatorPageTests
{
    private const string Token = "op-9f2c1d7e4b5a";

    [Fact]
    public async Task Page_is_off_without_a_configured_token()
    {
        await using RunningServer server = await RunningServer.StartAsync(operatorToken: null);
        // Stores an event first, so that the check for "dev-secret" below has something that could
        // leak.
        Assert.Equal(HttpStatusCode.OK, (await server.PostTrackAsync("""{"__logs__":[{"deviceId":"dev-secret"}]}""")).StatusCode);

        using var request = new HttpRequestMessage(HttpMethod.Get, "/operator/events");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", "");
        HttpResponseMessage response = await server.Client.SendAsync(request);

        // Without a configured token the answer is 404, not 401, as if the page did not exist.
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        Assert.DoesNotContain("dev-secret", await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// The comparison must cover the whole token and the scheme: one character less, one more, or
    /// the right token under Basic all fail.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("Bearer")]
    [InlineData("Bearer wrong-token")]
    [InlineData("Bearer op-9f2c1d7e4b5")]      // a prefix of the token
    [InlineData("Bearer op-9f2c1d7e4b5ax")]    // the token and more
    [InlineData("Basic op-9f2c1d7e4b5a")]      // right secret, wrong scheme
    [InlineData("op-9f2c1d7e4b5a")]
    public async Task Wrong_or_missing_token_gets_401_and_no_events(string? authorization)
    {
        await using RunningServer server = await RunningServer.StartAsync(operatorToken: Token);
        Assert.Equal(HttpStatusCode.OK, (await server.PostTrackAsync("""{"__logs__":[{"deviceId":"dev-secret"}]}""")).StatusCode);

        using var request = new HttpRequestMessage(HttpMethod.Get, "/operator/events");
        // The header goes out exactly as written in the case, even without a scheme; null sends no
        // header at all.
        if (authorization is not null)
            request.Headers.TryAddWithoutValidation("Authorization", authorization);
        HttpResponseMessage response = await server.Client.SendAsync(request);

        Assert.Equal("Unauthorized", await ErrorBody.ReadCodeAsync(response, HttpStatusCode.Unauthorized));
        Assert.Contains(response.Headers.WwwAuthenticate, h => h.Scheme == "Bearer");
        Assert.DoesNotContain("dev-secret", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Right_token_lists_the_newest_events_first_up_to_the_limit()
    {
        await using RunningServer server = await RunningServer.StartAsync(operatorToken: Token);
        for (int i = 1; i <= 3; i++)
        {
            // Moves the clock before each upload, so the three events arrive one second apart and
            // e3 is the newest.
            server.Clock.Now = server.Clock.Now.AddSeconds(1);
            Assert.Equal(HttpStatusCode.OK, (await server.PostTrackAsync($$"""{"__topic__":"t{{i}}","__logs__":[{"ev":"e{{i}}","deviceId":"dev-{{i}}"}]}""")).StatusCode);
        }

        HttpResponseMessage response = await GetEventsAsync(server, "?limit=2", "application/json");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("no-store", response.Headers.CacheControl?.ToString());
        using JsonDocument page = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        // The total counts all stored events, not just the two that the limit lets through.
        Assert.Equal(3, page.RootElement.GetProperty("total").GetInt64());
        JsonElement[] items = page.RootElement.GetProperty("items").EnumerateArray().ToArray();
        Assert.Equal(2, items.Length);
        Assert.Equal(["e3", "e2"], items.Select(i => i.GetProperty("fields").GetProperty("ev").GetString()!).ToArray());
        Assert.Equal("dev-3", items[0].GetProperty("fields").GetProperty("deviceId").GetString());
        Assert.Equal("t3", items[0].GetProperty("topic").GetString());
        // The clock has not moved since the last upload, so its present value is the arrival time
        // of e3.
        Assert.Equal(server.Clock.Now.ToUnixTimeMilliseconds(), items[0].GetProperty("arrivalMs").GetInt64());
    }

    [Fact]
    public async Task Html_page_encodes_stored_text()
    {
        await using RunningServer server = await RunningServer.StartAsync(operatorToken: Token);
        // Puts markup in a field's name as well as in its value, since both are printed on the
        // page and both need encoding.
        Assert.Equal(HttpStatusCode.OK, (await server.PostTrackAsync("""{"__logs__":[{"ev":"<script>alert(1)</script>","x<b>":"a&b"}]}""")).StatusCode);

        HttpResponseMessage response = await GetEventsAsync(server, "", "text/html");
        string html = await response.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/html", response.Content.Headers.ContentType?.MediaType);
        Assert.Contains("&lt;script&gt;alert(1)&lt;/script&gt;", html);
        Assert.Contains("x&lt;b&gt;", html);
        Assert.Contains("a&amp;b", html);
        Assert.DoesNotContain("<script>", html);
    }

    /// <summary>
    /// Zero, negative, non-numeric and oversized values are refused with 400 rather than pulled
    /// into range; 99999999999 is too large for a 32-bit integer.
    /// </summary>
    [Theory]
    [InlineData("?limit=0")]
    [InlineData("?limit=-1")]
    [InlineData("?limit=ten")]
    [InlineData("?limit=99999999999")]
    [InlineData("?before=0")]
    [InlineData("?before=-5")]
    [InlineData("?before=x")]
    public async Task Bad_limit_or_cursor_is_refused(string query)
    {
        await using RunningServer server = await RunningServer.StartAsync(operatorToken: Token);

        HttpResponseMessage response = await GetEventsAsync(server, query, "application/json");

        Assert.Equal("ParameterInvalid", await ErrorBody.ReadCodeAsync(response, HttpStatusCode.BadRequest));
    }

    [Fact]
    public async Task Pages_follow_the_cursor_through_every_event_once()
    {
        await using RunningServer server = await RunningServer.StartAsync(operatorToken: Token);
        // The five events come in one upload with the clock standing still, so arrival time alone
        // could not tell the cursor where a page ended.
        Assert.Equal(HttpStatusCode.OK, (await server.PostTrackAsync("""{"__logs__":[{"ev":"e1"},{"ev":"e2"},{"ev":"e3"},{"ev":"e4"},{"ev":"e5"}]}""")).StatusCode);

        var seen = new List<string>();
        string query = "?limit=2";
        // Three pages are enough: e5 and e4, then e3 and e2, then e1 with a null cursor. The bound
        // of 5 keeps a cursor that never ends from looping forever.
        for (int page = 0; page < 5; page++)
        {
            using JsonDocument document = JsonDocument.Parse(await (await GetEventsAsync(server, query, "application/json")).Content.ReadAsStringAsync());
            Assert.Equal(5, document.RootElement.GetProperty("total").GetInt64());
            seen.AddRange(document.RootElement.GetProperty("items").EnumerateArray().Select(i => i.GetProperty("fields").GetProperty("ev").GetString()!));
            JsonElement next = document.RootElement.GetProperty("nextBefore");
            if (next.ValueKind == JsonValueKind.Null)
                break;
            // The cursor is exclusive: the next page starts with the event just older than the
            // last one shown, so none is repeated or skipped.
            query = "?limit=2&before=" + next.GetInt64();
        }

        Assert.Equal(["e5", "e4", "e3", "e2", "e1"], seen);
        string html = await (await GetEventsAsync(server, "?limit=2", "text/html")).Content.ReadAsStringAsync();
        // The ampersand in the link text is HTML-encoded too, hence &amp; in the pattern.
        Assert.Matches(@"Next page: \?limit=2&amp;before=\d+", html);
    }

    [Fact]
    public async Task Long_values_are_cut_when_shown_and_kept_whole()
    {
        await using RunningServer server = await RunningServer.StartAsync(operatorToken: Token);
        string huge = new('v', 200_000);
        // The long text serves as topic, field value and part of a field name, so the upload holds
        // over 600,000 characters.
        string body = $$"""{"__topic__":"{{huge}}","__logs__":[{"ev":"{{huge}}","k{{huge}}":"x"}]}""";
        Assert.Equal(HttpStatusCode.OK, (await server.PostTrackAsync(body)).StatusCode);

        string json = await (await GetEventsAsync(server, "", "application/json")).Content.ReadAsStringAsync();
        string html = await (await GetEventsAsync(server, "", "text/html")).Content.ReadAsStringAsync();

        // These small bounds hold only if the topic, the name and the value are all cut; leaving
        // one whole would add about 200,000 characters.
        Assert.InRange(json.Length, 1, 2_000);
        Assert.InRange(html.Length, 1, 3_000);
        using JsonDocument document = JsonDocument.Parse(json);
        JsonElement item = document.RootElement.GetProperty("items")[0];
        // A shown value keeps its first 120 characters plus an ellipsis, 121 in all.
        Assert.Equal(new string('v', 120) + "…", item.GetProperty("fields").GetProperty("ev").GetString());
        // Reads the store directly, past the page, to show that the cut applies to display and not
        // to what is saved.
        Assert.Equal(huge, Assert.Single(await server.Host.Store.NewestLogItemsAsync(1)).Get("ev"));
    }

    /// <summary>
    /// The query must bring its own question mark, or be empty for the defaults. The token is
    /// always the right one, so tests of bad tokens build their own request.
    /// </summary>
    private static Task<HttpResponseMessage> GetEventsAsync(RunningServer server, string query, string accept)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, "/operator/events" + query);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", Token);
        request.Headers.Accept.ParseAdd(accept);
        return server.Client.SendAsync(request);
    }
}
