/*
 * Runs the shared store contract on a SQLite file in a temporary folder. First and second opens
 * use the same path, so both stores see the same data. A test of its own checks a write lock held
 * by another connection.
 */
using HexPop.RewardServer.Storage;
using Microsoft.Data.Sqlite;

namespace HexPop.RewardServer.Tests;

public sealed class SqliteRewardStoreTests : RewardStoreContract, IDisposable
{
    private readonly TempFolder _folder = new();

    private string DatabasePath => Path.Combine(_folder.Path, "server.db");

    protected override Task<IRewardStore> OpenAsync() => Task.FromResult<IRewardStore>(SqliteRewardStore.Open(DatabasePath));

    protected override Task<IRewardStore> OpenSecondAsync() => OpenAsync();

    [Fact]
    public async Task A_write_lock_held_elsewhere_fails_the_waiting_writes_instead_of_hanging_and_the_writer_goes_on()
    {
        await using IRewardStore store = await OpenAsync();
        NewReview waiting = Review("dev-a");
        using (var other = new SqliteConnection($"Data Source={DatabasePath};Pooling=False"))
        {
            other.Open();
            using SqliteTransaction held = other.BeginTransaction(deferred: false);

            var error = await Assert.ThrowsAsync<SqliteException>(() => store.AddReviewAsync(waiting, 3));
            // SQLite's code 5 is SQLITE_BUSY: the lock could not be had in time.
            Assert.Equal(5, error.SqliteErrorCode);
        }

        // The same review is stored as new, so the failed try left nothing behind.
        Assert.Equal(ReviewAdmissionKind.Stored, (await store.AddReviewAsync(waiting, 3)).Kind);
    }

    public void Dispose() => _folder.Dispose();
}
