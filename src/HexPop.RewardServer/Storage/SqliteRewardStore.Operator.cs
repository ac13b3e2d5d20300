/*
 * Gives the operator console its dashboard, review queue, export, audit list, sessions and login
 * failures on the SQLite store. The methods are thin: OperatorQueries does the work and is told
 * the dialect, while this code decides which connection it runs on. Reads call Connect and dispose
 * the connection afterwards; writes are handed to _writer, which supplies the connection and
 * transaction. EnsureOperatorSchema has to run before any of them, and Open calls it once the main
 * tables exist.
 */
using System.Runtime.CompilerServices;
using HexPop.RewardServer.Storage.Operator;
using Microsoft.Data.Sqlite;

namespace HexPop.RewardServer.Storage;

// The operator console's part of the SQLite store. Reads open their own connection; writes go through
// the single writer, whose work runs synchronously: Microsoft.Data.Sqlite completes its async calls
// synchronously, so waiting on them there blocks nothing else.
public sealed partial class SqliteRewardStore : IOperatorStore
{
    /// <summary>
    /// Makes what the operator console needs and is missing; on a database that had none of it, counts the
    /// items already stored into the figures. Reads only, when everything is there: an open beside another
    /// process's writes needs no lock.
    /// </summary>
    private static void EnsureOperatorSchema(SqliteConnection connection)
    {
        // Both markers are tested because a database may have the tables yet lack the index; it
        // then goes through the statements below again.
        bool hasTables = SchemaHas(connection, OperatorSchema.MarkerTable);
        if (hasTables && SchemaHas(connection, OperatorSchema.MarkerIndex))
            return;
        using SqliteTransaction schema = connection.BeginTransaction(deferred: false);
        // The order of concatenation is the order of execution: tables, counters, the count of
        // stored items where needed, and the figure triggers last.
        IEnumerable<string> statements = OperatorSchema.Tables(SqlDialect.Sqlite).Concat(OperatorTriggers.SqliteCounters);
        // Skipped when the tables were already there, since adding the stored items to existing
        // figures again would count them twice.
        if (!hasTables)
            statements = statements.Concat(OperatorSchema.AddToFigures(SqlDialect.Sqlite, "log_items"));
        foreach (string sql in statements.Concat(OperatorTriggers.SqliteFigures))
            Execute(connection, schema, sql);
        // Leaving before this point rolls everything back, so a failed run leaves no marker that
        // would make the next open skip the work.
        schema.Commit();
    }

    /// <summary>
    /// The name column of sqlite_master covers tables and indexes alike, so one query serves both
    /// markers.
    /// </summary>
    private static bool SchemaHas(SqliteConnection connection, string name)
    {
        using SqliteCommand exists = Command(connection, null, "SELECT COUNT(*) FROM sqlite_master WHERE name = $name");
        exists.Parameters.AddWithValue("$name", name);
        return (long)exists.ExecuteScalar()! > 0;
    }

    public async Task<DashboardFigures> DashboardAsync(DayRange range, CancellationToken ct = default)
    {
        await using SqliteConnection connection = Connect();
        return await OperatorQueries.DashboardAsync(connection, SqlDialect.Sqlite, range, ct);
    }

    public async Task<QueuePage> QueueAsync(ReviewFilter filter, int offset, int limit, CancellationToken ct = default)
    {
        await using SqliteConnection connection = Connect();
        return await OperatorQueries.QueueAsync(connection, SqlDialect.Sqlite, filter, offset, limit, ct);
    }

    /// <summary>
    /// Nothing is opened until the caller starts enumerating. The connection then stays open
    /// between rows and is released when the enumeration ends or its enumerator is disposed, so a
    /// slow consumer holds it for that long.
    /// </summary>
    public async IAsyncEnumerable<StoredReview> ExportReviewsAsync(ReviewFilter filter, [EnumeratorCancellation] CancellationToken ct = default)
    {
        await using SqliteConnection connection = Connect();
        await foreach (StoredReview review in OperatorQueries.ExportAsync(connection, SqlDialect.Sqlite, filter, ct))
            yield return review;
    }

    /// <summary>
    /// The caller's token is not passed on, so cancelling it does not stop the marking. GetResult
    /// rethrows the query's own exception rather than an AggregateException.
    /// </summary>
    public Task<BulkMarkOutcome> MarkReviewsAsync(IReadOnlyList<string> reviewIds, ReviewStatus status, OperatorAction action, CancellationToken ct = default) =>
        // The writer's transaction holds the file's write lock from the checks to the commit.
        _writer.RunAsync((connection, transaction) =>
            OperatorQueries.MarkAsync(connection, transaction, SqlDialect.Sqlite, reviewIds, status, action, lockRows: false, CancellationToken.None).GetAwaiter().GetResult());

    public async Task<IReadOnlyList<AuditEntry>> ListAuditAsync(long? beforeId, int limit, CancellationToken ct = default)
    {
        await using SqliteConnection connection = Connect();
        return await OperatorQueries.ListAuditAsync(connection, SqlDialect.Sqlite, beforeId, limit, ct);
    }

    public Task AddSessionAsync(OperatorSessionRow session, CancellationToken ct = default) =>
        _writer.RunAsync((connection, transaction) =>
        {
            // Blocks until the insert is done, so it finishes inside the writer's transaction. The
            // true that follows only gives the delegate a result; callers see a plain Task.
            OperatorQueries.AddSessionAsync(connection, transaction, SqlDialect.Sqlite, session, CancellationToken.None).GetAwaiter().GetResult();
            return true;
        });

    public async Task<OperatorSessionRow?> FindSessionAsync(string tokenHash, long nowMs, CancellationToken ct = default)
    {
        await using SqliteConnection connection = Connect();
        return await OperatorQueries.FindSessionAsync(connection, SqlDialect.Sqlite, tokenHash, nowMs, ct);
    }

    public Task EndSessionAsync(string tokenHash, long nowMs, CancellationToken ct = default) =>
        _writer.RunAsync((connection, transaction) =>
        {
            OperatorQueries.EndSessionAsync(connection, transaction, SqlDialect.Sqlite, tokenHash, nowMs, CancellationToken.None).GetAwaiter().GetResult();
            return true;
        });

    /// <summary>
    /// Hands back the number the query returns from the same transaction that records the failure.
    /// </summary>
    public Task<long> AddLoginFailureAsync(string address, long nowMs, long sinceMs, CancellationToken ct = default) =>
        _writer.RunAsync((connection, transaction) =>
            OperatorQueries.AddLoginFailureAsync(connection, transaction, SqlDialect.Sqlite, address, nowMs, sinceMs, CancellationToken.None).GetAwaiter().GetResult());

    public async Task<long> CountLoginFailuresAsync(string address, long sinceMs, CancellationToken ct = default)
    {
        await using SqliteConnection connection = Connect();
        // The null stands for no transaction: this read runs alone on its own connection.
        return await OperatorQueries.CountLoginFailuresAsync(connection, null, SqlDialect.Sqlite, address, sinceMs, ct);
    }
}
