/*
 * Runs the operator console's SQL: dashboard figures, the review queue and its export, bulk
 * marking with audit rows, sessions and failed sign-ins. Callers own the connection and any
 * transaction; nothing here opens, commits or rolls back, so the writes take effect only when the
 * caller commits. Each method builds its text with names from the dialect's P, binds the same
 * names through StoreRows.AddParameter, and reads the rows by column position, so a SELECT list
 * and the ordinals after it must change together. Filters, signals and paging for the queue come
 * from ReviewQuerySql.
 */
using System.Data.Common;
using System.Globalization;

namespace HexPop.RewardServer.Storage.Operator;

/// <summary>
/// The operator's queries, written once for both stores over ADO.NET: the stores hand in an open
/// connection (and the transaction, for writes) and their dialect. Client text only ever travels as a
/// parameter; the SQL itself is made of our constants.
/// </summary>
internal static class OperatorQueries
{
    /// <summary>Most ids one bulk action takes: a page of the queue at its largest.</summary>
    public const int MaxBulk = 500;

    /// <summary>
    /// Gathers the range from six queries run one after another, merges their rows by day in
    /// memory, and lastly walks the range to emit one row per day. Reviews are grouped here from
    /// their timestamps, while items and events come from tables that already hold one figure per
    /// day.
    /// </summary>
    public static async Task<DashboardFigures> DashboardAsync(DbConnection connection, SqlDialect d, DayRange range, CancellationToken ct)
    {
        var days = new Dictionary<long, long[]>();
        // Fetches a day's accumulator, creating it on first use, so the queries may meet the days
        // in any order. Slots 0 to 2 count reviews pending, paid and rejected, 3 to 5 hold their
        // cents in the same order, 6 counts reviews paid that day, and 7 to 9 hold items, devices
        // and sessions.
        long[] Day(long day) => days.TryGetValue(day, out long[]? row) ? row : days[day] = new long[11];

        var byStatus = new Dictionary<string, MoneyByStatus>();
        // Integer division turns a timestamp into its UTC day: 172,800,000 to 259,199,999 all give
        // 2. The divisor must stay equal to DayRange.MillisecondsPerDay, or these days would not
        // match those of the other queries.
        await using (DbCommand query = Command(connection, null,
            $"SELECT received_ms / 86400000, status, COUNT(*), COALESCE(SUM(item_value), 0) FROM reviews WHERE received_ms >= {d.P("from_ms")} AND received_ms < {d.P("to_ms")} GROUP BY 1, 2"))
        {
            AddRangeParameters(query, d, range);
            await using DbDataReader reader = await query.ExecuteReaderAsync(ct);
            while (await reader.ReadAsync(ct))
            {
                long[] row = Day(Long(reader, 0));
                long count = Long(reader, 2), cents = Long(reader, 3);
                // The cents sit three slots after their count, so a paid group adds to slots 1 and
                // 4. A status that is neither pending nor paid lands in the rejected slots.
                int slot = reader.GetString(1) switch { "pending" => 0, "paid" => 1, _ => 2 };
                row[slot] += count;
                row[3 + slot] += cents;
                string status = reader.GetString(1);
                // The query gives one group per day and status, so the range's total for a status
                // is summed up here; a status not met yet starts from a zero value.
                MoneyByStatus sum = byStatus.GetValueOrDefault(status);
                byStatus[status] = new MoneyByStatus(sum.Reviews + count, sum.Cents + cents);
            }
        }

        // Counts by the day of payment, not of arrival. A review that arrived on day 10 and was
        // paid on day 12 is in slot 1 of day 10 and slot 6 of day 12; a range of day 12 alone
        // shows only the second.
        await using (DbCommand query = Command(connection, null,
            $"SELECT status_changed_ms / 86400000, COUNT(*) FROM reviews WHERE status = 'paid' AND status_changed_ms >= {d.P("from_ms")} AND status_changed_ms < {d.P("to_ms")} GROUP BY 1"))
        {
            AddRangeParameters(query, d, range);
            await ReadRowsAsync(query, reader => Day(Long(reader, 0))[6] = Long(reader, 1), ct);
        }

        await using (DbCommand query = Command(connection, null,
            $"SELECT day, items, devices, sessions FROM daily_totals WHERE day >= {d.P("first")} AND day <= {d.P("last")}"))
        {
            AddDayParameters(query, d, range);
            // These values are assigned, not added, so the result relies on daily_totals having a
            // single row per day.
            await ReadRowsAsync(query, reader =>
            {
                long[] row = Day(Long(reader, 0));
                row[7] = Long(reader, 1);
                row[8] = Long(reader, 2);
                row[9] = Long(reader, 3);
            }, ct);
        }

        // Keyed by day and event name; a pair without a row is read as 0 when the daily rows are
        // built.
        var funnel = new Dictionary<(long, string), long>();
        await using (DbCommand query = Command(connection, null,
            $"SELECT day, ev, count FROM daily_events WHERE day >= {d.P("first")} AND day <= {d.P("last")} AND ev IN ({d.P("open")}, {d.P("offer")}, {d.P("collect")})"))
        {
            AddDayParameters(query, d, range);
            StoreRows.AddParameter(query, d.P("open"), FunnelEvents.Open);
            StoreRows.AddParameter(query, d.P("offer"), FunnelEvents.OfferShown);
            StoreRows.AddParameter(query, d.P("collect"), FunnelEvents.Collected);
            await ReadRowsAsync(query, reader => funnel[(Long(reader, 0), reader.GetString(1))] = Long(reader, 2), ct);
        }

        // Sums each event over the whole range and keeps the ten largest; equal sums are ordered
        // by name, so the list does not shuffle between calls.
        var top = new List<EventCount>();
        await using (DbCommand query = Command(connection, null,
            $"SELECT ev, SUM(count) FROM daily_events WHERE day >= {d.P("first")} AND day <= {d.P("last")} GROUP BY ev ORDER BY 2 DESC, ev LIMIT 10"))
        {
            AddDayParameters(query, d, range);
            await ReadRowsAsync(query, reader => top.Add(new EventCount(reader.GetString(0), Long(reader, 1))), ct);
        }

        // Ignores the range on purpose of the figure: it is all money pending now. An aggregate
        // without GROUP BY returns one row even from an empty table, so the read needs no check,
        // and COALESCE turns the NULL sum of no rows into 0.
        MoneyByStatus pendingNow;
        await using (DbCommand query = Command(connection, null, "SELECT COUNT(*), COALESCE(SUM(item_value), 0) FROM reviews WHERE status = 'pending'"))
        {
            await using DbDataReader reader = await query.ExecuteReaderAsync(ct);
            await reader.ReadAsync(ct);
            pendingNow = new MoneyByStatus(Long(reader, 0), Long(reader, 1));
        }

        // Walks the range and not the dictionary, so the rows come in day order and a day without
        // data still gets a row of zeros.
        var rows = new List<DailyFigures>(range.DayCount);
        for (long day = range.FirstDay; day <= range.LastDay; day++)
        {
            long[] r = days.GetValueOrDefault(day) ?? new long[11];
            rows.Add(new DailyFigures(day, r[0], r[1], r[2], r[3], r[4], r[5], r[6], r[7], r[8], r[9],
                funnel.GetValueOrDefault((day, FunnelEvents.Open)), funnel.GetValueOrDefault((day, FunnelEvents.OfferShown)), funnel.GetValueOrDefault((day, FunnelEvents.Collected))));
        }
        // A status with no reviews in the range is missing from the dictionary and yields the
        // struct's default, 0 reviews and 0 cents.
        return new DashboardFigures(range, rows, byStatus.GetValueOrDefault("pending"), byStatus.GetValueOrDefault("paid"), byStatus.GetValueOrDefault("rejected"), pendingNow, top);
    }

