/*
 * Builds the SQL text, binds the parameters and reads the rows for log items, reviews and
 * over-claim refusals. A caller takes a query or insert text, binds its values through the
 * matching Add method with the same prefix character, runs the command, and hands each row to the
 * matching Read method. The readers fetch by position, so the column constants and the readers
 * form one contract. Lists page by descending id, with an id as the cursor. The class keeps no
 * state and runs no command itself.
 */
using System.Data.Common;
using System.Text.Json;
using HexPop.RewardServer.Logs;

namespace HexPop.RewardServer.Storage;

/// <summary>Column lists and row readers the SQLite and PostgreSQL stores share; their tables have the same columns.</summary>
internal static class StoreRows
{
    /// <summary>
    /// ReadLogItem reads these by position, 0 for id up to 5 for item_json, so a name moved or
    /// inserted here has to move there too.
    /// </summary>
    public const string LogColumns = "id, arrival_ms, topic, source, tags_json, item_json";

    /// <summary>
    /// Positions 0 to 14, as ReadReview expects them. The insert also writes body_hash and body,
    /// which are not selected here and so do not reach a StoredReview.
    /// </summary>
    public const string ReviewColumns =
        "id, review_id, received_ms, game_id, package_name, device_id, amount, paypal_account, email, item_name, item_value, config_version, achievement_json, status, status_changed_ms";

    /// <summary>
    /// ReviewInsertSql spells the same word as a literal, so the two have to change together.
    /// </summary>
    public const string PendingText = "pending";

    public const string RefusalColumns = "id, device_id, game_id, item_name, item_value, amount, unlisted_value, refused_ms";

