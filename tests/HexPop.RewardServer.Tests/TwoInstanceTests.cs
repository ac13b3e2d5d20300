/*
 * Starts two servers on one fresh database and sends related requests alternately to each, so a
 * step passes only if the state went through PostgreSQL. A review is created on the first and
 * replayed on the second, listed and marked paid on the second, then refused a new status and read
 * back on the first. Requests go through the helpers of OperatorReviewTests, and both servers
 * accept the same operator token.
 */
using System.Text.Json;

namespace HexPop.RewardServer.Tests;

/// <summary>Two servers on one PostgreSQL behave as one: nothing either needs lives in the other's memory.</summary>
[Collection(PostgresCollection.Name)]
public sealed class TwoInstanceTests(PostgresServer postgres)
{
    private const string Token = "op-two-instances";

    [Fact]
    public async Task A_review_sent_to_one_instance_is_listed_and_paid_through_the_other()
    {
        string database = await postgres.NewDatabaseAsync();
        await using RunningServer one = await StartAsync(database);
        await using RunningServer two = await StartAsync(database);
        // One body string serves both sends, so the second is an exact replay and must return the
        // first id.
        string body = SdkRequests.ReviewBody();

        string id = await OperatorReviewTests.SendReviewAsync(one.Client, body);
        // The replay reaches the other instance: still the one review.
        string replayed = await OperatorReviewTests.SendReviewAsync(two.Client, body);

        using JsonDocument listed = await OperatorReviewTests.GetJsonAsync(two.Client, "/operator/reviews", Token);
        JsonElement review = Assert.Single(listed.RootElement.GetProperty("reviews").EnumerateArray());
        Assert.Equal((id, "pending"), (review.GetProperty("reviewId").GetString()!, review.GetProperty("status").GetString()!));
        Assert.Equal(id, replayed);

        Assert.Equal(System.Net.HttpStatusCode.OK, (await OperatorReviewTests.PostAsync(two.Client, $"/operator/reviews/{id}/paid", Token)).StatusCode);
        // The first server did not handle the payment itself, yet it answers Conflict because a
        // paid review can no longer be rejected.
        Assert.Equal(System.Net.HttpStatusCode.Conflict, (await OperatorReviewTests.PostAsync(one.Client, $"/operator/reviews/{id}/rejected", Token)).StatusCode);
        using JsonDocument seenByOne = await OperatorReviewTests.GetJsonAsync(one.Client, "/operator/reviews?status=paid", Token);
        Assert.Equal(id, Assert.Single(seenByOne.RootElement.GetProperty("reviews").EnumerateArray()).GetProperty("reviewId").GetString());
    }

    /// <summary>
    /// Builds new options from the ones RunningServer supplies and adds the connection string; both
    /// calls must pass the same database.
    /// </summary>
    private static Task<RunningServer> StartAsync(string database) =>
        RunningServer.StartAsync(Token, (options, _) => new RewardServerOptions
        {
            TimeProvider = options.TimeProvider,
            SigningKey = options.SigningKey,
            OperatorToken = options.OperatorToken,
            PostgresConnectionString = database,
        });
}
