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

    [Fact]
    public async Task A_file_of_the_previous_schema_gains_the_refusals_table_on_open()
    {
        await (await OpenAsync()).DisposeAsync();
        using (var earlier = new SqliteConnection($"Data Source={DatabasePath};Pooling=False"))
        {
            earlier.Open();
            using SqliteCommand downgrade = earlier.CreateCommand();
            downgrade.CommandText = "DROP TABLE review_refusals; DROP INDEX reviews_by_device; PRAGMA user_version=2";
            downgrade.ExecuteNonQuery();
        }

        await using IRewardStore store = await OpenAsync();
        await store.AddReviewAsync(Review("dev-a"), 3);

        Assert.Equal(ReviewAdmissionKind.OverClaimed, (await store.AddReviewAsync(Review("dev-a"), 3)).Kind);
        Assert.Single(await store.ListOverClaimRefusalsAsync("dev-a", null, 10));
        // On disk it is now a file of this version, with the indexes the balance check and the lists read by.
        using var reader = new SqliteConnection($"Data Source={DatabasePath};Mode=ReadOnly;Pooling=False");
        reader.Open();
        using SqliteCommand schema = reader.CreateCommand();
        schema.CommandText = "SELECT (SELECT user_version FROM pragma_user_version) || ' ' || group_concat(name, ' ') FROM (SELECT name FROM sqlite_master WHERE type = 'index' AND name IN ('review_refusals_by_device', 'reviews_by_device', 'reviews_pending_by_device') ORDER BY name)";
        Assert.Equal("3 review_refusals_by_device reviews_by_device reviews_pending_by_device", (string)schema.ExecuteScalar()!);
    }

    [Fact]
    public async Task An_upgrade_blocked_by_another_writer_fails_as_busy_keeps_no_handle_and_succeeds_once_free()
    {
        await (await OpenAsync()).DisposeAsync();
        SqliteConnection other = new($"Data Source={DatabasePath};Pooling=False");
        other.Open();
        using (SqliteCommand downgrade = other.CreateCommand())
        {
            downgrade.CommandText = "DROP TABLE review_refusals; PRAGMA user_version=2";
            downgrade.ExecuteNonQuery();
        }
        SqliteTransaction held = other.BeginTransaction(deferred: false);

        var busy = Assert.Throws<SqliteException>(() => SqliteRewardStore.Open(DatabasePath, openBusySeconds: 1));

        Assert.Equal(5, busy.SqliteErrorCode);
        held.Rollback();
        other.Dispose();
        // Whatever the failed open touched was let go: an operator may move or replace the file now.
        Assert.DoesNotContain(OpenFilesOfThisProcess(), f => f.StartsWith(DatabasePath, StringComparison.Ordinal));
        await using IRewardStore store = await OpenAsync();
        await store.AddReviewAsync(Review("dev-a"), 3);
        Assert.Equal(ReviewAdmissionKind.OverClaimed, (await store.AddReviewAsync(Review("dev-a"), 3)).Kind);
    }

    public void Dispose() => _folder.Dispose();

    private static IEnumerable<string> OpenFilesOfThisProcess() =>
        new DirectoryInfo("/proc/self/fd").EnumerateFileSystemInfos().Select(fd => fd.LinkTarget ?? "");
}
