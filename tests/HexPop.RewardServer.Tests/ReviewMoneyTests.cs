/*
 * Holds the cash-out tests once, in an abstract class, and runs them against two stores through
 * subclasses that differ in how `StartAsync` starts the server. The tests send reviews through the
 * HTTP client, then check the codes, the stored reviews, the recorded over-claims and the log.
 * `SendManyOnOneSnapshotAsync` produces the concurrent load, for one server here and for two
 * servers on one database in the PostgreSQL class. `WithControl` builds the bodies that carry a
 * control character.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using HexPop.RewardServer.Rewards;
using HexPop.RewardServer.Storage;

namespace HexPop.RewardServer.Tests;

/// <summary>
/// What a review may cost and what it may carry, through the endpoint, on each store: one balance pays
/// one cash-out however many are sent on it, and bodies that are no honest client's store nothing and
/// show nothing of themselves.
/// </summary>
public abstract class ReviewMoneyTests
{
    /// <summary>
    /// Must give a server whose store holds no reviews, because the tests count every review in it,
    /// not only their own.
    /// </summary>
    private protected abstract Task<RunningServer> StartAsync();

    /// <summary>
    /// The balance is 150 and the price 100, so whichever review is admitted first leaves 50, too
    /// little for another. The other 199 get code 3, and each leaves an over-claim record; the list
    /// is asked for up to 500 entries so that it is not cut short.
    /// </summary>
    [Fact]
    public async Task Two_hundred_distinct_reviews_on_one_snapshot_admit_exactly_one()
    {
        await using RunningServer server = await StartAsync();

        long[] codes = await SendManyOnOneSnapshotAsync([server], 200);

        Assert.Single(codes, c => c == 0);
        Assert.Equal(199, codes.Count(c => c == 3));
        Assert.Equal(1, await server.Host.Store.CountReviewsAsync(null));
        Assert.Equal(199, (await server.Host.Store.ListOverClaimRefusalsAsync("device-1", null, 500)).Count);
    }

    /// <summary>
    /// The review ids in a snapshot decide which earlier cash-outs still count against its balance.
    /// The first review costs 100 of 250. A claim of 150 that does not list that review needs 100 +
    /// 100 = 200 and gets code 3; the same 150 with the first id listed only has to cover its own
    /// 100 and is admitted.
    /// </summary>
    [Fact]
    public async Task An_honest_second_cash_out_is_admitted_while_the_same_claim_without_the_debit_is_not()
    {
        await using RunningServer server = await StartAsync();
        (long firstCode, string? first) = await SdkRequests.ReadStateAsync(await server.Client.PostReviewAsync(SdkRequests.ReviewBody(balance: 250)));
        Assert.Equal(0, firstCode);

        // The client that did not take the first item's price off still claims 150 of the 250: not enough for both.
        long undebited = (await SdkRequests.ReadStateAsync(await server.Client.PostReviewAsync(SdkRequests.ReviewBody(balance: 150, reviewIds: ",R0123456789abcdef")))).Code;
        // The client that did: 150 left, and the first id in its snapshot. The first is still pending.
        (long honestCode, string? second) = await SdkRequests.ReadStateAsync(await server.Client.PostReviewAsync(SdkRequests.ReviewBody(balance: 150, reviewIds: "," + first)));

        Assert.Equal((3L, 0L), (undebited, honestCode));
        Assert.NotEqual(first, second);
        // Two, not three: the refused claim is not stored as a review.
        Assert.Equal(2, await server.Host.Store.CountReviewsAsync(ReviewStatus.Pending));
        // One line for the operator, saying what the claim lacked.
        string refused = Assert.Single(server.Log.Lines, l => l.Contains("Review refused", StringComparison.Ordinal));
        Assert.StartsWith("Warning ", refused);
        Assert.Contains("balance 150 claimed for item g0 of 100 cents, with 100 cents of earlier reviews", refused);
    }

    /// <summary>
    /// The pairs are read by `WithControl`: an empty parent means the root, `achievement` is found
    /// inside `condition_info`, and "(a name)" puts the character into a member's name instead of
    /// its value. Any other entry must be a string member already present in the standard body.
    /// </summary>
    private static readonly (string Parent, string Member)[] TextMembers =
    [
        ("", "game_id"), ("", "pn"), ("", "device_id"),
        ("cash_info", "paypal_account"), ("cash_info", "email"), ("cash_info", "item_name"),
        ("condition_info", "config_version"), ("achievement", "PELIO_SDK_last_date-2"), ("achievement", "(a name)"),
    ];

    [Theory]
    [InlineData('\u0000')]
    [InlineData('\r')]
    [InlineData('\u001b')]
    public async Task A_control_character_in_any_text_member_is_refused_in_the_error_form_and_nothing_is_stored(char control)
    {
        // One server takes all the bodies in turn, so the single count after the loop covers every
        // member.
        await using RunningServer server = await StartAsync();

        foreach ((string parent, string member) in TextMembers)
        {
            HttpResponseMessage response = await server.Client.PostReviewAsync(WithControl(parent, member, control));

            Assert.True(response.StatusCode == HttpStatusCode.BadRequest, $"{member}: {response.StatusCode}");
            Assert.Equal("ParameterInvalid", await ErrorBody.ReadCodeAsync(response, HttpStatusCode.BadRequest));
        }

        Assert.Equal(0, await server.Host.Store.CountReviewsAsync(null));
        // Looks for the raw character, which could break or restyle a log line if it were written
        // as received.
        Assert.DoesNotContain(server.Log.Lines, line => line.Contains(control));
    }

    /// <summary>
    /// The third column is the place the answer must mention. The cut body ends right after the
    /// account's closing quote, so the error lies in `cash_info` itself. In the last row the name
    /// lacks its closing quote and contains an account, so only the line is expected, as naming the
    /// member would quote it.
    /// </summary>
    public static TheoryData<string, string, string> SyntaxErrors()
    {
        string good = SdkRequests.ReviewBody();
        string account = $"\"paypal_account\":\"{SdkRequests.Account}\"";
        return new()
        {
            { "a bad literal before the account", good.Replace("\"pn\":\"com.hexpop.game\"", "\"pn\":nul"), "in pn." },
            { "a raw line break in the e-mail", good.Replace(SdkRequests.Email, "player.mail\n@example.org"), "in cash_info.email." },
            { "cut off after the account", good[..(good.IndexOf(account, StringComparison.Ordinal) + account.Length)], "in cash_info." },
            { "a bad member name", good.Replace("\"pn\":", "\"player.pays@example.com:"), "line 1" },
        };
    }

    [Theory]
    [MemberData(nameof(SyntaxErrors))]
    public async Task A_syntax_error_is_answered_with_its_place_and_quotes_no_account_or_e_mail(string label, string body, string place)
    {
        await using RunningServer server = await StartAsync();

        HttpResponseMessage response = await server.Client.PostReviewAsync(body);
        string answer = await response.Content.ReadAsStringAsync();

        Assert.Equal("PostBodyInvalid", await ErrorBody.ReadCodeAsync(response, HttpStatusCode.BadRequest));
        Assert.True(answer.Contains("line 1, byte ", StringComparison.Ordinal) && answer.Contains(place, StringComparison.Ordinal), $"{label}: {answer}");
        // The log is held to the same rule as the answer, and the domain is searched for as well
        // as the names, so a partly quoted address is also caught.
        foreach (string text in new[] { answer, server.Log.All })
        {
            Assert.DoesNotContain("player.pays", text);
            Assert.DoesNotContain("player.mail", text);
            Assert.DoesNotContain("example.", text);
        }
        Assert.Contains(server.Log.Lines, line => line.Contains("PostBodyInvalid", StringComparison.Ordinal));
    }

    /// <summary>Sends <paramref name="count"/> reviews of one device at once, spread over the servers, all with one snapshot and balance 150.</summary>
    private protected static async Task<long[]> SendManyOnOneSnapshotAsync(RunningServer[] servers, int count)
    {
        // Distinct bodies (the account differs), so none is a replay of another.
        string[] bodies = Enumerable.Range(0, count).Select(i => SdkRequests.ReviewBody(balance: 150, account: $"payer{i}@example.com")).ToArray();
        (long Code, string? ReviewId)[] answers = await Task.WhenAll(bodies.Select(async (body, i) =>
            await SdkRequests.ReadStateAsync(await servers[i % servers.Length].Client.PostReviewAsync(body))));
        // `Task.WhenAll` keeps the order of its tasks, so each code stands at the index of its
        // body. The bodies were dealt out in turn, which gives two servers 100 each out of 200.
        return answers.Select(a => a.Code).ToArray();
    }

    private static string WithControl(string parent, string member, char control)
    {
        JsonObject root = JsonNode.Parse(SdkRequests.ReviewBody())!.AsObject();
        JsonObject holder = parent switch
        {
            "" => root,
            "achievement" => root["condition_info"]!["achievement"]!.AsObject(),
            _ => root[parent]!.AsObject(),
        };
        // A name cannot be changed in place, so a new member is added with a valid value, leaving
        // the name as the only thing wrong.
        if (member == "(a name)")
        {
            holder.Add("PELIO_SDK_" + control + "x-1", "1");
        }
        else
        {
            // In front, so an e-mail keeps its "@" and only the control character is wrong.
            holder[member] = control + holder[member]!.GetValue<string>();
        }
        // Serializing escapes the control character, so the body stays well-formed JSON and is
        // refused as `ParameterInvalid`, not as a syntax error.
        return root.ToJsonString();
    }
}

/// <summary>
/// Runs the inherited tests on a server started with the default options.
/// </summary>
public sealed class ReviewMoneyOnSqliteTests : ReviewMoneyTests
{
    private protected override Task<RunningServer> StartAsync() => RunningServer.StartAsync();
}

/// <summary>
/// The collection shares one PostgreSQL server among its tests, and xUnit does not run tests of one
/// collection in parallel with each other.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class ReviewMoneyOnPostgresTests(PostgresServer postgres) : ReviewMoneyTests
{
    /// <summary>
    /// A new database for each start keeps the reviews of earlier tests out of the counts.
    /// </summary>
    private protected override async Task<RunningServer> StartAsync() => await StartOnAsync(await postgres.NewDatabaseAsync());

    /// <summary>
    /// With two server instances on one database, a lock inside either one could not stop both from
    /// admitting a review, so the limit has to hold in the database. The reviews are counted
    /// through one instance and the refusals listed through the other, showing that both see the
    /// shared result.
    /// </summary>
    [Fact]
    public async Task Two_hundred_reviews_on_one_snapshot_split_over_two_instances_admit_exactly_one()
    {
        string database = await postgres.NewDatabaseAsync();
        await using RunningServer one = await StartOnAsync(database);
        await using RunningServer two = await StartOnAsync(database);

        long[] codes = await SendManyOnOneSnapshotAsync([one, two], 200);

        Assert.Single(codes, c => c == 0);
        Assert.Equal(199, codes.Count(c => c == 3));
        Assert.Equal(1, await two.Host.Store.CountReviewsAsync(null));
        Assert.Equal(199, (await one.Host.Store.ListOverClaimRefusalsAsync("device-1", null, 500)).Count);
    }

    /// <summary>
    /// Builds new options and carries over the clock and the signing key, so the server keeps the
    /// test's time and accepts what its client signs. Other settings fall back to their defaults,
    /// so a test that needs one must have it copied here.
    /// </summary>
    private static Task<RunningServer> StartOnAsync(string database) =>
        RunningServer.StartAsync(null, (options, _) => new RewardServerOptions
        {
            TimeProvider = options.TimeProvider,
            SigningKey = options.SigningKey,
            PostgresConnectionString = database,
        });
}
