using HexPop.RewardServer.Logs;
using HexPop.RewardServer.Storage;

namespace HexPop.RewardServer.Tests;

/// <summary>What every store must do, run against SQLite and against a real PostgreSQL.</summary>
public abstract partial class RewardStoreContract
{
    /// <summary>
    /// One counter for all subclasses, because a static field of this base class exists once; test
    /// classes may run in parallel, hence the Interlocked increment in Review.
    /// </summary>
    private static long _hashes;

    protected abstract Task<IRewardStore> OpenAsync();

    /// <summary>A second store on the same data, as another server instance would open it.</summary>
    protected abstract Task<IRewardStore> OpenSecondAsync();

    [Fact]
    public async Task Log_items_are_kept_in_order_with_their_upload_fields()
    {
        await using IRewardStore store = await OpenAsync();
        await store.AppendLogItemsAsync(new TrackBatch("t", "s", """{"k":"v"}""", ["""{"ev":"a"}""", """{"ev":"b","city":"Köln"}"""]), 1000);
        // An empty batch with null fields must be accepted and add no row, so the count below
        // stays at 2.
        await store.AppendLogItemsAsync(new TrackBatch(null, null, null, []), 2000);

        IReadOnlyList<StoredLogItem> newest = await store.NewestLogItemsAsync(10);

        Assert.Equal(2, await store.CountLogItemsAsync());
        // Both items share the arrival time 1000, so "b" before "a" shows that the position inside
        // the batch decides the order, not the time alone.
        Assert.Equal(["b", "a"], newest.Select(i => i.Get("ev")!).ToArray());
        Assert.Equal("Köln", newest[0].Get("city"));
        Assert.Equal(("t", "s", "v", 1000L), (newest[1].Topic, newest[1].Source, newest[1].Tags["k"], newest[1].ArrivalUnixMs));
    }

    [Fact]
    public async Task Log_item_pages_run_newest_first_below_the_cursor()
    {
        await using IRewardStore store = await OpenAsync();
        await store.AppendLogItemsAsync(new TrackBatch(null, null, null, ["""{"ev":"1"}""", """{"ev":"2"}""", """{"ev":"3"}""", """{"ev":"4"}"""]), 1000);

        IReadOnlyList<StoredLogItem> first = await store.ListLogItemsAsync(null, 3);
        // The cursor is exclusive: after 4, 3, 2 the next page starts at 1 and does not repeat 2.
        IReadOnlyList<StoredLogItem> rest = await store.ListLogItemsAsync(first[^1].Id, 3);

        Assert.Equal(["4", "3", "2"], first.Select(i => i.Get("ev")!).ToArray());
        Assert.Equal(["1"], rest.Select(i => i.Get("ev")!).ToArray());
        Assert.Empty(await store.ListLogItemsAsync(rest[0].Id, 3));
    }

    [Fact]
    public async Task A_review_is_stored_pending_with_everything_it_carried()
    {
        await using IRewardStore store = await OpenAsync();
        NewReview review = Review("dev-a");

        ReviewAdmission admission = await store.AddReviewAsync(review, 3);

        Assert.Equal(new ReviewAdmission(ReviewAdmissionKind.Stored, review.ReviewId), admission);
        StoredReview stored = Assert.IsType<StoredReview>(await store.FindReviewAsync(review.ReviewId));
        Assert.Equal(ReviewStatus.Pending, stored.Status);
        Assert.Equal((review.ReceivedUnixMs, review.Content), (stored.ReceivedUnixMs, stored.Content));
        // The change time stays null until SetReviewStatusAsync succeeds for the first time.
        Assert.Null(stored.StatusChangedUnixMs);
        Assert.Null(await store.FindReviewAsync("R-none"));
    }

    [Fact]
    public async Task The_same_body_again_is_the_first_review_even_at_the_pending_limit()
    {
        await using IRewardStore store = await OpenAsync();
        NewReview first = Review("dev-a");
        Assert.Equal(ReviewAdmissionKind.Stored, (await store.AddReviewAsync(first, 1)).Kind);

        // The copy keeps BodyHash and takes another id. With a limit of 1 the device is already
        // full, so a store that checked the limit before the hash would answer TooManyPending here
        // instead of returning the first id.
        ReviewAdmission again = await store.AddReviewAsync(first with { ReviewId = "R-other" }, 1);

        Assert.Equal(new ReviewAdmission(ReviewAdmissionKind.Replayed, first.ReviewId), again);
        Assert.Equal(1, await store.CountReviewsAsync(null));
    }

    [Fact]
    public async Task Pending_reviews_per_device_stop_at_the_limit_and_free_up_when_decided()
    {
        await using IRewardStore store = await OpenAsync();
        // A balance that covers them all: the limit, not the balance, is what this is about.
        NewReview[] reviews = Enumerable.Range(0, 4).Select(_ => Review("dev-a", balance: 10_000)).ToArray();
        Assert.Equal(ReviewAdmissionKind.Stored, (await store.AddReviewAsync(reviews[0], 2)).Kind);
        Assert.Equal(ReviewAdmissionKind.Stored, (await store.AddReviewAsync(reviews[1], 2)).Kind);

        Assert.Equal(new ReviewAdmission(ReviewAdmissionKind.TooManyPending, null), await store.AddReviewAsync(reviews[2], 2));
        Assert.Equal(ReviewAdmissionKind.Stored, (await store.AddReviewAsync(Review("dev-b"), 2)).Kind);
        Assert.Equal(ReviewStatusChange.Changed, await store.SetReviewStatusAsync(reviews[0].ReviewId, ReviewStatus.Rejected, 5));
        Assert.Equal(ReviewAdmissionKind.Stored, (await store.AddReviewAsync(reviews[3], 2)).Kind);
        Assert.Null(await store.FindReviewAsync(reviews[2].ReviewId));
    }

