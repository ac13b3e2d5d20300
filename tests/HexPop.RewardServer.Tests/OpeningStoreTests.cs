/*
 * Exercises OpeningStore, which takes a delegate that opens the real store and a limit on how long
 * a request waits for it. Start runs the delegate, Opening is the task that tells how it went, and
 * requests either reach the opened store or fail with StoreUnavailableException. The tests pass in
 * delegates that succeed, stall, fail or are cancelled, and _opens counts the calls made through
 * OpenReal and Fail, which is how a repeated open is noticed.
 */
using HexPop.RewardServer.Storage;
using Microsoft.Data.Sqlite;

namespace HexPop.RewardServer.Tests;

/// <summary>
/// The store while its database opens: a request is answered (503) rather than held, and a database that
/// was locked at start is picked up later without a restart.
/// </summary>
public sealed class OpeningStoreTests : IDisposable
{
    /// <summary>
    /// Short, so that a test that expects a refusal gets it quickly instead of sitting out a long
    /// wait.
    /// </summary>
    private static readonly TimeSpan RequestWait = TimeSpan.FromMilliseconds(200);

    private readonly TempFolder _folder = new();
    /// <summary>
    /// Changed through Interlocked because the store may run the delegate on another thread than
    /// the test's.
    /// </summary>
    private int _opens;

    private string DatabasePath => Path.Combine(_folder.Path, "server.db");

    [Fact]
    public async Task A_request_before_the_start_is_refused_as_not_opening()
    {
        // Start is left out on purpose: neither the request nor a look at Opening may trigger the
        // open, so the count stays at zero.
        await using var store = new OpeningStore("test", _ => OpenReal(), RequestWait);

        var refused = await Assert.ThrowsAsync<StoreUnavailableException>(() => store.CountLogItemsAsync());

        Assert.Equal("The database is not opening.", refused.Message);
        Assert.Equal("The database is not opening.", (await Assert.ThrowsAsync<StoreUnavailableException>(() => store.Opening)).Message);
        Assert.Equal(0, _opens);
    }

    [Fact]
    public async Task Once_open_every_request_reaches_the_database()
    {
        await using var store = new OpeningStore("test", _ => OpenReal(), RequestWait);
        store.Start();
        store.Start(); // a second start opens nothing more
        await store.Opening;

        Assert.Equal(0, await store.CountLogItemsAsync());
        Assert.Equal(0, await store.CountReviewsAsync(null));
        Assert.Empty(await store.NewestLogItemsAsync(10));
        Assert.Empty(await store.ListLogItemsAsync(null, 10));
        Assert.Empty(await store.ListReviewsAsync(null, 10, null));
        Assert.Null(await store.FindReviewAsync("r-1"));
        Assert.Equal(1, _opens);
        Assert.Equal("test", store.Description);
    }

    [Fact]
    public async Task A_slow_open_answers_still_opening_and_the_store_serves_once_it_is_open()
    {
        // With no permits the delegate stalls at WaitAsync until Release, which keeps the open
        // pending for exactly as long as the test wants.
        using var gate = new SemaphoreSlim(0);
        await using var store = new OpeningStore("test", async ct => { await gate.WaitAsync(ct); return await OpenReal(); }, RequestWait);
        store.Start();

        var refused = await Assert.ThrowsAsync<StoreUnavailableException>(() => store.CountLogItemsAsync());
        Assert.Equal("The database is still opening.", refused.Message);

        gate.Release();
        // The refused request did not abandon the open: the same attempt finishes and serves the
        // next request, so the count is still one.
        await store.Opening;
        Assert.Equal(0, await store.CountLogItemsAsync());
        Assert.Equal(1, _opens);
    }

