/*
 * Opens real SQLite stores in a temporary folder and checks them from outside: the file and
 * journal mode left on disk, and the edge counts of the list queries. A store is disposed before
 * its folder is deleted.
 */
using HexPop.RewardServer.Storage;
using Microsoft.Data.Sqlite;

namespace HexPop.RewardServer.Tests;

/// <summary>What an operator finds of a SQLite store on disk, and what its list queries accept.</summary>
public sealed class SqliteStoreSetupTests : IDisposable
{
    private readonly TempFolder _folder = new();

    [Fact]
    public async Task A_store_in_a_folder_not_made_yet_makes_it_and_keeps_a_write_ahead_log()
    {
        string path = Path.Combine(_folder.Path, "data", "server", "server.db");

        await using (SqliteRewardStore store = SqliteRewardStore.Open(path))
        {
            Assert.Equal(0, await store.CountLogItemsAsync());
        }

        Assert.True(File.Exists(path));
        // Write-ahead mode is recorded in the database file itself, so a separate connection
        // opened after the store has closed still reports it.
        using var reader = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        reader.Open();
        using SqliteCommand mode = reader.CreateCommand();
        mode.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", mode.ExecuteScalar());
    }

    [Fact]
    public async Task A_list_of_none_is_empty_and_a_negative_count_is_refused()
    {
        await using SqliteRewardStore store = SqliteRewardStore.Open(Path.Combine(_folder.Path, "server.db"));

        Assert.Empty(await store.ListLogItemsAsync(null, 0));
        Assert.Empty(await store.ListReviewsAsync(null, 0, null));
        await Assert.ThrowsAsync<ArgumentOutOfRangeException>(() => store.ListLogItemsAsync(null, -1));
        await Assert.ThrowsAsync<ArgumentOutOfRangeException>(() => store.ListReviewsAsync(null, -1, null));
    }

    public void Dispose()
    {
        // Idle pooled connections can keep the database file open, which on some systems blocks
        // deleting the folder, so the pools are emptied first.
        SqliteConnection.ClearAllPools();
        _folder.Dispose();
    }
}
