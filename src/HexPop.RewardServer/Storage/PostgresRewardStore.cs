/*
 * Keeps uploaded log items, cash-out reviews and refused claims in PostgreSQL, drawing connections
 * from one shared data source. A store comes from OpenAsync, which sets up the schema before
 * handing the instance out, and DisposeAsync ends the data source with it. The central path is
 * AddReviewAsync: take the device's lock, look for a replay, test the balance through
 * ReviewBalance, count pending reviews, then insert. Reviews it admits are later listed, counted,
 * found and marked by the other methods, while refused claims go to their own table. StoreRows
 * supplies much of the SQL and the row mapping, with '@' passed as the parameter prefix.
 */
using HexPop.RewardServer.Logs;
using Npgsql;
using NpgsqlTypes;

namespace HexPop.RewardServer.Storage;

/// <summary>
/// The store on PostgreSQL, for studios that run several servers behind a load balancer. Each operation
/// is one transaction of its own; a review's checks and insert hold a per-device advisory lock, so two
/// instances cannot both admit a device's last allowed review or two reviews on one balance, and the
/// unique body hash turns a replay raced between instances into the first one's id.
/// </summary>
public sealed partial class PostgresRewardStore : IRewardStore
{
    // Any constant: the key of the lock that serialises schema creation between starting instances.
    private const long SchemaLockKey = 0x4865_7850_6F70;

    /// <summary>
    /// Runs at each open, so the statements must stay repeatable. IF NOT EXISTS skips a table that
    /// is already there whatever its columns, so a column added here does not reach an existing
    /// database. The partial index matches the pending count in AddReviewAsync, and
    /// reviews_by_device matches its balance sum.
    /// </summary>
    private const string SchemaSql = """
        CREATE TABLE IF NOT EXISTS log_items (
            id BIGSERIAL PRIMARY KEY,
            arrival_ms BIGINT NOT NULL,
            topic TEXT,
            source TEXT,
            tags_json TEXT,
            item_json TEXT NOT NULL
        );
        CREATE TABLE IF NOT EXISTS reviews (
            id BIGSERIAL PRIMARY KEY,
            review_id TEXT NOT NULL UNIQUE,
            body_hash TEXT NOT NULL UNIQUE,
            received_ms BIGINT NOT NULL,
            game_id TEXT NOT NULL,
            package_name TEXT,
            device_id TEXT NOT NULL,
            amount BIGINT NOT NULL,
            paypal_account TEXT NOT NULL,
            email TEXT NOT NULL,
            item_name TEXT NOT NULL,
            item_value BIGINT NOT NULL,
            config_version TEXT,
            achievement_json TEXT NOT NULL,
            body TEXT NOT NULL,
            status TEXT NOT NULL,
            status_changed_ms BIGINT
        );
        CREATE INDEX IF NOT EXISTS reviews_pending_by_device ON reviews (device_id) WHERE status = 'pending';
        CREATE INDEX IF NOT EXISTS reviews_by_device ON reviews (device_id, game_id);
        CREATE TABLE IF NOT EXISTS review_refusals (
            id BIGSERIAL PRIMARY KEY,
            device_id TEXT NOT NULL,
            game_id TEXT NOT NULL,
            item_name TEXT NOT NULL,
            item_value BIGINT NOT NULL,
            amount BIGINT NOT NULL,
            unlisted_value BIGINT NOT NULL,
            refused_ms BIGINT NOT NULL
        );
        CREATE INDEX IF NOT EXISTS review_refusals_by_device ON review_refusals (device_id, id);
        """;

    /// <summary>
    /// Sums a device's reviews in one game that the snapshot does not list, whatever their status.
    /// With R1 at 500 and R2 at 300 stored and R1 listed, the result is 300; an empty list excludes
    /// nothing and gives 800. COALESCE turns the null sum of no rows into 0, and the cast is needed
    /// because SUM over BIGINT yields numeric, which could not be unboxed as long.
    /// </summary>
    private const string UnlistedValueSql =
        "SELECT COALESCE(SUM(item_value), 0)::bigint FROM reviews WHERE device_id = @device AND game_id = @game AND NOT (review_id = ANY(@listed))";

    /// <summary>
    /// Owned by this instance from construction on, and disposed with it.
    /// </summary>
    private readonly NpgsqlDataSource _source;

    private PostgresRewardStore(NpgsqlDataSource source, string description)
    {
        _source = source;
        Description = description;
    }

    public string Description { get; }

