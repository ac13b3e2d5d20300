using System.Net;
using System.Text;
using HexPop.RewardServer.Rewards;

namespace HexPop.RewardServer.Tests;

/// <summary>Both signed endpoints answer 401 to anything whose "sign" header is not MD5(raw body + key), and store nothing.</summary>
public sealed class SignatureTests
{
    /// <summary>
    /// The columns are path, label, key and sign. A row sets a key to sign with, or a ready header
    /// value, or neither, but not both.
    /// </summary>
    public static TheoryData<string, string, string?, string?> BadSignatures()
    {
        var data = new TheoryData<string, string, string?, string?>();
        foreach (string path in new[] { RewardEndpoints.RulePath, RewardEndpoints.ReviewPath })
        {
            data.Add(path, "no header", null, null);
            data.Add(path, "another key", "zzzzzzzzzzzzzzzzzz", null);
            data.Add(path, "key without its last letter", SdkRequests.Key[..^1], null);
            data.Add(path, "empty header", null, "");
            // Has the 32 characters of an MD5 in hex, but g is no hex digit; the next row has good
            // digits and is one short.
            data.Add(path, "not hex", null, new string('g', 32));
            data.Add(path, "too short", null, new string('0', 31));
            // This and the next row carry a marker, because the body is not known until the test
            // runs.
            data.Add(path, "MD5 of the body alone", null, "BODY_ONLY");
            data.Add(path, "signature of another body", null, "OTHER_BODY");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(BadSignatures))]
    public async Task Bad_signature_is_401_and_stores_nothing(string path, string label, string? key, string? sign)
    {
        await using RunningServer server = await RunningServer.StartAsync();
        byte[] body = Encoding.UTF8.GetBytes(path == RewardEndpoints.RulePath ? SdkRequests.RuleBody() : SdkRequests.ReviewBody());
        // Replaces the markers with real signatures. The first hashes the body without the key;
        // the second uses the right key on a different body, so just one part is wrong in each.
        sign = sign switch
        {
            "BODY_ONLY" => Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(body)),
            "OTHER_BODY" => RequestSignature.Sign(Encoding.UTF8.GetBytes(SdkRequests.ReviewBody(balance: 151)), SdkRequests.Key),
            _ => sign,
        };

        HttpResponseMessage response = await server.Client.PostSignedAsync(path, body, key, sign);

        // The label goes in as the failure message, to name the case that broke.
        Assert.True(response.StatusCode == HttpStatusCode.Unauthorized, label);
        Assert.Equal("SignatureInvalid", await ErrorBody.ReadCodeAsync(response, HttpStatusCode.Unauthorized));
        Assert.Equal(0, await server.Host.Store.CountReviewsAsync(null));
    }

    [Fact]
    public async Task Signature_is_over_the_raw_bytes_and_its_hex_may_be_upper_case()
    {
        await using RunningServer server = await RunningServer.StartAsync();
        // The same JSON with other spacing is another body: its signature does not carry over.
        byte[] body = Encoding.UTF8.GetBytes(SdkRequests.RuleBody());
        // Adds a space after each comma, which changes the bytes but not the meaning of the JSON.
        byte[] spaced = Encoding.UTF8.GetBytes(SdkRequests.RuleBody().Replace(",", ", "));
        string sign = RequestSignature.Sign(body, SdkRequests.Key);

        HttpResponseMessage upper = await server.Client.PostSignedAsync(RewardEndpoints.RulePath, body, sign: sign.ToUpperInvariant());
        HttpResponseMessage moved = await server.Client.PostSignedAsync(RewardEndpoints.RulePath, spaced, sign: sign);

        Assert.Equal(0, (await SdkRequests.ReadStateAsync(upper)).Code);
        Assert.Equal(HttpStatusCode.Unauthorized, moved.StatusCode);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Two_sign_headers_are_refused_even_when_one_or_both_are_right(bool bothRight)
    {
        await using RunningServer server = await RunningServer.StartAsync();
        byte[] body = Encoding.UTF8.GetBytes(SdkRequests.ReviewBody());
        string sign = RequestSignature.Sign(body, SdkRequests.Key);
        string head = $"POST {RewardEndpoints.ReviewPath} HTTP/1.1\r\nHost: x\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\n"
            + $"sign: {sign}\r\nsign: {(bothRight ? sign : new string('0', 32))}\r\n\r\n";

        RawHttp.Answer answer = await RawHttp.SendAsync(server.Host.BaseUrl, [.. Encoding.ASCII.GetBytes(head), .. body]);

        Assert.Equal(401, answer.Status);
        Assert.Contains("\"errorCode\":\"SignatureInvalid\"", answer.Body);
        Assert.Equal(0, await server.Host.Store.CountReviewsAsync(null));
    }

    [Fact]
    public async Task Without_a_key_the_signed_endpoints_do_not_exist()
    {
        // The new options keep the database path chosen for this run and leave the key null.
        await using RunningServer server = await RunningServer.StartAsync(configure: (options, _) => new RewardServerOptions
        {
            DatabasePath = options.DatabasePath,
            SigningKey = null,
        });

        HttpResponseMessage response = await server.Client.PostRuleAsync(SdkRequests.RuleBody());

        // The answer is 404 and not 401, so the route itself is absent.
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        Assert.False(server.Host.RewardsOn);
    }
}
