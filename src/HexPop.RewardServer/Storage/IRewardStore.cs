using HexPop.RewardServer.Logs;

namespace HexPop.RewardServer.Storage;

/// <summary>
/// Everything the server keeps: the analytics items and the cash-out reviews. Every decision that must
/// hold across instances (a replayed body, a device's claimed balance and pending count, a review's status) is made
/// inside the database, so several servers may share one store.
/// </summary>
public interface IRewardStore : IAsyncDisposable
{
    /// <summary>Where the data lives, for the start-up line (a file path, or a database's host and name; never a password).</summary>
    string Description { get; }

    /// <summary>Stores every item of one upload in a single transaction: all of them or none.</summary>
    Task AppendLogItemsAsync(TrackBatch batch, long arrivalUnixMs, CancellationToken ct = default);

    /// <summary>The <paramref name="count"/> most recently stored items, newest first.</summary>
    Task<IReadOnlyList<StoredLogItem>> NewestLogItemsAsync(int count, CancellationToken ct = default);

    /// <summary>Stored items newest first, those with an id below <paramref name="beforeId"/> when it is given.</summary>
    Task<IReadOnlyList<StoredLogItem>> ListLogItemsAsync(long? beforeId, int limit, CancellationToken ct = default);

    Task<long> CountLogItemsAsync(CancellationToken ct = default);

    /// <summary>
    /// Stores a review as pending, in one transaction with its checks, in this order: a review with the
    /// same body hash answers that one's id; a claimed balance that does not cover the item plus the
    /// device's earlier reviews (of this game, whatever their status) missing from the snapshot's review
    /// ids is refused and the refusal recorded; a device with <paramref name="maxPendingPerDevice"/>
    /// pending reviews is refused.
    /// </summary>
    Task<ReviewAdmission> AddReviewAsync(NewReview review, int maxPendingPerDevice, CancellationToken ct = default);

    /// <summary>
    /// Over-claim refusals newest first: of <paramref name="deviceId"/> only when it is given, those with
    /// an id below <paramref name="beforeId"/> when it is given.
    /// </summary>
    Task<IReadOnlyList<OverClaimRefusal>> ListOverClaimRefusalsAsync(string? deviceId, long? beforeId, int limit, CancellationToken ct = default);

    /// <summary>Reviews newest first, those with an id below <paramref name="beforeId"/> when it is given.</summary>
    Task<IReadOnlyList<StoredReview>> ListReviewsAsync(long? beforeId, int limit, ReviewStatus? status, CancellationToken ct = default);

    Task<StoredReview?> FindReviewAsync(string reviewId, CancellationToken ct = default);

    Task<long> CountReviewsAsync(ReviewStatus? status, CancellationToken ct = default);

    /// <summary>Marks a review paid or rejected; a paid review never changes again.</summary>
    Task<ReviewStatusChange> SetReviewStatusAsync(string reviewId, ReviewStatus status, long nowUnixMs, CancellationToken ct = default);
}
