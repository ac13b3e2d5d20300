using System.Text.Json;
using HexPop.RewardServer.Logs;
using Microsoft.Data.Sqlite;

namespace HexPop.RewardServer.Storage;

/// <summary>
/// The store in one SQLite file (WAL mode). Writes go through the single writer; reads open pooled
/// connections of their own, which WAL lets run beside it. A second server on the same file is safe:
/// each write transaction takes the file's write lock first, and waits for it at most the busy timeout.
/// </summary>
public sealed partial class SqliteRewardStore : IRewardStore
{
    private const int SchemaVersion = 3;

    /// <summary>How long a statement waits for another connection's lock before it fails.</summary>
    private const int BusyTimeoutSeconds = 5;

    private const string CreateLogTableSql = """
        CREATE TABLE IF NOT EXISTS log_items (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            arrival_ms INTEGER NOT NULL,
            topic TEXT,
            source TEXT,
            tags_json TEXT,
            item_json TEXT NOT NULL
        )
        """;

    private const string CreateReviewTableSql = """
        CREATE TABLE IF NOT EXISTS reviews (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            review_id TEXT NOT NULL UNIQUE,
            body_hash TEXT NOT NULL UNIQUE,
            received_ms INTEGER NOT NULL,
            game_id TEXT NOT NULL,
            package_name TEXT,
            device_id TEXT NOT NULL,
            amount INTEGER NOT NULL,
            paypal_account TEXT NOT NULL,
            email TEXT NOT NULL,
            item_name TEXT NOT NULL,
            item_value INTEGER NOT NULL,
            config_version TEXT,
            achievement_json TEXT NOT NULL,
            body TEXT NOT NULL,
            status TEXT NOT NULL,
            status_changed_ms INTEGER
        )
        """;

    private const string CreatePendingIndexSql =
        "CREATE INDEX IF NOT EXISTS reviews_pending_by_device ON reviews (device_id) WHERE status = 'pending'";

    // A device's reviews whatever their status: the balance check sums them.
    private const string CreateDeviceIndexSql =
        "CREATE INDEX IF NOT EXISTS reviews_by_device ON reviews (device_id, game_id)";

    private const string CreateRefusalTableSql = """
        CREATE TABLE IF NOT EXISTS review_refusals (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            device_id TEXT NOT NULL,
            game_id TEXT NOT NULL,
            item_name TEXT NOT NULL,
            item_value INTEGER NOT NULL,
            amount INTEGER NOT NULL,
            unlisted_value INTEGER NOT NULL,
            refused_ms INTEGER NOT NULL
        )
        """;

    private const string CreateRefusalIndexSql =
        "CREATE INDEX IF NOT EXISTS review_refusals_by_device ON review_refusals (device_id, id)";

    // The snapshot's ids come as a JSON array: json_each turns it into the list NOT IN needs.
    private const string UnlistedValueSql =
        "SELECT COALESCE(SUM(item_value), 0) FROM reviews WHERE device_id = $device AND game_id = $game AND review_id NOT IN (SELECT value FROM json_each($listed))";

    private const string InsertLogSql =
        "INSERT INTO log_items (arrival_ms, topic, source, tags_json, item_json) VALUES ($arrival, $topic, $source, $tags, $item)";

    private readonly string _connectionString;
    private readonly SqliteWriteQueue _writer;

    private SqliteRewardStore(string databasePath, string connectionString, SqliteConnection writerConnection)
    {
        DatabasePath = databasePath;
        _connectionString = connectionString;
        _writer = new SqliteWriteQueue(writerConnection);
    }

    public string DatabasePath { get; }

    public string Description => DatabasePath;

    /// <summary>Opens the store at <paramref name="databasePath"/>, creating the file, its folder and the tables as needed.</summary>
    /// <param name="openBusySeconds">How long each step of the open waits for a lock another process holds.</param>
    /// <exception cref="SqliteException">The file is not a usable database, or stayed locked.</exception>
    /// <exception cref="IOException">The folder cannot be created.</exception>
    public static SqliteRewardStore Open(string databasePath, int openBusySeconds = BusyTimeoutSeconds)
    {
        string fullPath = Path.GetFullPath(databasePath);
        string? folder = Path.GetDirectoryName(fullPath);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);

