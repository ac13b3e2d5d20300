/*
 * Checks the batching of SqliteWriteQueue through row counts: each insert returns how many rows it
 * can see, which reveals both order and isolation. Each test opens its own queue on a file in the
 * temporary folder, creates the table through the queue, and then queues writes without awaiting
 * them. The queue is disposed at the end of the test, before Dispose removes the folder.
 */
using HexPop.RewardServer.Storage;
using Microsoft.Data.Sqlite;

namespace HexPop.RewardServer.Tests;

/// <summary>
/// The SQLite writer runs what is queued in one transaction; admission decisions rely on each write of
/// a batch seeing the ones before it, and on a failing neighbour taking none of them down.
/// </summary>
public sealed class SqliteWriteQueueTests : IDisposable
{
    private readonly TempFolder _folder = new();

    [Fact]
    public async Task A_failing_write_in_a_batch_fails_alone_and_its_neighbours_commit_once_in_order()
    {
        await using SqliteWriteQueue queue = Open();
        await queue.RunAsync((c, t) => Execute(c, t, "CREATE TABLE rows (v INTEGER)"));
        // Two signals are needed: "running" tells the test that the writer is inside the blocker,
        // and "release" lets it go on. Without the first, the later writes could join the
        // blocker's batch.
        using var running = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        Task<int> blocker = queue.RunAsync((c, t) =>
        {
            running.Set();
            release.Wait();
            return 0;
        });
        running.Wait();

        // Queued while the writer is busy: these three are one batch.
        Task<long> first = queue.RunAsync((c, t) => InsertAndCount(c, t, 1));
        // The broken write sits in the middle, so the batch has one neighbour already run and one
        // still to come.
        Task<long> failing = queue.RunAsync<long>((c, t) => throw new InvalidOperationException("this write is broken"));
        Task<long> third = queue.RunAsync((c, t) => InsertAndCount(c, t, 3));
        release.Set();
        await blocker;

        Assert.Equal(1, await first);
        Assert.Equal("this write is broken", (await Assert.ThrowsAsync<InvalidOperationException>(() => failing)).Message);
        // The third saw the first's row, and the first's row is there once although its batch ran twice.
        Assert.Equal(2, await third);
        // Reading through the queue places the query behind all the earlier writes.
        long[] values = await queue.RunAsync((c, t) => Values(c, t));
        Assert.Equal([1L, 3L], values);
    }

    [Fact]
    public async Task Writes_of_one_batch_see_each_other_in_the_order_they_were_queued()
    {
        await using SqliteWriteQueue queue = Open();
        await queue.RunAsync((c, t) => Execute(c, t, "CREATE TABLE rows (v INTEGER)"));

        // Write i must return i: it sees the i - 1 rows before it plus its own. This holds
        // wherever the queue splits the 300 writes into batches.
        Task<long>[] writes = Enumerable.Range(1, 300).Select(i => queue.RunAsync((c, t) => InsertAndCount(c, t, i))).ToArray();

        Assert.Equal(Enumerable.Range(1, 300).Select(i => (long)i).ToArray(), await Task.WhenAll(writes));
    }

    public void Dispose() => _folder.Dispose();

    private SqliteWriteQueue Open()
    {
        var connection = new SqliteConnection($"Data Source={Path.Combine(_folder.Path, "queue.db")};Pooling=False");
        connection.Open();
        return new SqliteWriteQueue(connection);
    }

    private static long InsertAndCount(SqliteConnection connection, SqliteTransaction transaction, long value)
    {
        Execute(connection, transaction, $"INSERT INTO rows (v) VALUES ({value})");
        using SqliteCommand count = connection.CreateCommand();
        count.Transaction = transaction;
        count.CommandText = "SELECT COUNT(*) FROM rows";
        // SQLite hands COUNT(*) back as a boxed long, so unboxing it to int would throw.
        return (long)count.ExecuteScalar()!;
    }

    private static long[] Values(SqliteConnection connection, SqliteTransaction transaction)
    {
        using SqliteCommand query = connection.CreateCommand();
        query.Transaction = transaction;
        // Ordering by rowid gives the order of insertion, not of value.
        query.CommandText = "SELECT v FROM rows ORDER BY rowid";
        var values = new List<long>();
        using SqliteDataReader reader = query.ExecuteReader();
        while (reader.Read())
            values.Add(reader.GetInt64(0));
        return [.. values];
    }

    /// <summary>
    /// The result carries no information; it gives RunAsync's delegate a value to return.
    /// </summary>
    private static bool Execute(SqliteConnection connection, SqliteTransaction transaction, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
        return true;
    }
}
