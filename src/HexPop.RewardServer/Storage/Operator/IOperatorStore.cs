namespace HexPop.RewardServer.Storage.Operator;

/// <summary>
/// The operator console's reads and writes, beside <see cref="IRewardStore"/>: daily figures, the review
/// queue with its signals, bulk marking with an audit row per change, the audit log, browser sessions and
/// failed sign-ins. All of it lives in the database, so several instances serve one console.
/// </summary>
public interface IOperatorStore
{
    Task<DashboardFigures> DashboardAsync(DayRange range, CancellationToken ct = default);

    /// <summary>One page of the reviews <paramref name="filter"/> matches, with the signals of each.</summary>
    Task<QueuePage> QueueAsync(ReviewFilter filter, int offset, int limit, CancellationToken ct = default);

    /// <summary>Every review the filter matches, read as the caller consumes them.</summary>
    IAsyncEnumerable<StoredReview> ExportReviewsAsync(ReviewFilter filter, CancellationToken ct = default);

    /// <summary>
    /// Marks every review of <paramref name="reviewIds"/> <paramref name="status"/> and writes an audit row
    /// for each, in one transaction; when any id is unknown, paid already or already in that status,
    /// nothing changes and the outcome names them.
    /// </summary>
    Task<BulkMarkOutcome> MarkReviewsAsync(IReadOnlyList<string> reviewIds, ReviewStatus status, OperatorAction action, CancellationToken ct = default);

    /// <summary>Audit rows newest first, those with an id below <paramref name="beforeId"/> when given.</summary>
    Task<IReadOnlyList<AuditEntry>> ListAuditAsync(long? beforeId, int limit, CancellationToken ct = default);

    Task AddSessionAsync(OperatorSessionRow session, CancellationToken ct = default);

    /// <summary>The session with this cookie hash that has not expired at <paramref name="nowMs"/>.</summary>
    Task<OperatorSessionRow?> FindSessionAsync(string tokenHash, long nowMs, CancellationToken ct = default);

    /// <summary>Ends a session, and with it every session that expired before <paramref name="nowMs"/>.</summary>
    Task EndSessionAsync(string tokenHash, long nowMs, CancellationToken ct = default);

    /// <summary>Records a failed sign-in from <paramref name="address"/> and answers how many it made since <paramref name="sinceMs"/>, this one included.</summary>
    Task<long> AddLoginFailureAsync(string address, long nowMs, long sinceMs, CancellationToken ct = default);

    Task<long> CountLoginFailuresAsync(string address, long sinceMs, CancellationToken ct = default);
}