    [Fact]
    public async Task A_paid_review_never_changes_again_and_a_rejected_one_may_still_be_paid()
    {
        await using IRewardStore store = await OpenAsync();
        NewReview review = Review("dev-a");
        await store.AddReviewAsync(review, 3);

        Assert.Equal(ReviewStatusChange.Changed, await store.SetReviewStatusAsync(review.ReviewId, ReviewStatus.Rejected, 10));
        Assert.Equal(ReviewStatusChange.Changed, await store.SetReviewStatusAsync(review.ReviewId, ReviewStatus.Paid, 20));
        Assert.Equal(ReviewStatusChange.Final, await store.SetReviewStatusAsync(review.ReviewId, ReviewStatus.Rejected, 30));
        // Final also answers a repeat of the same status, so a caller can tell a second payment
        // attempt from the one that took effect.
        Assert.Equal(ReviewStatusChange.Final, await store.SetReviewStatusAsync(review.ReviewId, ReviewStatus.Paid, 40));
        Assert.Equal(ReviewStatusChange.NotFound, await store.SetReviewStatusAsync("R-none", ReviewStatus.Paid, 50));

        StoredReview stored = (await store.FindReviewAsync(review.ReviewId))!;
        // The time is that of the change to Paid at 20; the refused attempts at 30 and 40 must not
        // overwrite it.
        Assert.Equal((ReviewStatus.Paid, 20L), (stored.Status, stored.StatusChangedUnixMs!.Value));
    }

    [Fact]
    public async Task Reviews_list_newest_first_in_pages_and_by_status()
    {
        await using IRewardStore store = await OpenAsync();
        var ids = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            NewReview review = Review("dev-" + i);
            await store.AddReviewAsync(review, 3);
            ids.Add(review.ReviewId);
        }
        await store.SetReviewStatusAsync(ids[1], ReviewStatus.Paid, 1);
        await store.SetReviewStatusAsync(ids[3], ReviewStatus.Paid, 1);

        // Five reviews in pages of two come out as 4, 3 then 2, 1 then 0. They all share one
        // ReceivedUnixMs, so this order has to follow insertion, not the received time.
        IReadOnlyList<StoredReview> first = await store.ListReviewsAsync(null, 2, null);
        IReadOnlyList<StoredReview> second = await store.ListReviewsAsync(first[^1].Id, 2, null);
        IReadOnlyList<StoredReview> last = await store.ListReviewsAsync(second[^1].Id, 2, null);
        IReadOnlyList<StoredReview> paid = await store.ListReviewsAsync(null, 10, ReviewStatus.Paid);

        Assert.Equal([ids[4], ids[3], ids[2], ids[1], ids[0]], first.Concat(second).Concat(last).Select(r => r.ReviewId).ToArray());
        Assert.Equal([ids[3], ids[1]], paid.Select(r => r.ReviewId).ToArray());
        Assert.Equal((5L, 2L, 3L), (await store.CountReviewsAsync(null), await store.CountReviewsAsync(ReviewStatus.Paid), await store.CountReviewsAsync(ReviewStatus.Pending)));
    }

    [Fact]
    public async Task Two_instances_racing_the_same_body_and_one_device_keep_one_review_and_the_limit()
    {
        await using IRewardStore one = await OpenAsync();
        await using IRewardStore two = await OpenSecondAsync();
        NewReview replayed = Review("dev-replay");
        NewReview[] forLimit = Enumerable.Range(0, 12).Select(_ => Review("dev-limit", balance: 10_000)).ToArray();

        Task<ReviewAdmission>[] racing =
        [
            .. Enumerable.Range(0, 12).Select(i => Task.Run(() => (i % 2 == 0 ? one : two).AddReviewAsync(replayed with { ReviewId = "R-race-" + i }, 3))),
            .. forLimit.Select((review, i) => Task.Run(() => (i % 2 == 0 ? one : two).AddReviewAsync(review, 3))),
        ];
        ReviewAdmission[] results = await Task.WhenAll(racing);

        ReviewAdmission[] sameBody = results[..12];
        string winner = Assert.Single(sameBody, r => r.Kind == ReviewAdmissionKind.Stored).ReviewId!;
        Assert.All(sameBody, r => Assert.Equal(winner, r.ReviewId));
        Assert.Equal(3, results[12..].Count(r => r.Kind == ReviewAdmissionKind.Stored));
        Assert.Equal(9, results[12..].Count(r => r.Kind == ReviewAdmissionKind.TooManyPending));
        Assert.Equal(4, await two.CountReviewsAsync(ReviewStatus.Pending));
    }

    /// <param name="reviewIds">The snapshot's list of debited review ids, when it has one.</param>
    protected static NewReview Review(string deviceId, long balance = 150, string? reviewIds = null, (string Name, long Value)? item = null,
        string gameId = "HexPop", long receivedMs = 1_773_500_966_535) => new(
        ReviewId: StoreRowsAccess.NewReviewId(),
        BodyHash: "hash-" + Interlocked.Increment(ref _hashes) + "-" + Guid.NewGuid().ToString("N"),
        ReceivedUnixMs: receivedMs,
        Content: new ReviewContent(gameId, "com.hexpop.game", deviceId, balance, "p@example.com", "e@example.org", item?.Name ?? "g0", item?.Value ?? 100, "v1",
            reviewIds is null ? """{"PELIO_SDK_active_day-1":"1"}""" : $$"""{"PELIO_SDK_active_day-1":"1","PELIO_SDK_review_ids-2":"{{reviewIds}}"}"""),
        Body: "{}");
}
