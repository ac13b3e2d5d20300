using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace HexPop.RewardServer.Storage;

/// <summary>
/// The one writer of a SQLite store: writes wait in a queue and run on a single connection, as many as
/// are waiting in one transaction. SQLite allows one writer at a time anyway; a writer of our own turns
/// many requests' lock waits into one commit. A write that fails is retried alone, so it never takes its
/// batch neighbours down with it.
/// </summary>
internal sealed class SqliteWriteQueue : IAsyncDisposable
{
    private const int MaxBatch = 256;
    private const int BusyCode = 5;
    private const int LockedCode = 6;

    private readonly Channel<IWrite> _queue = Channel.CreateUnbounded<IWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly SqliteConnection _connection;
    private readonly Task _loop;

    public SqliteWriteQueue(SqliteConnection openConnection)
    {
        _connection = openConnection;
        _loop = Task.Factory.StartNew(Loop, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>Queues <paramref name="work"/>; it runs inside a transaction, and the task ends once that transaction committed.</summary>
    public Task<T> RunAsync<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        var write = new Write<T>(work);
        if (!_queue.Writer.TryWrite(write))
            throw new ObjectDisposedException(nameof(SqliteWriteQueue), "The store is closed.");
        return write.Task;
    }

    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await _loop.ConfigureAwait(false);
        await _connection.DisposeAsync().ConfigureAwait(false);
    }

    private void Loop()
    {
        var batch = new List<IWrite>(MaxBatch);
        ChannelReader<IWrite> reader = _queue.Reader;
        // A dedicated thread: waiting synchronously here blocks no request thread.
        while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && reader.TryRead(out IWrite? write))
                batch.Add(write);
            if (!TryCommit(batch))
            {
                foreach (IWrite write in batch)
                    RunAlone(write);
            }
        }
    }

    private bool TryCommit(List<IWrite> batch)
    {
        try
        {
            using (SqliteTransaction transaction = _connection.BeginTransaction(deferred: false))
            {
                foreach (IWrite write in batch)
                    write.Execute(_connection, transaction);
                transaction.Commit();
            }
            foreach (IWrite write in batch)
                write.Complete();
            return true;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is BusyCode or LockedCode)
        {
            // Another server held the file past the busy timeout: every write of the batch would wait again.
            foreach (IWrite write in batch)
                write.Fail(e);
            return true;
        }
        catch (Exception) when (batch.Count > 1)
        {
            return false;
        }
        catch (Exception e)
        {
            batch[0].Fail(e);
            return true;
        }
    }

    private void RunAlone(IWrite write)
    {
        try
        {
            using (SqliteTransaction transaction = _connection.BeginTransaction(deferred: false))
            {
                write.Execute(_connection, transaction);
                transaction.Commit();
            }
            write.Complete();
        }
        catch (Exception e)
        {
            write.Fail(e);
        }
    }

    private interface IWrite
    {
        void Execute(SqliteConnection connection, SqliteTransaction transaction);

        void Complete();

        void Fail(Exception error);
    }

    private sealed class Write<T>(Func<SqliteConnection, SqliteTransaction, T> work) : IWrite
    {
        private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? _result;

        public Task<T> Task => _done.Task;

        // Run again when its batch is retried one by one; the result of a rolled-back run is dropped.
        public void Execute(SqliteConnection connection, SqliteTransaction transaction) => _result = work(connection, transaction);

        public void Complete() => _done.TrySetResult(_result!);

        public void Fail(Exception error) => _done.TrySetException(error);
    }
}
