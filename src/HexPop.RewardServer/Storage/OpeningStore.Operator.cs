/*
 * Makes the store usable by the operator console while the database is still opening. Each member
 * first awaits OperatorStoreAsync, which goes through StoreAsync in the other half of the class
 * and so shares its open attempt, its retry and its bounded wait, then passes its arguments on
 * unchanged. That bound covers only the opening; the query itself afterwards runs until it ends or
 * ct is cancelled.
 */
using HexPop.RewardServer.Storage.Operator;

namespace HexPop.RewardServer.Storage;

// The operator's calls wait for the database like every other call.
internal sealed partial class OpeningStore : IOperatorStore
{
    public async Task<DashboardFigures> DashboardAsync(DayRange range, CancellationToken ct = default) =>
        await (await OperatorStoreAsync(ct)).DashboardAsync(range, ct);

    public async Task<QueuePage> QueueAsync(ReviewFilter filter, int offset, int limit, CancellationToken ct = default) =>
        await (await OperatorStoreAsync(ct)).QueueAsync(filter, offset, limit, ct);

    /// <summary>
    /// An async iterator runs nothing until it is enumerated, so the wait for the database, and a
    /// StoreUnavailableException from it, come at the caller's first MoveNextAsync and not at this
    /// call.
    /// </summary>
    public async IAsyncEnumerable<StoredReview> ExportReviewsAsync(ReviewFilter filter, [System.Runtime.CompilerServices.EnumeratorCancellation] CancellationToken ct = default)
    {
        await foreach (StoredReview review in (await OperatorStoreAsync(ct)).ExportReviewsAsync(filter, ct))
            yield return review;
    }

    public async Task<BulkMarkOutcome> MarkReviewsAsync(IReadOnlyList<string> reviewIds, ReviewStatus status, OperatorAction action, CancellationToken ct = default) =>
        await (await OperatorStoreAsync(ct)).MarkReviewsAsync(reviewIds, status, action, ct);

    public async Task<IReadOnlyList<AuditEntry>> ListAuditAsync(long? beforeId, int limit, CancellationToken ct = default) =>
        await (await OperatorStoreAsync(ct)).ListAuditAsync(beforeId, limit, ct);

    public async Task AddSessionAsync(OperatorSessionRow session, CancellationToken ct = default) =>
        await (await OperatorStoreAsync(ct)).AddSessionAsync(session, ct);

    public async Task<OperatorSessionRow?> FindSessionAsync(string tokenHash, long nowMs, CancellationToken ct = default) =>
        await (await OperatorStoreAsync(ct)).FindSessionAsync(tokenHash, nowMs, ct);

    public async Task EndSessionAsync(string tokenHash, long nowMs, CancellationToken ct = default) =>
        await (await OperatorStoreAsync(ct)).EndSessionAsync(tokenHash, nowMs, ct);

    public async Task<long> AddLoginFailureAsync(string address, long nowMs, long sinceMs, CancellationToken ct = default) =>
        await (await OperatorStoreAsync(ct)).AddLoginFailureAsync(address, nowMs, sinceMs, ct);

    public async Task<long> CountLoginFailuresAsync(string address, long sinceMs, CancellationToken ct = default) =>
        await (await OperatorStoreAsync(ct)).CountLoginFailuresAsync(address, sinceMs, ct);

    /// <summary>
    /// The await binds before the cast: the opened store is tested for IOperatorStore, and one that
    /// lacks it gives NotSupportedException, while a failed or slow open has already thrown
    /// StoreUnavailableException.
    /// </summary>
    private async Task<IOperatorStore> OperatorStoreAsync(CancellationToken ct) =>
        await StoreAsync(ct) as IOperatorStore ?? throw new NotSupportedException("This store keeps no operator data.");
}