    /// <summary>Connects and creates the tables as needed.</summary>
    /// <exception cref="NpgsqlException">The server cannot be reached or refuses.</exception>
    public static async Task<PostgresRewardStore> OpenAsync(string connectionString, CancellationToken ct = default)
    {
        // Parsed outside the try: an unreadable connection string throws before there is a data
        // source to release. The same builder later feeds Describe.
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        NpgsqlDataSource source = NpgsqlDataSource.Create(builder);
        try
        {
            // Declared inside the try, so on failure the transaction is rolled back and the
            // connection returned before the catch disposes the data source.
            await using NpgsqlConnection connection = await source.OpenConnectionAsync(ct);
            await using NpgsqlTransaction transaction = await connection.BeginTransactionAsync(ct);
            // Taken before any table is created, because concurrent CREATE TABLE IF NOT EXISTS
            // statements can still collide in PostgreSQL. The lock belongs to the transaction, so
            // commit or rollback releases it without an unlock call.
            await using (var command = new NpgsqlCommand("SELECT pg_advisory_xact_lock(@key)", connection, transaction))
            {
                command.Parameters.AddWithValue("key", SchemaLockKey);
                await command.ExecuteNonQueryAsync(ct);
            }
            await using (var command = new NpgsqlCommand(SchemaSql, connection, transaction))
                await command.ExecuteNonQueryAsync(ct);
            // Shares the transaction and the lock, so the operator schema and the tables above
            // appear together or not at all.
            await EnsureOperatorSchemaAsync(connection, transaction, ct);
            await transaction.CommitAsync(ct);
        }
        catch
        {
            // No store exists yet to own the data source, so it has to be released here.
            await source.DisposeAsync();
            throw;
        }
        return new PostgresRewardStore(source, Describe(builder));
    }

    /// <summary>Host, port and database of a connection string, never its password.</summary>
    /// <exception cref="ArgumentException">The connection string cannot be read.</exception>
    public static string Describe(string connectionString) => Describe(new NpgsqlConnectionStringBuilder(connectionString));

    /// <summary>
    /// Picks named fields rather than printing the connection string, which keeps user name and
    /// password out of the text. A result looks like "PostgreSQL db:5432/rewards".
    /// </summary>
    private static string Describe(NpgsqlConnectionStringBuilder builder) => $"PostgreSQL {builder.Host}:{builder.Port}/{builder.Database}";

    public async Task AppendLogItemsAsync(TrackBatch batch, long arrivalUnixMs, CancellationToken ct = default)
    {
        // An empty batch costs no connection and leaves no row.
        if (batch.ItemsJson.Count == 0)
            return;

        await using NpgsqlConnection connection = await _source.OpenConnectionAsync(ct);
        await using NpgsqlTransaction transaction = await connection.BeginTransactionAsync(ct);
        // One statement for the whole upload: the items go in as an array, in their order.
        await using (var insert = new NpgsqlCommand(
            "INSERT INTO log_items (arrival_ms, topic, source, tags_json, item_json) SELECT @arrival, @topic, @source, @tags, item FROM unnest(@items) WITH ORDINALITY AS t(item, n) ORDER BY n",
            connection, transaction))
        {
            insert.Parameters.AddWithValue("arrival", arrivalUnixMs);
            // The type is stated for the nullable columns because DBNull carries none to infer it
            // from.
            insert.Parameters.Add(new NpgsqlParameter("topic", NpgsqlDbType.Text) { Value = (object?)batch.Topic ?? DBNull.Value });
            insert.Parameters.Add(new NpgsqlParameter("source", NpgsqlDbType.Text) { Value = (object?)batch.Source ?? DBNull.Value });
            insert.Parameters.Add(new NpgsqlParameter("tags", NpgsqlDbType.Text) { Value = (object?)batch.TagsJson ?? DBNull.Value });
            // One array parameter keeps the SQL the same for any number of items; the rows it
            // expands to share the arrival time, topic, source and tags.
            insert.Parameters.Add(new NpgsqlParameter("items", NpgsqlDbType.Array | NpgsqlDbType.Text) { Value = batch.ItemsJson.ToArray() });
            await insert.ExecuteNonQueryAsync(ct);
        }
        await transaction.CommitAsync(ct);
    }

    public Task<IReadOnlyList<StoredLogItem>> NewestLogItemsAsync(int count, CancellationToken ct = default) => ListLogItemsAsync(null, count, ct);

    public async Task<IReadOnlyList<StoredLogItem>> ListLogItemsAsync(long? beforeId, int limit, CancellationToken ct = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(limit);
        // The limit is only a capacity hint here, capped so that a huge value does not reserve
        // memory up front: 50 reserves 50, a million reserves 1000, and the list still grows past
        // that.
        var result = new List<StoredLogItem>(Math.Min(limit, 1000));
        if (limit == 0)
            return result;

        // Whether beforeId is set picks the SQL text, and the next call receives the same
        // beforeId, so placeholders and parameters agree. Change both together.
        await using NpgsqlCommand query = _source.CreateCommand(StoreRows.ListLogItemsSql(beforeId.HasValue, '@'));
        StoreRows.AddListParameters(query, beforeId, limit, null, '@');
        await using NpgsqlDataReader reader = await query.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
            result.Add(StoreRows.ReadLogItem(reader));
        return result;
    }

