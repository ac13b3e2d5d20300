using HexPop.RewardServer.Logs;

namespace HexPop.RewardServer.Storage;

/// <summary>
/// The store while the database opens in the background: the server answers from its first moment, and
/// a request that needs the database waits for it at most a bounded time. An open that failed is tried
/// again by a later request, so a database that was locked for a while is picked up once it is free.
/// </summary>
internal sealed partial class OpeningStore : IRewardStore
{
    private static readonly TimeSpan RetryAfter = TimeSpan.FromSeconds(1);

    private readonly Func<CancellationToken, Task<IRewardStore>> _open;
    private readonly TimeSpan _requestWait;
    private readonly CancellationTokenSource _closing = new();
    private readonly object _lock = new();
    private Task<IRewardStore>? _opening;
    private long _startedAt;
    private bool _disposed;

    public OpeningStore(string description, Func<CancellationToken, Task<IRewardStore>> open, TimeSpan requestWait)
    {
        Description = description;
        _open = open;
        _requestWait = requestWait;
    }

    /// <summary>Begins opening the database in the background; requests before this are answered 503.</summary>
    public void Start()
    {
        lock (_lock)
        {
            _startedAt = Environment.TickCount64;
            _opening ??= Task.Run(() => _open(_closing.Token));
        }
    }

    public string Description { get; }

    /// <summary>The current open attempt; tests and the start-up line wait on it.</summary>
    public Task<IRewardStore> Opening
    {
        get
        {
            lock (_lock)
                return _opening ?? Task.FromException<IRewardStore>(new StoreUnavailableException("The database is not opening."));
        }
    }

    public async Task AppendLogItemsAsync(TrackBatch batch, long arrivalUnixMs, CancellationToken ct = default) =>
        await (await StoreAsync(ct)).AppendLogItemsAsync(batch, arrivalUnixMs, ct);

    public async Task<IReadOnlyList<StoredLogItem>> NewestLogItemsAsync(int count, CancellationToken ct = default) =>
        await (await StoreAsync(ct)).NewestLogItemsAsync(count, ct);

    public async Task<IReadOnlyList<StoredLogItem>> ListLogItemsAsync(long? beforeId, int limit, CancellationToken ct = default) =>
        await (await StoreAsync(ct)).ListLogItemsAsync(beforeId, limit, ct);

    public async Task<long> CountLogItemsAsync(CancellationToken ct = default) =>
        await (await StoreAsync(ct)).CountLogItemsAsync(ct);

    public async Task<ReviewAdmission> AddReviewAsync(NewReview review, int maxPendingPerDevice, CancellationToken ct = default) =>
        await (await StoreAsync(ct)).AddReviewAsync(review, maxPendingPerDevice, ct);

    public async Task<IReadOnlyList<OverClaimRefusal>> ListOverClaimRefusalsAsync(string? deviceId, long? beforeId, int limit, CancellationToken ct = default) =>
        await (await StoreAsync(ct)).ListOverClaimRefusalsAsync(deviceId, beforeId, limit, ct);

    public async Task<IReadOnlyList<StoredReview>> ListReviewsAsync(long? beforeId, int limit, ReviewStatus? status, CancellationToken ct = default) =>
        await (await StoreAsync(ct)).ListReviewsAsync(beforeId, limit, status, ct);

    public async Task<StoredReview?> FindReviewAsync(string reviewId, CancellationToken ct = default) =>
        await (await StoreAsync(ct)).FindReviewAsync(reviewId, ct);

    public async Task<long> CountReviewsAsync(ReviewStatus? status, CancellationToken ct = default) =>
        await (await StoreAsync(ct)).CountReviewsAsync(status, ct);

    public async Task<ReviewStatusChange> SetReviewStatusAsync(string reviewId, ReviewStatus status, long nowUnixMs, CancellationToken ct = default) =>
        await (await StoreAsync(ct)).SetReviewStatusAsync(reviewId, status, nowUnixMs, ct);

    public async ValueTask DisposeAsync()
    {
        Task<IRewardStore>? opening;
        lock (_lock)
        {
            _disposed = true;
            opening = _opening;
        }
        await _closing.CancelAsync();
        try
        {
            if (opening is not null)
                await (await opening).DisposeAsync();
        }
        catch (Exception)
        {
            // It never opened: nothing to close. The reason was logged when the open gave up.
        }
        _closing.Dispose();
    }

    private async Task<IRewardStore> StoreAsync(CancellationToken ct)
    {
        Task<IRewardStore> opening = CurrentAttempt();
        if (opening.IsCompletedSuccessfully)
            return opening.Result;
        try
        {
            return await opening.WaitAsync(_requestWait, ct);
        }
        catch (TimeoutException)
        {
            throw new StoreUnavailableException("The database is still opening.");
        }
        catch (Exception e) when (e is not OperationCanceledException || !ct.IsCancellationRequested)
        {
            throw new StoreUnavailableException("The database could not be opened.", e);
        }
    }

    /// <summary>The open under way or done; a new one when the last failed a while ago.</summary>
    private Task<IRewardStore> CurrentAttempt()
    {
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_opening is null)
                throw new StoreUnavailableException("The database is not opening.");
            long now = Environment.TickCount64;
            if (_opening.IsFaulted && now - _startedAt >= (long)RetryAfter.TotalMilliseconds)
            {
                _startedAt = now;
                _opening = Task.Run(() => _open(_closing.Token));
            }
            return _opening;
        }
    }
}
