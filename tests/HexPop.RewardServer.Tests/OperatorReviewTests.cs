/*
 * Exercises the operator's review pages over HTTP: who may open them, how a review becomes paid or
 * rejected, and how the list is paged, filtered and shown as JSON or HTML. Each test starts its
 * own server with Token, posts reviews as a player through SendReviewAsync, and then acts as the
 * operator with the id that came back. PostAsync and GetJsonAsync add the bearer token; tests that
 * need another token, an Accept header or an error answer build the request themselves. The
 * internal helpers also come in a form that takes a bare HttpClient.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;

namespace HexPop.RewardServer.Tests;

public sealed class OperatorReviewTests
{
    private const string Token = "op-9f2c1d7e4b5a";

    /// <summary>
    /// The upper-case ID in a path is replaced by the id of a real pending review, so a POST that
    /// got past the token check would have something to change. The list path has no such part and
    /// stays as it is.
    /// </summary>
    [Theory]
    [InlineData("GET", "/operator/reviews")]
    [InlineData("POST", "/operator/reviews/ID/paid")]
    [InlineData("POST", "/operator/reviews/ID/rejected")]
    public async Task Review_pages_need_the_token_and_change_nothing_without_it(string method, string path)
    {
        await using RunningServer server = await RunningServer.StartAsync(operatorToken: Token);
        string id = await SendReviewAsync(server, SdkRequests.ReviewBody());

        using var request = new HttpRequestMessage(new HttpMethod(method), path.Replace("ID", id));
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", "wrong");
        HttpResponseMessage response = await server.Client.SendAsync(request);

        Assert.Equal("Unauthorized", await ErrorBody.ReadCodeAsync(response, HttpStatusCode.Unauthorized));
        // An error answer must not carry the player's account either. The body can be read a
        // second time because SendAsync buffers it by default.
        Assert.DoesNotContain(SdkRequests.Account, await response.Content.ReadAsStringAsync());
        // The status is read from the store and not through the pages, which have just refused the
        // caller.
        Assert.Equal("pending", (await server.Host.Store.FindReviewAsync(id))!.Status.ToString().ToLowerInvariant());
    }

    [Fact]
    public async Task Operator_marks_a_review_paid_and_then_it_cannot_change()
    {
        await using RunningServer server = await RunningServer.StartAsync(operatorToken: Token);
        string id = await SendReviewAsync(server, SdkRequests.ReviewBody());

        // The order matters: the first request makes the review final, and the next two show that
        // neither the other decision nor the same one is accepted after that.
        HttpResponseMessage paid = await PostAsync(server, $"/operator/reviews/{id}/paid");
        HttpResponseMessage rejectAfter = await PostAsync(server, $"/operator/reviews/{id}/rejected");
        HttpResponseMessage payAgain = await PostAsync(server, $"/operator/reviews/{id}/paid");
        HttpResponseMessage unknown = await PostAsync(server, "/operator/reviews/Rnone/paid");

        Assert.Equal(HttpStatusCode.OK, paid.StatusCode);
        using (JsonDocument review = JsonDocument.Parse(await paid.Content.ReadAsStringAsync()))
        {
            Assert.Equal("paid", review.RootElement.GetProperty("status").GetString());
            // The exact match works because the time comes from the test's clock, which must not
            // move between the request and this check.
            Assert.Equal(server.Clock.Now.ToUnixTimeMilliseconds(), review.RootElement.GetProperty("statusChangedMs").GetInt64());
        }
        Assert.Equal("ReviewFinal", await ErrorBody.ReadCodeAsync(rejectAfter, HttpStatusCode.Conflict));
        Assert.Equal("ReviewFinal", await ErrorBody.ReadCodeAsync(payAgain, HttpStatusCode.Conflict));
        Assert.Equal("ReviewNotFound", await ErrorBody.ReadCodeAsync(unknown, HttpStatusCode.NotFound));
        // Null counts reviews whatever their status, so the paid one is included and the refused
        // requests have added none.
        Assert.Equal(1, await server.Host.Store.CountReviewsAsync(null));
    }

    [Fact]
    public async Task Reviews_list_in_pages_with_status_and_capped_values()
    {
        await using RunningServer server = await RunningServer.StartAsync(operatorToken: Token);
        // An emoji across the cut: half a surrogate pair could not be written as JSON at all.
        string longAccount = new string('a', 119) + "😀" + new string('a', 80) + "@example.com";
        var ids = new List<string>();
        // A device id per review keeps the limit on pending reviews per device out of this test.
        for (int i = 0; i < 3; i++)
            ids.Add(await SendReviewAsync(server, SdkRequests.ReviewBody("device-" + i, account: longAccount)));
        // Rejecting the oldest review leaves two pending and gives the status filter below exactly
        // one match.
        Assert.Equal(HttpStatusCode.OK, (await PostAsync(server, $"/operator/reviews/{ids[0]}/rejected")).StatusCode);

        using JsonDocument first = await GetJsonAsync(server, "/operator/reviews?limit=2");
        // The cursor for the next page: the first page holds ids[2] and ids[1], and passing this
        // value as "before" yields ids[0]. GetInt64 throws on a JSON null, so a missing cursor
        // fails here.
        long next = first.RootElement.GetProperty("nextBefore").GetInt64();
        using JsonDocument second = await GetJsonAsync(server, $"/operator/reviews?limit=2&before={next}");
        using JsonDocument rejected = await GetJsonAsync(server, "/operator/reviews?status=rejected");

        JsonElement[] page = first.RootElement.GetProperty("reviews").EnumerateArray().ToArray();
        // The total covers the three stored reviews, not the two on this page.
        Assert.Equal(3, first.RootElement.GetProperty("total").GetInt64());
        Assert.Equal([ids[2], ids[1]], page.Select(r => r.GetProperty("reviewId").GetString()!).ToArray());
        Assert.Equal("pending", page[0].GetProperty("status").GetString());
        // The account sent is 119 + 2 + 80 + 12 = 213 UTF-16 units long, so this bound shows that
        // the list shortens it. The emoji takes units 120 and 121, and a cut after 120 would split
        // it.
        Assert.True(page[0].GetProperty("paypalAccount").GetString()!.Length <= 121);
        Assert.StartsWith("aaaa", page[0].GetProperty("paypalAccount").GetString());
        Assert.Equal(ids[0], Assert.Single(second.RootElement.GetProperty("reviews").EnumerateArray()).GetProperty("reviewId").GetString());
        // A null cursor is how the list says that no older review is left.
        Assert.Equal(JsonValueKind.Null, second.RootElement.GetProperty("nextBefore").ValueKind);
        Assert.Equal(ids[0], Assert.Single(rejected.RootElement.GetProperty("reviews").EnumerateArray()).GetProperty("reviewId").GetString());
    }

    [Fact]
    public async Task Html_list_encodes_what_players_typed()
    {
        await using RunningServer server = await RunningServer.StartAsync(operatorToken: Token);
        await SendReviewAsync(server, SdkRequests.ReviewBody(account: "<b>x</b>@example.com"));

        using var request = new HttpRequestMessage(HttpMethod.Get, "/operator/reviews");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", Token);
        // This header selects the HTML form; GetJsonAsync sends no Accept header and gets JSON
        // from the same path.
        request.Headers.Accept.ParseAdd("text/html");
        string html = await (await server.Client.SendAsync(request)).Content.ReadAsStringAsync();

        Assert.Contains("&lt;b&gt;x&lt;/b&gt;@example.com", html);
        Assert.DoesNotContain("<b>x</b>", html);
        // The default body has item_value 100 and amount 150, so this is the item's value, shown
        // as hundredths of a dollar.
        Assert.Contains("$1.00", html);
    }

    /// <summary>
    /// The token sent is the right one, so the refusal comes from the single bad parameter in each
    /// query.
    /// </summary>
    [Theory]
    [InlineData("?status=done")]
    [InlineData("?before=0")]
    [InlineData("?before=x")]
    [InlineData("?limit=0")]
    public async Task Bad_list_parameters_are_refused(string query)
    {
        await using RunningServer server = await RunningServer.StartAsync(operatorToken: Token);

        using var request = new HttpRequestMessage(HttpMethod.Get, "/operator/reviews" + query);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", Token);

        Assert.Equal("ParameterInvalid", await ErrorBody.ReadCodeAsync(await server.Client.SendAsync(request), HttpStatusCode.BadRequest));
    }

    internal static async Task<string> SendReviewAsync(RunningServer server, string body) => await SendReviewAsync(server.Client, body);

    /// <summary>
    /// Posts a review that must be accepted and returns its id. A refusal fails here, at code 0,
    /// before a test goes on with an id it does not have.
    /// </summary>
    internal static async Task<string> SendReviewAsync(HttpClient client, string body)
    {
        (long code, string? id) = await SdkRequests.ReadStateAsync(await client.PostReviewAsync(body));
        Assert.Equal(0, code);
        return id!;
    }

    internal static Task<HttpResponseMessage> PostAsync(RunningServer server, string path) => PostAsync(server.Client, path, Token);

    /// <summary>
    /// The request is not disposed here because the task is returned without being awaited, and a
    /// using would dispose it while it may still be in flight.
    /// </summary>
    internal static Task<HttpResponseMessage> PostAsync(HttpClient client, string path, string token)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, path);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return client.SendAsync(request);
    }

    internal static async Task<JsonDocument> GetJsonAsync(RunningServer server, string path) => await GetJsonAsync(server.Client, path, Token);

    internal static async Task<JsonDocument> GetJsonAsync(HttpClient client, string path, string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        HttpResponseMessage response = await client.SendAsync(request);
        // Checked before parsing, so that an error answer fails on its status and not on a missing
        // member later. The caller disposes the document.
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return JsonDocument.Parse(await response.Content.ReadAsStringAsync());
    }
}