    [Fact]
    public async Task A_failed_open_is_tried_again_by_a_request_a_second_later_and_not_sooner()
    {
        // The delegate reads this captured variable at each call, so changing it later decides how
        // the next attempt ends.
        bool locked = true;
        await using var store = new OpeningStore("test", _ => locked ? Fail() : OpenReal(), RequestWait);
        store.Start();
        await Assert.ThrowsAnyAsync<Exception>(() => store.Opening);

        var refused = await Assert.ThrowsAsync<StoreUnavailableException>(() => store.CountLogItemsAsync());
        Assert.Equal("The database could not be opened.", refused.Message);
        Assert.IsType<SqliteException>(refused.InnerException);
        locked = false;
        // The database could be opened by now, but less than a second has passed since the
        // failure, so the request is refused without a new attempt. This step relies on the lines
        // above running well within that second.
        await Assert.ThrowsAsync<StoreUnavailableException>(() => store.CountLogItemsAsync());
        Assert.Equal(1, _opens);

        // Waits in real time, as this store is given no clock; the extra 0.1 second keeps the
        // request clear of the one-second boundary.
        await Task.Delay(TimeSpan.FromSeconds(1.1));
        Assert.Equal(0, await store.CountLogItemsAsync());
        Assert.Equal(2, _opens);
    }

    [Fact]
    public async Task A_request_cancelled_by_its_caller_is_cancelled_not_unavailable()
    {
        using var gate = new SemaphoreSlim(0);
        // The 30-second limit lies far beyond the 50 ms cancellation, so the caller's token is
        // sure to end the wait first.
        await using var store = new OpeningStore("test", async ct => { await gate.WaitAsync(ct); return await OpenReal(); }, TimeSpan.FromSeconds(30));
        store.Start();
        using var cancel = new CancellationTokenSource(TimeSpan.FromMilliseconds(50));

        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => store.CountLogItemsAsync(cancel.Token));
        gate.Release();
    }

    [Fact]
    public async Task An_open_that_was_cancelled_on_its_own_side_is_unavailable_to_a_request_that_was_not()
    {
        // The cancelled token belongs to the open, not to the request. Passing the cancellation on
        // as it is would tell a caller who cancelled nothing that it had, so it arrives only as
        // the inner exception.
        await using var store = new OpeningStore("test", _ => Task.FromCanceled<IRewardStore>(new CancellationToken(canceled: true)), RequestWait);
        store.Start();

        var refused = await Assert.ThrowsAsync<StoreUnavailableException>(() => store.CountLogItemsAsync());

        Assert.Equal("The database could not be opened.", refused.Message);
        Assert.IsAssignableFrom<OperationCanceledException>(refused.InnerException);
    }

    [Fact]
    public async Task Closing_cancels_an_open_in_progress_and_refuses_later_requests()
    {
        CancellationToken seen = default;
        var store = new OpeningStore("test", async ct => { seen = ct; await Task.Delay(Timeout.Infinite, ct); return await OpenReal(); }, RequestWait);
        store.Start();
        // A default token cannot be cancelled, so this turns true only once the delegate has been
        // entered with the store's own token. Disposing earlier could miss the open altogether.
        Assert.True(SpinWait.SpinUntil(() => seen.CanBeCanceled, TimeSpan.FromSeconds(5)));

        await store.DisposeAsync();

        Assert.True(seen.IsCancellationRequested);
        await Assert.ThrowsAsync<ObjectDisposedException>(() => store.CountLogItemsAsync());
    }

    [Fact]
    public async Task Closing_an_open_store_closes_its_database()
    {
        IRewardStore? opened = null;
        // The delegate keeps a reference to the inner store, so it can still be tried directly
        // after the outer one is closed.
        var store = new OpeningStore("test", async _ => opened = await OpenReal(), RequestWait);
        store.Start();
        await store.Opening;

        await store.DisposeAsync();

        // The writer has stopped: a write to the closed database is refused, not queued for ever.
        Assert.Throws<ObjectDisposedException>(() => { _ = opened!.AppendLogItemsAsync(new HexPop.RewardServer.Logs.TrackBatch(null, null, null, ["{}"]), 0); });
    }

    public void Dispose()
    {
        // Pooled connections keep the database file open after they are closed, and on Windows an
        // open file cannot be deleted, so the pools go before the folder.
        SqliteConnection.ClearAllPools();
        _folder.Dispose();
    }

    private Task<IRewardStore> OpenReal()
    {
        Interlocked.Increment(ref _opens);
        return Task.FromResult<IRewardStore>(SqliteRewardStore.Open(DatabasePath));
    }

    private Task<IRewardStore> Fail()
    {
        Interlocked.Increment(ref _opens);
        // Returned as a faulted task rather than thrown, so the failure reaches the store the way
        // an asynchronous open would report it.
        return Task.FromException<IRewardStore>(new SqliteException("database is locked", 5));
    }
}
