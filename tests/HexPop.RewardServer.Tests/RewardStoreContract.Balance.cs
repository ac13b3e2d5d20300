using HexPop.RewardServer.Storage;

namespace HexPop.RewardServer.Tests;

/// <summary>The claimed balance must cover the item and the device's earlier reviews its snapshot does not list.</summary>
public abstract partial class RewardStoreContract
{
    public static TheoryData<string, long, bool, string, string, bool, ReviewAdmissionKind, long> BalanceCases() => new()
    {
        // label, claimed balance, snapshot lists the earlier review, earlier review's device and game, earlier review rejected, outcome, unlisted cents
        { "earlier review not debited yet", 150, false, "dev-a", "HexPop", false, ReviewAdmissionKind.OverClaimed, 100 },
        { "balance covers both exactly", 200, false, "dev-a", "HexPop", false, ReviewAdmissionKind.Stored, 0 },
        { "one cent short of both", 199, false, "dev-a", "HexPop", false, ReviewAdmissionKind.OverClaimed, 100 },
        { "earlier review listed as debited", 150, true, "dev-a", "HexPop", false, ReviewAdmissionKind.Stored, 0 },
        { "a rejected review counts until the client lists it", 150, false, "dev-a", "HexPop", true, ReviewAdmissionKind.OverClaimed, 100 },
        { "another device's review", 150, false, "dev-b", "HexPop", false, ReviewAdmissionKind.Stored, 0 },
        { "the device's review in another game", 150, false, "dev-a", "OtherGame", false, ReviewAdmissionKind.Stored, 0 },
    };

    [Theory]
    [MemberData(nameof(BalanceCases))]
    public async Task A_claim_must_cover_the_item_and_the_earlier_reviews_its_snapshot_does_not_list(
        string label, long balance, bool listed, string earlierDevice, string earlierGame, bool rejected, ReviewAdmissionKind outcome, long unlisted)
    {
        await using IRewardStore store = await OpenAsync();
        NewReview earlier = Review(earlierDevice, gameId: earlierGame);
        await store.AddReviewAsync(earlier, 3);
        if (rejected)
            await store.SetReviewStatusAsync(earlier.ReviewId, ReviewStatus.Rejected, 5);
        // The SDK's list: a comma before each id; another id before it as after a cash-out long ago.
        NewReview review = Review("dev-a", balance, listed ? ",R00aa," + earlier.ReviewId : ",R00aa");

        ReviewAdmission admission = await store.AddReviewAsync(review, 3);

        Assert.True((outcome, unlisted) == (admission.Kind, admission.UnlistedValue), $"{label}: {admission}");
        Assert.Equal(outcome == ReviewAdmissionKind.Stored, await store.FindReviewAsync(review.ReviewId) is not null);
        Assert.Equal(outcome == ReviewAdmissionKind.Stored ? 0 : 1, (await store.ListOverClaimRefusalsAsync(null, null, 10)).Count);
    }

    [Fact]
    public async Task A_replayed_body_gets_its_first_id_before_the_balance_is_looked_at()
    {
        await using IRewardStore store = await OpenAsync();
        NewReview first = Review("dev-a", balance: 150);
        await store.AddReviewAsync(first, 3);

        // Checked against the balance, the replay would count its own first copy as an unlisted review.
        ReviewAdmission again = await store.AddReviewAsync(first with { ReviewId = "R-other" }, 3);

        Assert.Equal(new ReviewAdmission(ReviewAdmissionKind.Replayed, first.ReviewId), again);
        Assert.Empty(await store.ListOverClaimRefusalsAsync(null, null, 10));
    }

    [Fact]
    public async Task Over_claims_are_kept_with_their_claim_and_listed_by_device_newest_first()
    {
        await using IRewardStore store = await OpenAsync();
        await store.AddReviewAsync(Review("dev-a"), 3);
        await store.AddReviewAsync(Review("dev-b"), 3);
        await store.AddReviewAsync(Review("dev-a", balance: 179, item: ("g1", 80), receivedMs: 2000), 3);
        await store.AddReviewAsync(Review("dev-a", balance: 150, receivedMs: 3000), 3);
        await store.AddReviewAsync(Review("dev-b", balance: 150, receivedMs: 4000), 3);

        IReadOnlyList<OverClaimRefusal> ofA = await store.ListOverClaimRefusalsAsync("dev-a", null, 10);
        IReadOnlyList<OverClaimRefusal> firstPage = await store.ListOverClaimRefusalsAsync(null, null, 2);
        IReadOnlyList<OverClaimRefusal> secondPage = await store.ListOverClaimRefusalsAsync(null, firstPage[^1].Id, 2);

        Assert.Equal(2, ofA.Count);
        Assert.Equal(("dev-a", "HexPop", "g0", 100L, 150L, 100L, 3000L), (ofA[0].DeviceId, ofA[0].GameId, ofA[0].ItemName, ofA[0].ItemValue, ofA[0].Amount, ofA[0].UnlistedValue, ofA[0].RefusedUnixMs));
        Assert.Equal(("g1", 80L, 179L, 100L, 2000L), (ofA[1].ItemName, ofA[1].ItemValue, ofA[1].Amount, ofA[1].UnlistedValue, ofA[1].RefusedUnixMs));
        Assert.Equal([4000L, 3000L, 2000L], firstPage.Concat(secondPage).Select(r => r.RefusedUnixMs).ToArray());
        Assert.Equal(2, await store.CountReviewsAsync(null));
    }

    [Fact]
    public async Task Two_hundred_reviews_on_one_snapshot_across_two_instances_admit_one()
    {
        await using IRewardStore one = await OpenAsync();
        await using IRewardStore two = await OpenSecondAsync();

        ReviewAdmission[] results = await Task.WhenAll(Enumerable.Range(0, 200)
            .Select(i => Task.Run(() => (i % 2 == 0 ? one : two).AddReviewAsync(Review("dev-a", balance: 150), 3))));

        Assert.Single(results, r => r.Kind == ReviewAdmissionKind.Stored);
        Assert.Equal(199, results.Count(r => r.Kind == ReviewAdmissionKind.OverClaimed && r.UnlistedValue == 100));
        Assert.Equal(1, await two.CountReviewsAsync(null));
        Assert.Equal(199, (await one.ListOverClaimRefusalsAsync("dev-a", null, 500)).Count);
    }
}
