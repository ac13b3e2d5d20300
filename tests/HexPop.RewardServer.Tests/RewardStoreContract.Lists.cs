using HexPop.RewardServer.Storage;

namespace HexPop.RewardServer.Tests;

/// <summary>The operator's lists: a filter and a cursor together, members a review may leave out, counts that make no sense.</summary>
public abstract partial class RewardStoreContract
{
    [Fact]
    public async Task A_filtered_list_pages_below_the_cursor_within_its_filter()
    {
        await using IRewardStore store = await OpenAsync();
        var ids = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            NewReview review = Review("dev-page-" + i);
            await store.AddReviewAsync(review, 3);
            ids.Add(review.ReviewId);
        }
        await store.SetReviewStatusAsync(ids[2], ReviewStatus.Rejected, 1);
        for (int i = 0; i < 3; i++)
            await store.AddReviewAsync(Review(i == 1 ? "dev-other" : "dev-page-0", balance: 50, receivedMs: 1000 + i), 3);

        IReadOnlyList<StoredReview> pending = await store.ListReviewsAsync(null, 2, ReviewStatus.Pending);
        IReadOnlyList<StoredReview> morePending = await store.ListReviewsAsync(pending[^1].Id, 2, ReviewStatus.Pending);
        IReadOnlyList<OverClaimRefusal> ofDevice = await store.ListOverClaimRefusalsAsync("dev-page-0", null, 1);
        IReadOnlyList<OverClaimRefusal> moreOfDevice = await store.ListOverClaimRefusalsAsync("dev-page-0", ofDevice[0].Id, 5);

        Assert.Equal([ids[3], ids[1], ids[0]], pending.Concat(morePending).Select(r => r.ReviewId).ToArray());
        Assert.Equal([1002L, 1000L], ofDevice.Concat(moreOfDevice).Select(r => r.RefusedUnixMs).ToArray());
    }

    [Fact]
    public async Task A_review_without_package_name_or_config_version_reads_back_without_them()
    {
        await using IRewardStore store = await OpenAsync();
        NewReview review = Review("dev-bare");
        review = review with { Content = review.Content with { PackageName = null, ConfigVersion = null } };

        await store.AddReviewAsync(review, 3);

        StoredReview stored = Assert.IsType<StoredReview>(await store.FindReviewAsync(review.ReviewId));
        Assert.Equal(review.Content, stored.Content);
        Assert.Equal(review.ReviewId, Assert.Single(await store.ListReviewsAsync(null, 5, null)).ReviewId);
    }

    [Fact]
    public async Task A_negative_count_is_refused_by_every_list()
    {
        await using IRewardStore store = await OpenAsync();

        await Assert.ThrowsAsync<ArgumentOutOfRangeException>(() => store.ListLogItemsAsync(null, -1));
        await Assert.ThrowsAsync<ArgumentOutOfRangeException>(() => store.ListReviewsAsync(null, -1, null));
        await Assert.ThrowsAsync<ArgumentOutOfRangeException>(() => store.ListOverClaimRefusalsAsync(null, null, -1));
        await Assert.ThrowsAsync<ArgumentOutOfRangeException>(() => store.ListOverClaimRefusalsAsync("dev-a", 10, -1));
    }
}