    public Task<long> CountLogItemsAsync(CancellationToken ct = default) => CountAsync("SELECT COUNT(*) FROM log_items", null, ct);

    public async Task<ReviewAdmission> AddReviewAsync(NewReview review, int maxPendingPerDevice, CancellationToken ct = default)
    {
        // Done before connecting, so a snapshot that is not valid JSON throws without holding a
        // connection or a lock. A list of ",R1,R2" becomes R1 and R2.
        string[] listed = ReviewBalance.ListedIds(review.Content.AchievementJson);
        await using NpgsqlConnection connection = await _source.OpenConnectionAsync(ct);
        await using NpgsqlTransaction transaction = await connection.BeginTransactionAsync(ct);
        // Must come before the checks: under the default read committed isolation each later
        // statement sees what the previous lock holder committed. The key is a hash of the device
        // id alone, so it covers all the device's games, as the pending limit needs; two devices
        // whose hashes collide merely wait for each other.
        await using (var command = new NpgsqlCommand("SELECT pg_advisory_xact_lock(hashtextextended(@device, 0))", connection, transaction))
        {
            command.Parameters.AddWithValue("device", review.Content.DeviceId);
            await command.ExecuteNonQueryAsync(ct);
        }

        // Comes before the balance check because the first copy would count against its own retry.
        // With a claim of 500 for an item of 500, the stored copy makes the unlisted value 500,
        // and the retry would be refused instead of getting its id back.
        if (await ExistingReviewIdAsync(connection, transaction, review.BodyHash, ct) is { } replayed)
        {
            await transaction.CommitAsync(ct);
            return new ReviewAdmission(ReviewAdmissionKind.Replayed, replayed);
        }

        long unlisted;
        await using (var earlier = new NpgsqlCommand(UnlistedValueSql, connection, transaction))
        {
            earlier.Parameters.AddWithValue("device", review.Content.DeviceId);
            earlier.Parameters.AddWithValue("game", review.Content.GameId);
            earlier.Parameters.Add(new NpgsqlParameter("listed", NpgsqlDbType.Array | NpgsqlDbType.Text) { Value = listed });
            unlisted = (long)(await earlier.ExecuteScalarAsync(ct))!;
        }
        // Equality is enough: a claim of 1000 for an item of 500 covers 500 unlisted cents, but
        // not 501.
        if (!ReviewBalance.Covers(review.Content, unlisted))
        {
            await using (var refusal = new NpgsqlCommand(StoreRows.RefusalInsertSql('@'), connection, transaction))
            {
                StoreRows.AddRefusalParameters(refusal, review, unlisted, '@');
                await refusal.ExecuteNonQueryAsync(ct);
            }
            // The commit is what keeps the refusal row; leaving without it would roll the row
            // back.
            await transaction.CommitAsync(ct);
            return new ReviewAdmission(ReviewAdmissionKind.OverClaimed, null, unlisted);
        }

        // Counts across all games, unlike the balance sum, which is per game. With a limit of 3, a
        // device with two pending reviews passes and one with three is turned away.
        await using (var pending = new NpgsqlCommand("SELECT COUNT(*) FROM reviews WHERE device_id = @device AND status = 'pending'", connection, transaction))
        {
            pending.Parameters.AddWithValue("device", review.Content.DeviceId);
            if ((long)(await pending.ExecuteScalarAsync(ct))! >= maxPendingPerDevice)
            {
                await transaction.CommitAsync(ct);
                return new ReviewAdmission(ReviewAdmissionKind.TooManyPending, null);
            }
        }

        int inserted;
        // A conflict yields zero rows instead of an error, which would abort the transaction and
        // make the lookup below fail. The clause names body_hash only, so a duplicate review_id
        // still throws.
        await using (var insert = new NpgsqlCommand(StoreRows.ReviewInsertSql('@') + " ON CONFLICT (body_hash) DO NOTHING", connection, transaction))
        {
            StoreRows.AddReviewParameters(insert, review, '@');
            inserted = await insert.ExecuteNonQueryAsync(ct);
        }
        // Zero rows means that another transaction stored this body first, so its id is read and
        // reported as a replay.
        string? reviewId = inserted == 1 ? review.ReviewId : await ExistingReviewIdAsync(connection, transaction, review.BodyHash, ct);
        await transaction.CommitAsync(ct);
        return new ReviewAdmission(inserted == 1 ? ReviewAdmissionKind.Stored : ReviewAdmissionKind.Replayed, reviewId);
    }