    /// <summary>Review id for a new review: random, so ids say nothing about how many reviews exist.</summary>
    public static string NewReviewId() => "R" + Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(8));

    /// <summary>
    /// Reads the row the reader stands on and does not advance it. NULL tags become an empty
    /// dictionary; a tag name that occurs twice makes ToDictionary throw, while Fields keeps
    /// repeated names.
    /// </summary>
    public static StoredLogItem ReadLogItem(DbDataReader reader)
    {
        // Fetched once and used twice: parsed into Fields, and kept unparsed as ItemJson.
        string itemJson = reader.GetString(5);
        return new StoredLogItem(
            Id: reader.GetInt64(0),
            ArrivalUnixMs: reader.GetInt64(1),
            Topic: reader.IsDBNull(2) ? null : reader.GetString(2),
            Source: reader.IsDBNull(3) ? null : reader.GetString(3),
            Tags: reader.IsDBNull(4) ? new Dictionary<string, string>() : ReadFields(reader.GetString(4)).ToDictionary(),
            Fields: ReadFields(itemJson),
            ItemJson: itemJson);
    }

    /// <summary>
    /// Only package_name, config_version and status_changed_ms may be NULL; the other columns are
    /// read without a check. The insert does not set status_changed_ms.
    /// </summary>
    public static StoredReview ReadReview(DbDataReader reader) => new(
        Id: reader.GetInt64(0),
        ReviewId: reader.GetString(1),
        ReceivedUnixMs: reader.GetInt64(2),
        Content: new ReviewContent(
            GameId: reader.GetString(3),
            PackageName: reader.IsDBNull(4) ? null : reader.GetString(4),
            DeviceId: reader.GetString(5),
            Amount: reader.GetInt64(6),
            PaypalAccount: reader.GetString(7),
            Email: reader.GetString(8),
            ItemName: reader.GetString(9),
            ItemValue: reader.GetInt64(10),
            ConfigVersion: reader.IsDBNull(11) ? null : reader.GetString(11),
            AchievementJson: reader.GetString(12)),
        Status: ReviewStatusText.Parse(reader.GetString(13)),
        StatusChangedUnixMs: reader.IsDBNull(14) ? null : reader.GetInt64(14));

    public static void AddParameter(DbCommand command, string name, object? value)
    {
        DbParameter parameter = command.CreateParameter();
        parameter.ParameterName = name;
        // ADO.NET expects DBNull for an SQL NULL; a plain null means that no value was supplied.
        parameter.Value = value ?? DBNull.Value;
        command.Parameters.Add(parameter);
    }

    /// <summary>The parameters of the review insert, named $name in SQLite's style; PostgreSQL's driver takes the same names with '@'.</summary>
    public static void AddReviewParameters(DbCommand command, NewReview review, char prefix)
    {
        // The names from here on must match the placeholders of ReviewInsertSql: with '$' as
        // prefix this one becomes $review_id. Status has no parameter because the insert fixes it.
        AddParameter(command, prefix + "review_id", review.ReviewId);
        AddParameter(command, prefix + "body_hash", review.BodyHash);
        AddParameter(command, prefix + "received_ms", review.ReceivedUnixMs);
        AddParameter(command, prefix + "game_id", review.Content.GameId);
        AddParameter(command, prefix + "package_name", review.Content.PackageName);
        AddParameter(command, prefix + "device_id", review.Content.DeviceId);
        AddParameter(command, prefix + "amount", review.Content.Amount);
        AddParameter(command, prefix + "paypal_account", review.Content.PaypalAccount);
        AddParameter(command, prefix + "email", review.Content.Email);
        AddParameter(command, prefix + "item_name", review.Content.ItemName);
        AddParameter(command, prefix + "item_value", review.Content.ItemValue);
        AddParameter(command, prefix + "config_version", review.Content.ConfigVersion);
        AddParameter(command, prefix + "achievement_json", review.Content.AchievementJson);
        AddParameter(command, prefix + "body", review.Body);
    }

    public static OverClaimRefusal ReadRefusal(DbDataReader reader) => new(
        Id: reader.GetInt64(0),
        DeviceId: reader.GetString(1),
        GameId: reader.GetString(2),
        ItemName: reader.GetString(3),
        ItemValue: reader.GetInt64(4),
        Amount: reader.GetInt64(5),
        UnlistedValue: reader.GetInt64(6),
        RefusedUnixMs: reader.GetInt64(7));

    /// <summary>Records that <paramref name="review"/> was refused as an over-claim, at its arrival time.</summary>
    public static void AddRefusalParameters(DbCommand command, NewReview review, long unlistedValue, char prefix)
    {
        AddParameter(command, prefix + "device_id", review.Content.DeviceId);
        AddParameter(command, prefix + "game_id", review.Content.GameId);
        AddParameter(command, prefix + "item_name", review.Content.ItemName);
        AddParameter(command, prefix + "item_value", review.Content.ItemValue);
        AddParameter(command, prefix + "amount", review.Content.Amount);
        // The one value that comes from the caller and not from the review.
        AddParameter(command, prefix + "unlisted_value", unlistedValue);
        AddParameter(command, prefix + "refused_ms", review.ReceivedUnixMs);
    }

    /// <summary>
    /// Columns and placeholders pair up by position, so both lists need the same names in the same
    /// order. The id is left to the database.
    /// </summary>
    public static string RefusalInsertSql(char prefix) =>
        "INSERT INTO review_refusals (device_id, game_id, item_name, item_value, amount, unlisted_value, refused_ms) VALUES ("
        + string.Join(", ", new[] { "device_id", "game_id", "item_name", "item_value", "amount", "unlisted_value", "refused_ms" }.Select(c => prefix + c))
        + ")";

    /// <summary>The over-claim refusals newest first, of one device when one is given, below a cursor when one is given.</summary>
    public static string ListRefusalsSql(bool byDevice, bool byCursor, char prefix) =>
        PageSql(RefusalColumns, "review_refusals", byDevice ? $"device_id = {prefix}device" : null, byCursor, prefix);

    /// <summary>A page of <paramref name="table"/> newest first, under an optional filter and cursor.</summary>
    private static string PageSql(string columns, string table, string? filter, bool byCursor, char prefix)
    {
        var where = new List<string>();
        if (filter is not null)
            where.Add(filter);
        // Strictly below the cursor, so its row is not repeated: after a page ending at id 41,
        // passing 41 continues with 40 or lower.
        if (byCursor)
            where.Add($"id < {prefix}before");
        // No condition gives no WHERE at all; a status filter with a cursor gives " WHERE status =
        // $status AND id < $before".
        string condition = where.Count == 0 ? "" : " WHERE " + string.Join(" AND ", where);
        // The cursor works only with this order: the last row of a page has its lowest id, and the
        // next page lies below it.
        return $"SELECT {columns} FROM {table}{condition} ORDER BY id DESC LIMIT {prefix}limit";
    }

    /// <summary>
    /// Pass the same choices as to ListRefusalsSql: byDevice when deviceId is not null, byCursor
    /// when beforeId is not null. Otherwise placeholders and parameters do not match.
    /// </summary>
    public static void AddRefusalListParameters(DbCommand command, string? deviceId, long? beforeId, int limit, char prefix)
    {
        if (deviceId is not null)
            AddParameter(command, prefix + "device", deviceId);
        AddListParameters(command, beforeId, limit, null, prefix);
    }

    /// <summary>
    /// Fifteen columns but fourteen placeholders: the last column, status, takes the literal, so a
    /// new review starts as pending.
    /// </summary>
    public static string ReviewInsertSql(char prefix) =>
        "INSERT INTO reviews (review_id, body_hash, received_ms, game_id, package_name, device_id, amount, paypal_account, email, item_name, item_value, config_version, achievement_json, body, status) VALUES ("
        + string.Join(", ", new[] { "review_id", "body_hash", "received_ms", "game_id", "package_name", "device_id", "amount", "paypal_account", "email", "item_name", "item_value", "config_version", "achievement_json", "body" }.Select(c => prefix + c))
        + ", 'pending')";

    /// <summary>The list query; the status and cursor conditions are there only when asked for.</summary>
    public static string ListReviewsSql(bool byStatus, bool byCursor, char prefix) =>
        PageSql(ReviewColumns, "reviews", byStatus ? $"status = {prefix}status" : null, byCursor, prefix);

    /// <summary>The log item page query, newest first, from a cursor when one is given.</summary>
    public static string ListLogItemsSql(bool byCursor, char prefix) =>
        $"SELECT {LogColumns} FROM log_items{(byCursor ? $" WHERE id < {prefix}before" : "")} ORDER BY id DESC LIMIT {prefix}limit";

    /// <summary>
    /// Serves the review and log item queries directly and the refusal query through
    /// AddRefusalListParameters. A null status or cursor adds no parameter, which must agree with
    /// the flags used to build the text.
    /// </summary>
    public static void AddListParameters(DbCommand command, long? beforeId, int limit, ReviewStatus? status, char prefix)
    {
        if (status is { } s)
            AddParameter(command, prefix + "status", ReviewStatusText.Of(s));
        if (beforeId is { } before)
            AddParameter(command, prefix + "before", before);
        AddParameter(command, prefix + "limit", limit);
    }

    // Only the track parser writes these columns, so each is a flat object of strings.
    private static List<KeyValuePair<string, string>> ReadFields(string json)
    {
        using JsonDocument document = JsonDocument.Parse(json);
        // A list keeps the order of the JSON and any repeated names, which a dictionary would not.
        var fields = new List<KeyValuePair<string, string>>();
        // A JSON null becomes an empty string; a number, boolean or nested value makes GetString
        // throw, as does a root that is not an object. Names and values are copied out as strings,
        // so they outlive the disposed document.
        foreach (JsonProperty property in document.RootElement.EnumerateObject())
            fields.Add(new KeyValuePair<string, string>(property.Name, property.Value.GetString() ?? ""));
        return fields;
    }
}