    /// <summary>
    /// Reads one page with its signals, then counts everything the filter matches. These are two
    /// statements, and nothing here ties them to one snapshot, so the total can differ from the
    /// page when reviews change in between.
    /// </summary>
    public static async Task<QueuePage> QueueAsync(DbConnection connection, SqlDialect d, ReviewFilter filter, int offset, int limit, CancellationToken ct)
    {
        var rows = new List<QueueRow>(limit);
        await using (DbCommand query = Command(connection, null, ReviewQuerySql.Page(filter, d)))
        {
            ReviewQuerySql.AddFilterParameters(query, filter, d);
            StoreRows.AddParameter(query, d.P("limit"), limit);
            StoreRows.AddParameter(query, d.P("offset"), offset);
            // The signals follow the review columns in the SELECT, so their first ordinal is the
            // number of names in ReviewColumns. The split needs those names separated by exactly a
            // comma and one space; another separator would shift every signal.
            int signalsAt = StoreRows.ReviewColumns.Split(", ").Length;
            await ReadRowsAsync(query, reader => rows.Add(new QueueRow(StoreRows.ReadReview(reader), ReviewQuerySql.ReadSignals(reader, signalsAt))), ct);
        }
        // The filter's parameters are bound again because they belong to a command, and this is a
        // new one; limit and offset stay out so that the total covers all pages.
        await using DbCommand count = Command(connection, null, ReviewQuerySql.Count(filter, d));
        ReviewQuerySql.AddFilterParameters(count, filter, d);
        return new QueuePage(rows, Convert.ToInt64(await count.ExecuteScalarAsync(ct), CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Yields each review as it is read instead of building a list, so the connection must stay
    /// open and reserved for this reader until the enumeration ends. Leaving the loop early
    /// disposes the reader and the command as well.
    /// </summary>
    public static async IAsyncEnumerable<StoredReview> ExportAsync(DbConnection connection, SqlDialect d, ReviewFilter filter, [System.Runtime.CompilerServices.EnumeratorCancellation] CancellationToken ct)
    {
        await using DbCommand query = Command(connection, null, ReviewQuerySql.Export(filter, d));
        ReviewQuerySql.AddFilterParameters(query, filter, d);
        await using DbDataReader reader = await query.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
            yield return StoreRows.ReadReview(reader);
    }

    /// <summary>
    /// Checks every id first and changes nothing unless all can change: the caller's transaction then
    /// commits either every update with its audit row or nothing. <paramref name="lockRows"/> adds
    /// PostgreSQL's row locks, so two operators' actions on the same reviews queue behind each other.
    /// </summary>
    public static async Task<BulkMarkOutcome> MarkAsync(DbConnection connection, DbTransaction transaction, SqlDialect d, IReadOnlyList<string> reviewIds,
        ReviewStatus status, OperatorAction action, bool lockRows, CancellationToken ct)
    {
        // Repeated ids are merged before the size check: a, b, a counts as 2. Without this a
        // repeat would be updated twice, and when marking paid the second update would match no
        // row and throw.
        string[] ids = reviewIds.Distinct(StringComparer.Ordinal).ToArray();
        if (ids.Length is 0 or > MaxBulk)
            throw new ArgumentOutOfRangeException(nameof(reviewIds), $"A bulk action takes 1 to {MaxBulk} reviews.");

        // Holds the status of each id as found before any change; it decides what may change and
        // later supplies the old status for the audit rows.
        var current = new Dictionary<string, ReviewStatus>(StringComparer.Ordinal);
        // Only the generated names id0, id1 and so on enter the SQL; the ids themselves are bound
        // below under the same names, so both places must number them alike.
        await using (DbCommand query = Command(connection, transaction,
            $"SELECT review_id, status FROM reviews WHERE review_id IN ({string.Join(", ", ids.Select((_, i) => d.P("id" + i.ToString(CultureInfo.InvariantCulture))))}){(lockRows ? " FOR UPDATE" : "")}"))
        {
            for (int i = 0; i < ids.Length; i++)
                StoreRows.AddParameter(query, d.P("id" + i.ToString(CultureInfo.InvariantCulture)), ids[i]);
            await ReadRowsAsync(query, reader => current[reader.GetString(0)] = ReviewStatusText.Parse(reader.GetString(1)), ct);
        }

        // Both lists are filled before returning, so the operator sees all obstacles at once.
        // Marking a (pending), b (paid) and c (absent) as rejected gives unknown c and final b,
        // and a stays pending. A rejected review is not final when the new status is paid.
        string[] unknown = ids.Where(id => !current.ContainsKey(id)).ToArray();
        string[] final = ids.Where(id => current.TryGetValue(id, out ReviewStatus s) && (s == ReviewStatus.Paid || s == status)).ToArray();
        if (unknown.Length > 0 || final.Length > 0)
            return new BulkMarkOutcome([], unknown, final);

        var changed = new List<StatusChange>(ids.Length);
        foreach (string id in ids)
        {
            // The status condition repeats the rule that paid is final at the moment of writing.
            // Zero rows mean the review became paid or vanished after the check; the exception
            // then stops the loop, and the caller must roll back the updates and audit rows
            // already made.
            await using (DbCommand update = Command(connection, transaction,
                $"UPDATE reviews SET status = {d.P("status")}, status_changed_ms = {d.P("now")} WHERE review_id = {d.P("id")} AND status <> 'paid'"))
            {
                StoreRows.AddParameter(update, d.P("status"), ReviewStatusText.Of(status));
                StoreRows.AddParameter(update, d.P("now"), action.AtMs);
                StoreRows.AddParameter(update, d.P("id"), id);
                if (await update.ExecuteNonQueryAsync(ct) != 1)
                    throw new InvalidOperationException("A review changed under a held lock.");
            }
            // Written in the same transaction as the update, so neither can be committed without
            // the other. Every row of one action carries the same time, actor, address and reason.
            await using (DbCommand audit = Command(connection, transaction,
                $"INSERT INTO operator_audit (at_ms, actor, address, action, review_id, old_status, new_status, reason) VALUES ({d.P("at")}, {d.P("actor")}, {d.P("address")}, {d.P("action")}, {d.P("id")}, {d.P("old")}, {d.P("new")}, {d.P("reason")})"))
            {
                StoreRows.AddParameter(audit, d.P("at"), action.AtMs);
                StoreRows.AddParameter(audit, d.P("actor"), action.Actor);
                StoreRows.AddParameter(audit, d.P("address"), action.Address);
                StoreRows.AddParameter(audit, d.P("action"), "mark " + ReviewStatusText.Of(status));
                StoreRows.AddParameter(audit, d.P("id"), id);
                StoreRows.AddParameter(audit, d.P("old"), ReviewStatusText.Of(current[id]));
                StoreRows.AddParameter(audit, d.P("new"), ReviewStatusText.Of(status));
                StoreRows.AddParameter(audit, d.P("reason"), action.Reason);
                await audit.ExecuteNonQueryAsync(ct);
            }
            changed.Add(new StatusChange(id, current[id], status));
        }
        // Two empty lists are what make Applied true.
        return new BulkMarkOutcome(changed, [], []);
    }

    /// <summary>
    /// Pages by id rather than by offset: passing the last id of one page as beforeId continues
    /// just below it, so rows added meanwhile do not shift the next page.
    /// </summary>
    public static async Task<IReadOnlyList<AuditEntry>> ListAuditAsync(DbConnection connection, SqlDialect d, long? beforeId, int limit, CancellationToken ct)
    {
        var entries = new List<AuditEntry>();
        await using DbCommand query = Command(connection, null,
            $"SELECT id, at_ms, actor, address, action, review_id, old_status, new_status, reason FROM operator_audit{(beforeId is null ? "" : $" WHERE id < {d.P("before")}")} ORDER BY id DESC LIMIT {d.P("limit")}");
        // Bound only when the WHERE clause was written, so the parameters match the placeholders
        // in the text.
        if (beforeId is { } before)
            StoreRows.AddParameter(query, d.P("before"), before);
        StoreRows.AddParameter(query, d.P("limit"), limit);
        await ReadRowsAsync(query, reader => entries.Add(new AuditEntry(Long(reader, 0), Long(reader, 1), reader.GetString(2), reader.GetString(3),
            reader.GetString(4), reader.GetString(5), reader.GetString(6), reader.GetString(7), reader.GetString(8))), ct);
        return entries;
    }

    public static async Task AddSessionAsync(DbConnection connection, DbTransaction transaction, SqlDialect d, OperatorSessionRow session, CancellationToken ct)
    {
        await using DbCommand insert = Command(connection, transaction,
            $"INSERT INTO operator_sessions (token_hash, csrf_token, created_ms, expires_ms) VALUES ({d.P("hash")}, {d.P("csrf")}, {d.P("created")}, {d.P("expires")})");
        StoreRows.AddParameter(insert, d.P("hash"), session.TokenHash);
        StoreRows.AddParameter(insert, d.P("csrf"), session.CsrfToken);
        StoreRows.AddParameter(insert, d.P("created"), session.CreatedMs);
        StoreRows.AddParameter(insert, d.P("expires"), session.ExpiresMs);
        await insert.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// The expiry comparison is strict: a session with expires_ms 5000 is found at 4999 and no
    /// longer at 5000. No match, whether unknown or expired, gives null.
    /// </summary>
    public static async Task<OperatorSessionRow?> FindSessionAsync(DbConnection connection, SqlDialect d, string tokenHash, long nowMs, CancellationToken ct)
    {
        await using DbCommand query = Command(connection, null,
            $"SELECT token_hash, csrf_token, created_ms, expires_ms FROM operator_sessions WHERE token_hash = {d.P("hash")} AND expires_ms > {d.P("now")}");
        StoreRows.AddParameter(query, d.P("hash"), tokenHash);
        StoreRows.AddParameter(query, d.P("now"), nowMs);
        OperatorSessionRow? found = null;
        await ReadRowsAsync(query, reader => found = new OperatorSessionRow(reader.GetString(0), reader.GetString(1), Long(reader, 2), Long(reader, 3)), ct);
        return found;
    }

    /// <summary>
    /// Also clears out expired sessions of other browsers. Its comparison is the exact complement
    /// of the one in FindSessionAsync, so it removes no other session that could still be found.
    /// </summary>
    public static async Task EndSessionAsync(DbConnection connection, DbTransaction transaction, SqlDialect d, string tokenHash, long nowMs, CancellationToken ct)
    {
        await using DbCommand delete = Command(connection, transaction,
            $"DELETE FROM operator_sessions WHERE token_hash = {d.P("hash")} OR expires_ms <= {d.P("now")}");
        StoreRows.AddParameter(delete, d.P("hash"), tokenHash);
        StoreRows.AddParameter(delete, d.P("now"), nowMs);
        await delete.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// Prunes, inserts, then counts, all in the caller's transaction, so the answer includes the
    /// new failure as long as nowMs is later than sinceMs. The pruning covers every address, so a
    /// later count with an earlier sinceMs would miss the rows dropped here.
    /// </summary>
    public static async Task<long> AddLoginFailureAsync(DbConnection connection, DbTransaction transaction, SqlDialect d, string address, long nowMs, long sinceMs, CancellationToken ct)
    {
        // Failures older than the window count for nothing any more; dropping them keeps the table small.
        await using (DbCommand prune = Command(connection, transaction, $"DELETE FROM operator_login_failures WHERE at_ms <= {d.P("since")}"))
        {
            StoreRows.AddParameter(prune, d.P("since"), sinceMs);
            await prune.ExecuteNonQueryAsync(ct);
        }
        await using (DbCommand insert = Command(connection, transaction, $"INSERT INTO operator_login_failures (address, at_ms) VALUES ({d.P("address")}, {d.P("now")})"))
        {
            StoreRows.AddParameter(insert, d.P("address"), address);
            StoreRows.AddParameter(insert, d.P("now"), nowMs);
            await insert.ExecuteNonQueryAsync(ct);
        }
        return await CountLoginFailuresAsync(connection, transaction, d, address, sinceMs, ct);
    }

    /// <summary>
    /// Counts failures strictly after sinceMs, matching the pruning, which drops those at or before
    /// it. AddLoginFailureAsync passes its transaction so that its uncommitted insert is counted; a
    /// plain read may pass null.
    /// </summary>
    public static async Task<long> CountLoginFailuresAsync(DbConnection connection, DbTransaction? transaction, SqlDialect d, string address, long sinceMs, CancellationToken ct)
    {
        await using DbCommand count = Command(connection, transaction,
            $"SELECT COUNT(*) FROM operator_login_failures WHERE address = {d.P("address")} AND at_ms > {d.P("since")}");
        StoreRows.AddParameter(count, d.P("address"), address);
        StoreRows.AddParameter(count, d.P("since"), sinceMs);
        return Convert.ToInt64(await count.ExecuteScalarAsync(ct), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Bounds for the timestamp columns, with the end excluded: a range of day 2 alone binds
    /// 172,800,000 and 259,200,000. Queries using them must compare with &gt;= and &lt;.
    /// </summary>
    private static void AddRangeParameters(DbCommand query, SqlDialect d, DayRange range)
    {
        StoreRows.AddParameter(query, d.P("from_ms"), range.StartMs);
        StoreRows.AddParameter(query, d.P("to_ms"), range.EndMs);
    }

    /// <summary>
    /// Bounds for the tables keyed by day, both included: day 2 alone binds 2 and 2, so these
    /// queries compare with &gt;= and &lt;=.
    /// </summary>
    private static void AddDayParameters(DbCommand query, SqlDialect d, DayRange range)
    {
        StoreRows.AddParameter(query, d.P("first"), range.FirstDay);
        StoreRows.AddParameter(query, d.P("last"), range.LastDay);
    }

    /// <summary>
    /// Calls the delegate once per row in the order of the result, and not at all when there are
    /// none, which leaves the caller's initial value standing. The reader is closed before this
    /// returns, which frees the connection for the next command.
    /// </summary>
    private static async Task ReadRowsAsync(DbCommand query, Action<DbDataReader> read, CancellationToken ct)
    {
        await using DbDataReader reader = await query.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
            read(reader);
    }

    /// <summary>
    /// Converts instead of calling GetInt64 because the column type depends on the database:
    /// PostgreSQL, for one, returns the SUM of a bigint column as numeric. A NULL would throw here,
    /// hence the COALESCE around the sums of item_value.
    /// </summary>
    private static long Long(DbDataReader reader, int ordinal) => Convert.ToInt64(reader.GetValue(ordinal), CultureInfo.InvariantCulture);

    /// <summary>
    /// The caller disposes the command. A write must pass the transaction it belongs to; the reads
    /// that need none pass null.
    /// </summary>
    private static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql)
    {
        DbCommand command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return command;
    }
}
