/*
 * Connects the operator console to PostgreSQL: the methods open a pooled connection and hand it
 * with the PostgreSQL dialect to OperatorQueries, which SQL and row reading are left to. Reads run
 * directly on the connection, while writes go through InTransactionAsync, which commits once the
 * work has finished. Schema creation differs: it runs on a connection and transaction passed in by
 * its caller, and leaves the commit to that caller.
 */
using System.Runtime.CompilerServices;
using HexPop.RewardServer.Storage.Operator;
using Npgsql;

namespace HexPop.RewardServer.Storage;

// The operator console's part of the PostgreSQL store: each write in a transaction of its own.
public sealed partial class PostgresRewardStore : IOperatorStore
{
    /// <summary>
    /// Makes the operator tables and triggers inside the start-up transaction (which holds the schema
    /// lock); a database that had none yet gets its stored items counted into the figures once.
    /// </summary>
    private static async Task EnsureOperatorSchemaAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, CancellationToken ct)
    {
        // Must be read before the statements below run, since they create the very table whose
        // absence is tested. to_regclass gives NULL for an unknown name instead of raising an
        // error, which would abort the transaction.
        bool isNew;
        await using (var exists = new NpgsqlCommand("SELECT to_regclass(@name) IS NULL", connection, transaction))
        {
            exists.Parameters.AddWithValue("name", OperatorSchema.MarkerTable);
            isNew = (bool)(await exists.ExecuteScalarAsync(ct))!;
        }
        // Order matters: the tables come first, because the guards attach to one of them and the
        // count fills others.
        IEnumerable<string> statements = OperatorSchema.Tables(SqlDialect.Postgres).Concat(OperatorTriggers.PostgresGuards);
        // The count adds to what is stored, so a second run would turn 1000 items of a day into
        // 2000. As it shares a transaction with the marker table, a failed start rolls back both
        // and the next one counts again.
        if (isNew)
            statements = statements.Concat(OperatorSchema.AddToFigures(SqlDialect.Postgres, "log_items"));
        // The insert trigger comes last, once the tables it writes to exist. These statements
        // replace the function and trigger on every start, so a changed definition reaches
        // existing databases too.
        foreach (string sql in statements.Concat(OperatorTriggers.PostgresFigures))
        {
            await using var command = new NpgsqlCommand(sql, connection, transaction);
            await command.ExecuteNonQueryAsync(ct);
        }
    }

    public async Task<DashboardFigures> DashboardAsync(DayRange range, CancellationToken ct = default)
    {
        await using NpgsqlConnection connection = await _source.OpenConnectionAsync(ct);
        // Awaited here rather than returned as a task, because leaving the method disposes the
        // connection the query is still using; the other reads do the same.
        return await OperatorQueries.DashboardAsync(connection, SqlDialect.Postgres, range, ct);
    }

    public async Task<QueuePage> QueueAsync(ReviewFilter filter, int offset, int limit, CancellationToken ct = default)
    {
        await using NpgsqlConnection connection = await _source.OpenConnectionAsync(ct);
        return await OperatorQueries.QueueAsync(connection, SqlDialect.Postgres, filter, offset, limit, ct);
    }

    /// <summary>
    /// Rows are passed on as they are read, so the connection stays taken until the caller finishes
    /// or disposes the enumeration; a slow consumer holds it all that time.
    /// </summary>
    public async IAsyncEnumerable<StoredReview> ExportReviewsAsync(ReviewFilter filter, [EnumeratorCancellation] CancellationToken ct = default)
    {
        await using NpgsqlConnection connection = await _source.OpenConnectionAsync(ct);
        await foreach (StoredReview review in OperatorQueries.ExportAsync(connection, SqlDialect.Postgres, filter, ct))
            yield return review;
    }

    /// <summary>
    /// The outcome reaches the caller only after the commit, so a reported change is a stored one.
    /// </summary>
    public Task<BulkMarkOutcome> MarkReviewsAsync(IReadOnlyList<string> reviewIds, ReviewStatus status, OperatorAction action, CancellationToken ct = default) =>
        InTransactionAsync((connection, transaction) => OperatorQueries.MarkAsync(connection, transaction, SqlDialect.Postgres, reviewIds, status, action, lockRows: true, ct), ct);

    public async Task<IReadOnlyList<AuditEntry>> ListAuditAsync(long? beforeId, int limit, CancellationToken ct = default)
    {
        await using NpgsqlConnection connection = await _source.OpenConnectionAsync(ct);
        return await OperatorQueries.ListAuditAsync(connection, SqlDialect.Postgres, beforeId, limit, ct);
    }

    public Task AddSessionAsync(OperatorSessionRow session, CancellationToken ct = default) =>
        InTransactionAsync(async (connection, transaction) =>
        {
            await OperatorQueries.AddSessionAsync(connection, transaction, SqlDialect.Postgres, session, ct);
            // The value means nothing: InTransactionAsync needs a result type, and callers see a
            // plain Task.
            return true;
        }, ct);

    public async Task<OperatorSessionRow?> FindSessionAsync(string tokenHash, long nowMs, CancellationToken ct = default)
    {
        await using NpgsqlConnection connection = await _source.OpenConnectionAsync(ct);
        return await OperatorQueries.FindSessionAsync(connection, SqlDialect.Postgres, tokenHash, nowMs, ct);
    }

    public Task EndSessionAsync(string tokenHash, long nowMs, CancellationToken ct = default) =>
        InTransactionAsync(async (connection, transaction) =>
        {
            await OperatorQueries.EndSessionAsync(connection, transaction, SqlDialect.Postgres, tokenHash, nowMs, ct);
            return true;
        }, ct);

    /// <summary>
    /// Returns the query's number only once the transaction has committed; if the commit fails, the
    /// caller gets the exception and no number.
    /// </summary>
    public Task<long> AddLoginFailureAsync(string address, long nowMs, long sinceMs, CancellationToken ct = default) =>
        InTransactionAsync((connection, transaction) => OperatorQueries.AddLoginFailureAsync(connection, transaction, SqlDialect.Postgres, address, nowMs, sinceMs, ct), ct);

    public async Task<long> CountLoginFailuresAsync(string address, long sinceMs, CancellationToken ct = default)
    {
        await using NpgsqlConnection connection = await _source.OpenConnectionAsync(ct);
        // The null stands for the transaction: this read runs without an explicit one.
        return await OperatorQueries.CountLoginFailuresAsync(connection, null, SqlDialect.Postgres, address, sinceMs, ct);
    }

    /// <summary>
    /// Runs the work in a new transaction on its own connection. The work must put its commands on
    /// the pair it is given and must not commit itself.
    /// </summary>
    private async Task<T> InTransactionAsync<T>(Func<NpgsqlConnection, NpgsqlTransaction, Task<T>> work, CancellationToken ct)
    {
        await using NpgsqlConnection connection = await _source.OpenConnectionAsync(ct);
        await using NpgsqlTransaction transaction = await connection.BeginTransactionAsync(ct);
        T result = await work(connection, transaction);
        // Skipped when the work throws or is cancelled; disposing the uncommitted transaction then
        // rolls everything back, and the exception goes on to the caller.
        await transaction.CommitAsync(ct);
        return result;
    }
}