    public async Task<IReadOnlyList<OverClaimRefusal>> ListOverClaimRefusalsAsync(string? deviceId, long? beforeId, int limit, CancellationToken ct = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(limit);
        // The filters that are present shape the SQL, and the same values are bound next. Unlike
        // ListLogItemsAsync, a limit of 0 still runs the query.
        await using NpgsqlCommand query = _source.CreateCommand(StoreRows.ListRefusalsSql(deviceId is not null, beforeId.HasValue, '@'));
        StoreRows.AddRefusalListParameters(query, deviceId, beforeId, limit, '@');
        var result = new List<OverClaimRefusal>();
        await using NpgsqlDataReader reader = await query.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
            result.Add(StoreRows.ReadRefusal(reader));
        return result;
    }

    public async Task<IReadOnlyList<StoredReview>> ListReviewsAsync(long? beforeId, int limit, ReviewStatus? status, CancellationToken ct = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(limit);
        // The status flag comes before the beforeId flag here, while AddListParameters takes
        // beforeId first. Both flags are bool, so swapping them would still compile.
        await using NpgsqlCommand query = _source.CreateCommand(StoreRows.ListReviewsSql(status.HasValue, beforeId.HasValue, '@'));
        StoreRows.AddListParameters(query, beforeId, limit, status, '@');
        return await ReadReviewsAsync(query, ct);
    }

    public async Task<StoredReview?> FindReviewAsync(string reviewId, CancellationToken ct = default)
    {
        await using NpgsqlCommand query = _source.CreateCommand($"SELECT {StoreRows.ReviewColumns} FROM reviews WHERE review_id = @id");
        query.Parameters.AddWithValue("id", reviewId);
        // The UNIQUE constraint on review_id means at most one row comes back.
        IReadOnlyList<StoredReview> found = await ReadReviewsAsync(query, ct);
        return found.Count == 0 ? null : found[0];
    }

    public Task<long> CountReviewsAsync(ReviewStatus? status, CancellationToken ct = default) => status is { } s
        ? CountAsync("SELECT COUNT(*) FROM reviews WHERE status = @status", ReviewStatusText.Of(s), ct)
        : CountAsync("SELECT COUNT(*) FROM reviews", null, ct);

    public async Task<ReviewStatusChange> SetReviewStatusAsync(string reviewId, ReviewStatus status, long nowUnixMs, CancellationToken ct = default)
    {
        // One conditional statement: of two operators marking at once, at most one can move a review to paid.
        await using NpgsqlCommand update = _source.CreateCommand(
            "UPDATE reviews SET status = @status, status_changed_ms = @now WHERE review_id = @id AND status <> 'paid'");
        update.Parameters.AddWithValue("status", ReviewStatusText.Of(status));
        update.Parameters.AddWithValue("now", nowUnixMs);
        update.Parameters.AddWithValue("id", reviewId);
        // Zero rows means the id is unknown or the review is already paid, and the lookup below
        // tells which. Setting the status a review already has still counts as Changed, unless it
        // is paid.
        if (await update.ExecuteNonQueryAsync(ct) == 1)
            return ReviewStatusChange.Changed;
        return await FindReviewAsync(reviewId, ct) is null ? ReviewStatusChange.NotFound : ReviewStatusChange.Final;
    }

    public ValueTask DisposeAsync() => _source.DisposeAsync();

    /// <summary>
    /// Runs on the caller's connection and transaction, so AddReviewAsync looks under the lock it
    /// holds. With no matching row the scalar is null, and so is the result.
    /// </summary>
    private static async Task<string?> ExistingReviewIdAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, string bodyHash, CancellationToken ct)
    {
        await using var query = new NpgsqlCommand("SELECT review_id FROM reviews WHERE body_hash = @hash", connection, transaction);
        query.Parameters.AddWithValue("hash", bodyHash);
        return await query.ExecuteScalarAsync(ct) as string;
    }

    /// <summary>
    /// Reads all rows into memory before returning; the caller keeps ownership of the command and
    /// disposes it.
    /// </summary>
    private static async Task<IReadOnlyList<StoredReview>> ReadReviewsAsync(NpgsqlCommand query, CancellationToken ct)
    {
        var result = new List<StoredReview>();
        await using NpgsqlDataReader reader = await query.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
            result.Add(StoreRows.ReadReview(reader));
        return result;
    }

    private async Task<long> CountAsync(string sql, string? status, CancellationToken ct)
    {
        await using NpgsqlCommand query = _source.CreateCommand(sql);
        if (status is not null)
            query.Parameters.AddWithValue("status", status);
        return (long)(await query.ExecuteScalarAsync(ct))!;
    }
}