        string connectionString = ConnectionString(fullPath, SqliteOpenMode.ReadWriteCreate, pooling: true, BusyTimeoutSeconds);

        if (File.Exists(fullPath))
            Probe(fullPath, openBusySeconds);

        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.DefaultTimeout = openBusySeconds;
            connection.Open();
            // Reads the header and the schema first: a file that is no database fails here, before anything is written.
            long version = (long)ReadValue(connection, "PRAGMA user_version")!;
            ReadValue(connection, "SELECT COUNT(*) FROM sqlite_master");
            // WAL lets the operator pages read while requests are written; the mode sticks to the file, so a
            // file already in it needs no lock here and opens even while another process writes.
            if (!"wal".Equals(ReadValue(connection, "PRAGMA journal_mode") as string, StringComparison.OrdinalIgnoreCase))
                Execute(connection, null, "PRAGMA journal_mode=WAL");
            // Committed in WAL mode, a normal sync cannot corrupt the file; a power cut may lose the last commits.
            Execute(connection, null, "PRAGMA synchronous=NORMAL");
            if (version != SchemaVersion)
            {
                using SqliteTransaction schema = connection.BeginTransaction(deferred: false);
                Execute(connection, schema, CreateLogTableSql);
                Execute(connection, schema, CreateReviewTableSql);
                Execute(connection, schema, CreatePendingIndexSql);
                // Each statement is "IF NOT EXISTS": a file of an earlier version gains what it lacks.
                Execute(connection, schema, CreateDeviceIndexSql);
                Execute(connection, schema, CreateRefusalTableSql);
                Execute(connection, schema, CreateRefusalIndexSql);
                Execute(connection, schema, $"PRAGMA user_version={SchemaVersion}");
                schema.Commit();
            }
            EnsureOperatorSchema(connection);
            connection.DefaultTimeout = BusyTimeoutSeconds;
        }
        catch
        {
            // A pooled handle would keep the file open, and hand it back to the next open of the same path.
            SqliteConnection.ClearPool(connection);
            connection.Dispose();
            throw;
        }
        return new SqliteRewardStore(fullPath, connectionString, connection);
    }

    /// <summary>
    /// Reads the header and schema of an existing file read-only first: a read-write open of a damaged
    /// file may discard its -wal on close, which is the evidence (and maybe the data) of what happened.
    /// </summary>
    private static void Probe(string fullPath, int busySeconds)
    {
        using var connection = new SqliteConnection(ConnectionString(fullPath, SqliteOpenMode.ReadOnly, pooling: false, busySeconds));
        connection.Open();
        ReadValue(connection, "PRAGMA user_version");
        ReadValue(connection, "SELECT COUNT(*) FROM sqlite_master");
    }

    private static string ConnectionString(string fullPath, SqliteOpenMode mode, bool pooling, int busySeconds) => new SqliteConnectionStringBuilder
    {
        DataSource = fullPath,
        Mode = mode,
        Pooling = pooling,
        DefaultTimeout = busySeconds,
    }.ToString();

    public Task AppendLogItemsAsync(TrackBatch batch, long arrivalUnixMs, CancellationToken ct = default)
    {
        if (batch.ItemsJson.Count == 0)
            return Task.CompletedTask;

        return _writer.RunAsync((connection, transaction) =>
        {
            using SqliteCommand insert = connection.CreateCommand();
            insert.Transaction = transaction;
            insert.CommandText = InsertLogSql;
            insert.Parameters.AddWithValue("$arrival", arrivalUnixMs);
            insert.Parameters.AddWithValue("$topic", (object?)batch.Topic ?? DBNull.Value);
            insert.Parameters.AddWithValue("$source", (object?)batch.Source ?? DBNull.Value);
            insert.Parameters.AddWithValue("$tags", (object?)batch.TagsJson ?? DBNull.Value);
            SqliteParameter item = insert.Parameters.Add("$item", SqliteType.Text);
            insert.Prepare();
            foreach (string itemJson in batch.ItemsJson)
            {
                item.Value = itemJson;
                insert.ExecuteNonQuery();
            }
            return true;
        });
    }

    public Task<IReadOnlyList<StoredLogItem>> NewestLogItemsAsync(int count, CancellationToken ct = default) => ListLogItemsAsync(null, count, ct);

    public Task<IReadOnlyList<StoredLogItem>> ListLogItemsAsync(long? beforeId, int limit, CancellationToken ct = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(limit);
        var result = new List<StoredLogItem>(Math.Min(limit, 1000));
        if (limit > 0)
        {
            using SqliteConnection connection = Connect();
            using SqliteCommand query = Command(connection, null, StoreRows.ListLogItemsSql(beforeId.HasValue, '$'));
            StoreRows.AddListParameters(query, beforeId, limit, null, '$');
            using SqliteDataReader reader = query.ExecuteReader();
            while (reader.Read())
                result.Add(StoreRows.ReadLogItem(reader));
        }
        return Task.FromResult<IReadOnlyList<StoredLogItem>>(result);
    }

    public Task<long> CountLogItemsAsync(CancellationToken ct = default) => Task.FromResult(Scalar("SELECT COUNT(*) FROM log_items", null));

    public Task<ReviewAdmission> AddReviewAsync(NewReview review, int maxPendingPerDevice, CancellationToken ct = default)
    {
        string listed = JsonSerializer.Serialize(ReviewBalance.ListedIds(review.Content.AchievementJson), StoreJsonContext.Default.StringArray);
        // In the writer's transaction, which holds the file's write lock: no other instance can slip a
        // review in between the checks and the insert. Reviews queued together run in one transaction in
        // order, so each sees the ones before it.
        return _writer.RunAsync((connection, transaction) =>
        {
            using (SqliteCommand existing = Command(connection, transaction, "SELECT review_id FROM reviews WHERE body_hash = $hash"))
            {
                existing.Parameters.AddWithValue("$hash", review.BodyHash);
                if (existing.ExecuteScalar() is string replayed)
                    return new ReviewAdmission(ReviewAdmissionKind.Replayed, replayed);
            }

            long unlisted;
            using (SqliteCommand earlier = Command(connection, transaction, UnlistedValueSql))
            {
                earlier.Parameters.AddWithValue("$device", review.Content.DeviceId);
                earlier.Parameters.AddWithValue("$game", review.Content.GameId);
                earlier.Parameters.AddWithValue("$listed", listed);
                unlisted = (long)earlier.ExecuteScalar()!;
            }
            if (!ReviewBalance.Covers(review.Content, unlisted))
            {
                using SqliteCommand refusal = Command(connection, transaction, StoreRows.RefusalInsertSql('$'));
                StoreRows.AddRefusalParameters(refusal, review, unlisted, '$');
                refusal.ExecuteNonQuery();
                return new ReviewAdmission(ReviewAdmissionKind.OverClaimed, null, unlisted);
            }

            using (SqliteCommand pending = Command(connection, transaction, "SELECT COUNT(*) FROM reviews WHERE device_id = $device AND status = 'pending'"))
            {
                pending.Parameters.AddWithValue("$device", review.Content.DeviceId);
                if ((long)pending.ExecuteScalar()! >= maxPendingPerDevice)
                    return new ReviewAdmission(ReviewAdmissionKind.TooManyPending, null);
            }

            using SqliteCommand insert = Command(connection, transaction, StoreRows.ReviewInsertSql('$'));
            StoreRows.AddReviewParameters(insert, review, '$');
            insert.ExecuteNonQuery();
            return new ReviewAdmission(ReviewAdmissionKind.Stored, review.ReviewId);
        });
    }

    public Task<IReadOnlyList<OverClaimRefusal>> ListOverClaimRefusalsAsync(string? deviceId, long? beforeId, int limit, CancellationToken ct = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(limit);
        using SqliteConnection connection = Connect();
        using SqliteCommand query = Command(connection, null, StoreRows.ListRefusalsSql(deviceId is not null, beforeId.HasValue, '$'));
        StoreRows.AddRefusalListParameters(query, deviceId, beforeId, limit, '$');
        var result = new List<OverClaimRefusal>();
        using SqliteDataReader reader = query.ExecuteReader();
        while (reader.Read())
            result.Add(StoreRows.ReadRefusal(reader));
        return Task.FromResult<IReadOnlyList<OverClaimRefusal>>(result);
    }

    public Task<IReadOnlyList<StoredReview>> ListReviewsAsync(long? beforeId, int limit, ReviewStatus? status, CancellationToken ct = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(limit);
        using SqliteConnection connection = Connect();
        using SqliteCommand query = Command(connection, null, StoreRows.ListReviewsSql(status.HasValue, beforeId.HasValue, '$'));
        StoreRows.AddListParameters(query, beforeId, limit, status, '$');
        return Task.FromResult(ReadReviews(query));
    }

    public Task<StoredReview?> FindReviewAsync(string reviewId, CancellationToken ct = default)
    {
        using SqliteConnection connection = Connect();
        using SqliteCommand query = Command(connection, null, $"SELECT {StoreRows.ReviewColumns} FROM reviews WHERE review_id = $id");
        query.Parameters.AddWithValue("$id", reviewId);
        IReadOnlyList<StoredReview> found = ReadReviews(query);
        return Task.FromResult(found.Count == 0 ? null : found[0]);
    }

    public Task<long> CountReviewsAsync(ReviewStatus? status, CancellationToken ct = default) =>
        Task.FromResult(status is { } s
            ? Scalar("SELECT COUNT(*) FROM reviews WHERE status = $status", ReviewStatusText.Of(s))
            : Scalar("SELECT COUNT(*) FROM reviews", null));

    public Task<ReviewStatusChange> SetReviewStatusAsync(string reviewId, ReviewStatus status, long nowUnixMs, CancellationToken ct = default) =>
        _writer.RunAsync((connection, transaction) =>
        {
            using SqliteCommand update = Command(connection, transaction,
                "UPDATE reviews SET status = $status, status_changed_ms = $now WHERE review_id = $id AND status <> 'paid'");
            update.Parameters.AddWithValue("$status", ReviewStatusText.Of(status));
            update.Parameters.AddWithValue("$now", nowUnixMs);
            update.Parameters.AddWithValue("$id", reviewId);
            if (update.ExecuteNonQuery() == 1)
                return ReviewStatusChange.Changed;

            using SqliteCommand exists = Command(connection, transaction, "SELECT COUNT(*) FROM reviews WHERE review_id = $id");
            exists.Parameters.AddWithValue("$id", reviewId);
            return (long)exists.ExecuteScalar()! == 0 ? ReviewStatusChange.NotFound : ReviewStatusChange.Final;
        });

    public async ValueTask DisposeAsync()
    {
        await _writer.DisposeAsync();
        // Lets go of pooled connections so the file is closed once the server stops.
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }

    private static IReadOnlyList<StoredReview> ReadReviews(SqliteCommand query)
    {
        var result = new List<StoredReview>();
        using SqliteDataReader reader = query.ExecuteReader();
        while (reader.Read())
            result.Add(StoreRows.ReadReview(reader));
        return result;
    }

    private long Scalar(string sql, string? status)
    {
        using SqliteConnection connection = Connect();
        using SqliteCommand query = Command(connection, null, sql);
        if (status is not null)
            query.Parameters.AddWithValue("$status", status);
        return (long)query.ExecuteScalar()!;
    }

    private SqliteConnection Connect()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        return connection;
    }

    private static SqliteCommand Command(SqliteConnection connection, SqliteTransaction? transaction, string sql)
    {
        SqliteCommand command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return command;
    }

    private static object? ReadValue(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = Command(connection, null, sql);
        return command.ExecuteScalar();
    }

    private static void Execute(SqliteConnection connection, SqliteTransaction? transaction, string sql)
    {
        using SqliteCommand command = Command(connection, transaction, sql);
        command.ExecuteNonQuery();
    }
}
