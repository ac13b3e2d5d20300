using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace HexPop.RewardServer.Logs;

/// <summary>
/// The SQLite table of uploaded log items. Connections are opened per call (the driver pools them), so
/// the store is safe to use from any thread and from several servers on the same file.
/// </summary>
public sealed class LogStore
{
    private const int SchemaVersion = 1;

    private const string CreateTableSql = """
        CREATE TABLE IF NOT EXISTS log_items (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            arrival_ms INTEGER NOT NULL,
            topic TEXT,
            source TEXT,
            tags_json TEXT,
            item_json TEXT NOT NULL
        )
        """;

    private const string InsertSql =
        "INSERT INTO log_items (arrival_ms, topic, source, tags_json, item_json) VALUES ($arrival, $topic, $source, $tags, $item)";

    private readonly string _connectionString;

    private LogStore(string databasePath, string connectionString)
    {
        DatabasePath = databasePath;
        _connectionString = connectionString;
    }

    public string DatabasePath { get; }

    /// <summary>Opens the store at <paramref name="databasePath"/>, creating the file, its folder and the table as needed.</summary>
    /// <exception cref="SqliteException">The file is not a usable database.</exception>
    /// <exception cref="IOException">The folder cannot be created.</exception>
    public static LogStore Open(string databasePath)
    {
        string fullPath = Path.GetFullPath(databasePath);
        string? folder = Path.GetDirectoryName(fullPath);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);

        string connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = fullPath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();

        var store = new LogStore(fullPath, connectionString);
        using SqliteConnection connection = store.Connect();
        // WAL lets the operator page read while uploads are written; the mode sticks to the file.
        Execute(connection, "PRAGMA journal_mode=WAL");
        Execute(connection, CreateTableSql);
        Execute(connection, $"PRAGMA user_version={SchemaVersion}");
        return store;
    }

    /// <summary>Stores every item of one upload in a single transaction: all of them or none.</summary>
    internal void Append(TrackBatch batch, long arrivalUnixMs)
    {
        if (batch.ItemsJson.Count == 0)
            return;

        using SqliteConnection connection = Connect();
        using SqliteTransaction transaction = connection.BeginTransaction();
        using SqliteCommand insert = connection.CreateCommand();
        insert.Transaction = transaction;
        insert.CommandText = InsertSql;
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
        transaction.Commit();
    }

    /// <summary>The <paramref name="count"/> most recently stored items, newest first.</summary>
    public IReadOnlyList<StoredLogItem> Newest(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        var result = new List<StoredLogItem>(Math.Min(count, 1000));
        if (count == 0)
            return result;

        using SqliteConnection connection = Connect();
        using SqliteCommand query = connection.CreateCommand();
        query.CommandText = "SELECT id, arrival_ms, topic, source, tags_json, item_json FROM log_items ORDER BY id DESC LIMIT $count";
        query.Parameters.AddWithValue("$count", count);
        using SqliteDataReader reader = query.ExecuteReader();
        while (reader.Read())
        {
            string itemJson = reader.GetString(5);
            result.Add(new StoredLogItem(
                Id: reader.GetInt64(0),
                ArrivalUnixMs: reader.GetInt64(1),
                Topic: reader.IsDBNull(2) ? null : reader.GetString(2),
                Source: reader.IsDBNull(3) ? null : reader.GetString(3),
                Tags: reader.IsDBNull(4) ? new Dictionary<string, string>() : ReadFields(reader.GetString(4)).ToDictionary(),
                Fields: ReadFields(itemJson),
                ItemJson: itemJson));
        }
        return result;
    }

    public long CountItems()
    {
        using SqliteConnection connection = Connect();
        using SqliteCommand query = connection.CreateCommand();
        query.CommandText = "SELECT COUNT(*) FROM log_items";
        return (long)query.ExecuteScalar()!;
    }

    /// <summary>Lets go of pooled connections so the file is closed once the server stops.</summary>
    internal void ReleaseConnections()
    {
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }

    private SqliteConnection Connect()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        return connection;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    // Only the parser writes these columns, so each is a flat object of strings.
    private static List<KeyValuePair<string, string>> ReadFields(string json)
    {
        using JsonDocument document = JsonDocument.Parse(json);
        var fields = new List<KeyValuePair<string, string>>();
        foreach (JsonProperty property in document.RootElement.EnumerateObject())
            fields.Add(new KeyValuePair<string, string>(property.Name, property.Value.GetString() ?? ""));
        return fields;
    }
}
