using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using HexPop.RewardServer.Rewards;

namespace HexPop.RewardServer.Tests;

/// <summary>Rule and review requests in the cash-reward SDK's shape and member order, signed as the SDK signs them.</summary>
internal static class SdkRequests
{
    /// <summary>
    /// RunningServer.Options passes this to the server as its SigningKey; both sides must share it
    /// for signatures made here to match.
    /// </summary>
    public const string Key = "qwertyuiopasdfghjk";
    public const string GameId = "HexPop";
    public const string Account = "player.pays@example.com";
    public const string Email = "player.mail@example.org";

    /// <summary>
    /// A null argument is written as a JSON null and the member stays in place. The malformed cases
    /// in RuleEndpointTests search for exact pieces of this text, so order and values here are tied
    /// to them.
    /// </summary>
    public static string RuleBody(string? deviceId = "device-1", string? gameId = GameId) => Write(w =>
    {
        w.WriteString("device_id", deviceId);
        w.WriteNull("idfa");
        w.WriteString("isVPN", "false");
        w.WriteString("timezone", "+0");
        w.WriteString("channel", "organic");
        w.WriteStartObject("device_info");
        w.WriteString("country", "US");
        w.WriteString("language", "English");
        w.WriteString("brand", "");
        w.WriteString("model", "desktop");
        w.WriteString("system", "android");
        w.WriteString("system_ver", "Linux");
        w.WriteEndObject();
        w.WriteStartObject("package_info");
        w.WriteString("pn", "com.hexpop.game");
        w.WriteString("game_version", "gameversion");
        w.WriteString("game_id", gameId);
        w.WriteEndObject();
        w.WriteString("sdk_version", "v0.0.5");
        // Sent as a string of digits; the same value as a JSON number is refused with 400.
        w.WriteString("timestamp", "1773500966000");
    });

    /// <param name="balance">The balance in cents the SDK sends as "amount".</param>
    /// <param name="reviewIds">The snapshot's "review_ids" (",R1,R2"), as the SDK sends it once it has debited a cash-out.</param>
    public static string ReviewBody(string deviceId = "device-1", long balance = 150, string item = "g0", long itemValue = 100,
        string gameId = GameId, string account = Account, string email = Email, int collects = 4, string? reviewIds = null) => Write(w =>
    {
        w.WriteString("game_id", gameId);
        w.WriteString("pn", "com.hexpop.game");
        w.WriteString("device_id", deviceId);
        w.WriteStartObject("cash_info");
        w.WriteNumber("amount", balance);
        w.WriteString("paypal_account", account);
        w.WriteString("email", email);
        w.WriteString("item_name", item);
        w.WriteNumber("item_value", itemValue);
        w.WriteEndObject();
        w.WriteStartObject("condition_info");
        w.WriteString("config_version", "hexpop-default-1");
        w.WriteStartObject("achievement");
        w.WriteString("PELIO_SDK_active_day-1", "1");
        w.WriteString("PELIO_SDK_last_date-2", "2026-03-14");
        w.WriteString("PELIO_SDK_cash_amount-1", balance.ToString(System.Globalization.CultureInfo.InvariantCulture));
        w.WriteString("PELIO_SDK_get_cash_number-1", collects.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (reviewIds is not null)
            w.WriteString("PELIO_SDK_review_ids-2", reviewIds);
        w.WriteEndObject();
        w.WriteEndObject();
    });

    /// <summary>
    /// Passing null as the key sends the request without a sign header.
    /// </summary>
    public static Task<HttpResponseMessage> PostRuleAsync(this HttpClient client, string body, string? key = Key) =>
        client.PostSignedAsync(RewardEndpoints.RulePath, Encoding.UTF8.GetBytes(body), key);

    public static Task<HttpResponseMessage> PostReviewAsync(this HttpClient client, string body, string? key = Key) =>
        client.PostSignedAsync(RewardEndpoints.ReviewPath, Encoding.UTF8.GetBytes(body), key);

    /// <summary>Posts <paramref name="body"/> with the SDK's headers; signed with <paramref name="key"/> unless it is null.</summary>
    public static Task<HttpResponseMessage> PostSignedAsync(this HttpClient client, string path, byte[] body, string? key = Key, string? sign = null)
    {
        // Takes bytes, not text, so the signature covers exactly what is sent, even when the body
        // is not valid JSON or UTF-8.
        var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new ByteArrayContent(body) };
        request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse("application/json;charset=utf-8");
        // An explicit sign wins over the key, which lets a caller send a signature that does not
        // belong to the body.
        sign ??= key is null ? null : RequestSignature.Sign(body, key);
        // Skips the client's own header checks, so an odd sign value reaches the server instead of
        // failing here.
        if (sign is not null)
            request.Headers.TryAddWithoutValidation("sign", sign);
        return client.SendAsync(request);
    }

    /// <summary>The answer's "state.code" and, when there is one, "data.review_id".</summary>
    public static async Task<(long Code, string? ReviewId)> ReadStateAsync(HttpResponseMessage response)
    {
        // Refusals by state code also arrive with 200, so any other status means the request never
        // got a state and fails the test here.
        Assert.Equal(System.Net.HttpStatusCode.OK, response.StatusCode);
        using JsonDocument document = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        long code = document.RootElement.GetProperty("state").GetProperty("code").GetInt64();
        // A missing "data" or "review_id" gives null, as in a rule answer; when "data" is present
        // it has to be an object, since TryGetProperty throws on other kinds.
        string? id = document.RootElement.TryGetProperty("data", out JsonElement data) && data.TryGetProperty("review_id", out JsonElement rid) ? rid.GetString() : null;
        return (code, id);
    }

    /// <summary>
    /// Supplies the outer braces, so the callback writes members only and must close each object it
    /// opens.
    /// </summary>
    private static string Write(Action<Utf8JsonWriter> members)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            members(writer);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
