/*
 * Drives a SqliteWriteQueue against a real database file and checks what callers get back and what
 * ends up committed. The constructor creates the table on a connection of its own, then hands the
 * queue a second connection to write through. Tests queue delegates with RunAsync, await the
 * returned tasks, and read the table back with Names. Teardown closes the queue before the folder
 * is removed.
 */
using HexPop.RewardServer.Storage;
using Microsoft.Data.Sqlite;

namespace HexPop.RewardServer.Tests;

/// <summary>
/// The SQLite store's one writer: what a request sees of its write (done once committed, failed alone when it
/// fails) however many other requests write at the same moment.
/// </summary>
public sealed class SqliteWriteQueueCommitTests : IAsyncDisposable
{
    private readonly TempFolder _folder = new();
    private readonly SqliteWriteQueue _queue;

    public SqliteWriteQueueCommitTests()
    {
        // The table has to exist before the queue receives its first insert; this connection is
        // closed again so that it holds no lock.
        using (SqliteConnection setup = Open())
        {
            Execute(setup, null, "CREATE TABLE item (name TEXT PRIMARY KEY)");
        }

        // One second instead of the default five bounds how long the queue retries on a locked
        // file, which keeps the busy test short.
        _queue = new SqliteWriteQueue(Open(busySeconds: 1));
    }

    private string DatabasePath => Path.Combine(_folder.Path, "queue.db");

    [Fact]
    public async Task Every_write_of_many_at_once_is_committed_and_answers_its_own_result()
    {
        // Nothing is awaited while queuing, so the writes pile up and can share transactions.
        Task<string>[] writes = Enumerable.Range(0, 600)
            .Select(i => _queue.RunAsync((c, t) => { Insert(c, t, "n" + i); return "n" + i; }))
            .ToArray();

        string[] answers = await Task.WhenAll(writes);

        // Task.WhenAll keeps the order of the tasks, so answer 17 must be "n17" whatever order
        // they finished in.
        Assert.Equal(Enumerable.Range(0, 600).Select(i => "n" + i), answers);
        Assert.Equal(600, Names().Count);
    }

    [Fact]
    public async Task A_failing_write_fails_alone_and_leaves_nothing_while_its_batch_neighbours_commit()
    {
        using var hold = new ManualResetEventSlim();
        Task<int> first = _queue.RunAsync((c, t) => { hold.Wait(TimeSpan.FromSeconds(10)); Insert(c, t, "first"); return 1; });

        // Queued behind the held write, so they are taken as one batch.
        Task<int> before = _queue.RunAsync((c, t) => { Insert(c, t, "before"); return 2; });
        // The insert comes before the throw so that there is a row to undo; "half" turning up in
        // Names would mean the rollback missed it.
        Task<int> broken = _queue.RunAsync<int>((c, t) => { Insert(c, t, "half"); throw new InvalidOperationException("bad review"); });
        Task<int> after = _queue.RunAsync((c, t) => { Insert(c, t, "after"); return 3; });
        hold.Set();

        Assert.Equal((1, 2, 3), (await first, await before, await after));
        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => broken);
        Assert.Equal("bad review", error.Message);
        Assert.Equal(["after", "before", "first"], Names());
    }

    [Fact]
    public async Task A_lone_failing_write_runs_once()
    {
        int runs = 0;

        await Assert.ThrowsAsync<InvalidOperationException>(() => _queue.RunAsync<int>((_, _) =>
        {
            // A batch may run its delegates again after a failure, but a write with no neighbours
            // has nobody to rescue, so the count must stay at one.
            Interlocked.Increment(ref runs);
            throw new InvalidOperationException("refused");
        }));

        Assert.Equal(1, runs);
        Assert.Equal(4, await _queue.RunAsync((c, t) => { Insert(c, t, "still works"); return 4; }));
    }

    [Fact]
    public async Task While_another_process_holds_the_file_the_writes_fail_as_busy_without_running_again_one_by_one()
    {
        using SqliteConnection other = Open();
        using SqliteTransaction held = other.BeginTransaction(deferred: false);
        int runs = 0;

        // The other connection began a non-deferred transaction, which takes SQLite's write lock
        // at once, so the queue cannot start its own.
        Task<int>[] writes = Enumerable.Range(0, 3)
            .Select(i => _queue.RunAsync((c, t) => { Interlocked.Increment(ref runs); Insert(c, t, "w" + i); return i; }))
            .ToArray();

        foreach (Task<int> write in writes)
        {
            var busy = await Assert.ThrowsAsync<SqliteException>(() => write);
            Assert.Equal(5, busy.SqliteErrorCode); // SQLITE_BUSY
        }

        // Zero runs shows that the failure came before any delegate was called.
        Assert.Equal(0, runs);
        held.Rollback();
        Assert.Equal(7, await _queue.RunAsync((c, t) => { Insert(c, t, "later"); return 7; }));
    }

    [Fact]
    public async Task Writes_queued_before_the_close_are_committed_and_later_ones_are_refused()
    {
        Task<int> queued = _queue.RunAsync((c, t) => { Insert(c, t, "last"); return 1; });

        await _queue.DisposeAsync();

        Assert.Equal(1, await queued);
        // Refused at once, not as a failed task: nothing was queued.
        Assert.Throws<ObjectDisposedException>(() => { _ = _queue.RunAsync((c, t) => 0); });
        Assert.Equal(["last"], Names());
    }

    public async ValueTask DisposeAsync()
    {
        // The close test has already disposed the queue, so a second DisposeAsync has to be
        // harmless.
        await _queue.DisposeAsync();
        SqliteConnection.ClearAllPools();
        _folder.Dispose();
    }

    private SqliteConnection Open(int busySeconds = 5)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabasePath, Pooling = false, DefaultTimeout = busySeconds }.ToString());
        connection.Open();
        return connection;
    }

    /// <summary>
    /// Reads through a new connection, which sees committed rows only; an insert still inside the
    /// queue's transaction would not appear.
    /// </summary>
    private List<string> Names()
    {
        using SqliteConnection reader = Open();
        using SqliteCommand command = reader.CreateCommand();
        command.CommandText = "SELECT name FROM item ORDER BY name";
        using SqliteDataReader rows = command.ExecuteReader();
        var names = new List<string>();
        while (rows.Read())
            names.Add(rows.GetString(0));
        return names;
    }

    private static void Insert(SqliteConnection connection, SqliteTransaction transaction, string name)
    {
        using SqliteCommand command = connection.CreateCommand();
        // Microsoft.Data.Sqlite refuses a command that does not carry its connection's open
        // transaction.
        command.Transaction = transaction;
        command.CommandText = "INSERT INTO item (name) VALUES ($name)";
        command.Parameters.AddWithValue("$name", name);
        command.ExecuteNonQuery();
    }

    private static void Execute(SqliteConnection connection, SqliteTransaction? transaction, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
